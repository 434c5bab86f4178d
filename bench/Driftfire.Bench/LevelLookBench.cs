using Driftfire.Desktop;
using Driftfire.Game;
using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Bench;

/// <summary>
/// What a level's scenery costs: the Fireworks and Creatures levels from this content folder beside
/// the same levels from an earlier one (DRIFTFIRE_BENCH_EARLIER_CONTENT, for example a checkout's
/// content made with `git archive COMMIT content | tar -x -C DIR`). Both play the same scripted
/// frames (the player flies a slow circle and fires now and then), same seed, same thread policy,
/// in blocks taken in turn. Headless it times the simulated frame; under a display (best with
/// GALLIUM_NOOP=1, so the software rasteriser's vertex work does not hide the CPU side) it also
/// times each side's frames stepped and drawn by the renderer, interleaved the same way.
/// </summary>
public static class LevelLookBench
{
    private const string EarlierVariable = "DRIFTFIRE_BENCH_EARLIER_CONTENT";
    private const int Width = 1280, Height = 720;

    public static void Run()
    {
        var earlier = Environment.GetEnvironmentVariable(EarlierVariable);
        if (string.IsNullOrEmpty(earlier) || !Directory.Exists(earlier))
        {
            Console.WriteLine($"looks: skipped, {EarlierVariable} names no content folder to compare with");
            return;
        }
        var levels = new[] { "Fireworks", "Creatures" };
        foreach (var level in levels)
        {
            var before = Playing(level, earlier);
            var now = Playing(level, ContentFolder.Find());
            SideBySide.Run($"looks: {level} simulated frame", rounds: 9, framesPerBlock: 120, warmupFrames: 120, pauseMs: 0,
                ("earlier content", () => before.Step()), ("this content", () => now.Step()));
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("looks: drawing skipped, no display (run it under ../shared/tools/with-display)");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Driftfire scenery benchmark");
        try
        {
            using var renderer = new SceneRenderer();
            foreach (var level in levels)
            {
                var before = Playing(level, earlier);
                var now = Playing(level, ContentFolder.Find());
                SideBySide.Run($"looks: {level} frame stepped and drawn", rounds: 9, framesPerBlock: 20, warmupFrames: 40, pauseMs: 0,
                    ("earlier content", () => Draw(before, renderer)), ("this content", () => Draw(now, renderer)));
                Console.WriteLine($"  renderers: earlier {before.Runtime.Rendering.Renderers.Count}, now {now.Runtime.Rendering.Renderers.Count}; draw calls of the last frame {renderer.DrawCalls}");
            }
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>One whole frame of the level: its scripted step, then the renderer's draw of it.</summary>
    private static void Draw(HeadlessHost host, SceneRenderer renderer)
    {
        host.Step();
        var camera = host.Runtime.Rendering.MainCamera ?? throw new InvalidOperationException("the level has no camera");
        Raylib.BeginDrawing();
        renderer.Draw(host.Runtime.Rendering, camera, Width, Height, host.Runtime.Clock.GameTime);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndDrawing();
    }

    private static HeadlessHost Playing(string level, string content) =>
        ScriptedPlay.Start(level, content, "driftfire-bench-looks", host =>
        {
            host.Runtime.Screen.Width = Width;
            host.Runtime.Screen.Height = Height;
        });
}
