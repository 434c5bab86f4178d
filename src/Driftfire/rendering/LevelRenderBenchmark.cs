using System.Diagnostics;
using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// What drawing costs the CPU in a shipped level while its player walks and looks around (shadows
/// on): one scripted session timing the renderer's culling and batching alone each frame, then the
/// same session again timing the whole draw. The simulation itself is not timed. Needs a display.
/// </summary>
internal static class LevelRenderBenchmark
{
    public sealed record Result(string Scene, int Renderers, int Visible, int DrawCalls, List<double> PrepareMs, List<double> DrawMs);

    private const int Width = 1280, Height = 720;

    public static Result Run(string scene, int frames = 600, int warmup = 3000, int perBlock = 20)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Driftfire level render benchmark");
        try
        {
            using var renderer = new SceneRenderer();
            var prepare = Session(scene, frames, warmup, perBlock, renderer, (world, camera, time) => renderer.Prepare(world, camera, Width, Height));
            var draw = Session(scene, frames, warmup, perBlock, renderer, (world, camera, time) => renderer.Draw(world, camera, Width, Height, time));
            return new Result(scene, draw.renderers, renderer.VisibleObjects, renderer.DrawCalls, prepare.blocks, draw.blocks);
        }
        finally { Raylib.CloseWindow(); }
    }

    private static (List<double> blocks, int renderers) Session(string scene, int frames, int warmup, int perBlock, SceneRenderer renderer, Action<RenderWorld, Camera, float> timed)
    {
        var data = Directory.CreateTempSubdirectory("driftfire-render-bench").FullName;
        try
        {
            var host = new HeadlessHost(new RuntimeOptions { DataFolder = data, Seed = 1, Log = new GameLog(echoToStandardError: false), WriteLogFile = false });
            ContentLibrary.Open(host.Runtime, ContentFolder.Find(), new[] { typeof(LevelRenderBenchmark).Assembly, typeof(Driftfire.Game.Player3D).Assembly });
            host.Runtime.Scenes.LoadNow(scene);
            host.Runtime.Screen.Width = Width;
            host.Runtime.Screen.Height = Height;
            var blocks = new List<double>();
            double block = 0;
            for (int frame = 0; frame < warmup + frames; frame++)
            {
                // Turning one way then the other, walking to and fro: the view changes every frame.
                host.Input.SetAxis("Mouse X", frame / 150 % 2 == 0 ? 0.6f : -0.6f);
                host.Input.SetAxis("Vertical", frame / 90 % 2 == 0 ? 0.5f : -0.5f);
                host.Step();
                var camera = host.Runtime.Rendering.MainCamera;
                if (camera == null) throw new InvalidOperationException($"{scene} has no camera");
                Raylib.BeginDrawing();
                long t0 = Stopwatch.GetTimestamp();
                timed(host.Runtime.Rendering, camera, host.Runtime.Clock.GameTime);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Rlgl.DrawRenderBatchActive();
                Raylib.EndDrawing();
                if (frame < warmup) continue;
                block += ms;
                if ((frame - warmup) % perBlock != perBlock - 1) continue;
                blocks.Add(block / perBlock);
                block = 0;
            }
            return (blocks, host.Runtime.Rendering.Renderers.Count);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
