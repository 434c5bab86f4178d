using System.Diagnostics;
using System.Numerics;
using Driftfire.Runtime;
using Raylib_cs;
using Material = Driftfire.Runtime.Material;

namespace Driftfire.Desktop;

/// <summary>
/// The CPU cost of preparing and submitting one frame of many visible objects (culling, batching,
/// instance buffers) through the renderer, against the same objects drawn with bare raylib
/// instanced calls from ready-made matrices, in the same window. Needs a display.
/// </summary>
internal static class RenderBenchmark
{
    /// <summary>Per side the mean per frame of each block of frames: wall and process CPU milliseconds.</summary>
    public sealed record Result(int Objects, int Pairs, List<double> RendererMs, List<double> RendererCpuMs, List<double> BareMs, List<double> BareCpuMs,
        List<double> PrepareMs, int RendererCalls, int BareCalls, int ShadowCalls, double ShadowPrepareMs);

    public static Result Run(int objects = 10_000, int frames = 300)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Driftfire render benchmark");
        try
        {
            var runtime = new GameRuntime(new RuntimeOptions { Log = new GameLog(echoToStandardError: false) });
            runtime.Screen.Width = 1280;
            runtime.Screen.Height = 720;
            var meshes = new[] { PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder };
            var materials = Enumerable.Range(0, 4).Select(i => new Material($"M{i}", new Driftfire.Runtime.Color(0.2f + 0.2f * i, 0.5f, 0.8f - 0.15f * i))).ToArray();
            Camera camera = null!; // set by the bench scene's builder when the scene loads, below
            runtime.Scenes.Register("Bench", scene =>
            {
                var eye = scene.CreateObject("Eye");
                eye.Transform.Position = new Vector3(0, 60, -20);
                eye.Transform.EulerAngles = new Vector3(50, 0, 0);
                camera = eye.AddComponent(new Camera { FieldOfView = 70, Far = 500 });
                var sun = scene.CreateObject("Sun");
                sun.Transform.EulerAngles = new Vector3(50, 30, 0);
                sun.AddComponent(new Light());
                int side = (int)MathF.Ceiling(MathF.Sqrt(objects));
                for (int i = 0; i < objects; i++)
                {
                    var o = scene.CreateObject("O" + i);
                    o.Transform.Position = new Vector3((i % side - side / 2) * 1.2f, 0.5f, (i / side) * 1.2f);
                    o.AddComponent(new MeshRenderer { Mesh = meshes[i % meshes.Length], Material = materials[(i / 3) % materials.Length] });
                }
            });
            runtime.Scenes.LoadNow("Bench");
            using var renderer = new SceneRenderer { ShadowsEnabled = false };

            // The bare path: the same objects grouped once by hand into ready transposed matrices.
            var groups = runtime.Rendering.Renderers.GroupBy(r => (r.Mesh, r.Material))
                .Select(g => (g.Key.Mesh, g.Key.Material, g.Select(r => Matrix4x4.Transpose(r.Transform.LocalToWorld)).ToArray())).ToArray();
            var (view, projection, _) = renderer.Prepare(runtime.Rendering, camera, 1280, 720);
            int visible = renderer.VisibleObjects;
            if (visible != objects) throw new InvalidOperationException($"only {visible} of {objects} objects are in view");

            // Blocks of frames of each side in turn (the order swapped every round), so neither always
            // meets a busier machine; per block the mean wall and process CPU time of the measured part.
            var ours = (wall: new List<double>(), cpu: new List<double>());
            var bare = (wall: new List<double>(), cpu: new List<double>());
            var prepares = new List<double>();
            int ourCalls = 0, bareCalls = 0;
            var lit = renderer.LitMaterial;
            var process = Process.GetCurrentProcess();
            double Cpu() { process.Refresh(); return process.TotalProcessorTime.TotalMilliseconds; }
            void OurFrame(ref double wall, ref double cpu, ref double prepare)
            {
                double c0 = Cpu();
                long t0 = Stopwatch.GetTimestamp();
                var (v, p, _) = renderer.Prepare(runtime.Rendering, camera, 1280, 720);
                prepare += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                ourCalls = renderer.SubmitPrepared(v, p);
                Rlgl.DrawRenderBatchActive();
                wall += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                cpu += Cpu() - c0;
            }
            void BareFrame(ref double wall, ref double cpu)
            {
                double c0 = Cpu();
                long t1 = Stopwatch.GetTimestamp();
                Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
                bareCalls = 0;
                foreach (var (mesh, _, transforms) in groups)
                {
                    Raylib.DrawMeshInstanced(renderer.Meshes[mesh], lit, transforms, transforms.Length);
                    bareCalls++;
                }
                Raylib.EndMode3D();
                Rlgl.DrawRenderBatchActive();
                wall += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                cpu += Cpu() - c0;
            }
            int rounds = Math.Max(3, frames / 20), perBlock = 20;
            // Warm-up rounds first: long enough for the runtime to finish compiling the hot loops.
            const int warmupRounds = 10;
            for (int round = -warmupRounds; round < rounds; round++)
            {
                for (int side = 0; side < 2; side++)
                {
                    bool mine = (side == 0) == (round % 2 == 0);
                    double wall = 0, cpu = 0, prepare = 0;
                    for (int f = 0; f < perBlock; f++)
                    {
                        Raylib.BeginDrawing();
                        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                        if (mine) OurFrame(ref wall, ref cpu, ref prepare); else BareFrame(ref wall, ref cpu);
                        Raylib.EndDrawing();
                    }
                    if (round < 0) continue; // warm-up
                    var into = mine ? ours : bare;
                    into.wall.Add(wall / perBlock);
                    into.cpu.Add(cpu / perBlock);
                    if (mine) prepares.Add(prepare / perBlock);
                }
            }

            // The shadow pass's batching, for its draw-call count: casters by mesh only.
            renderer.ShadowsEnabled = true;
            long s0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 50; i++) renderer.Prepare(runtime.Rendering, camera, 1280, 720);
            double shadowPrepare = Stopwatch.GetElapsedTime(s0).TotalMilliseconds / 50;
            int shadowCalls = renderer.ShadowBatchCount;
            return new Result(objects, groups.Length, ours.wall, ours.cpu, bare.wall, bare.cpu, prepares, ourCalls, bareCalls, shadowCalls, shadowPrepare);
        }
        finally { Raylib.CloseWindow(); }
    }
}
