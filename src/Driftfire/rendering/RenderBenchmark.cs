using System.Diagnostics;
using System.Numerics;
using Driftfire.Runtime;
using Raylib_cs;
using Material = Driftfire.Runtime.Material;

namespace Driftfire.Desktop;

/// <summary>
/// The CPU cost of preparing and submitting frames of many objects through the renderer (culling,
/// batching, instance buffers), against the same objects drawn with bare raylib instanced calls
/// from ready-made matrices, in the same window: a still scene wholly in view, a view that swings
/// between two halves of the scene every frame, and a tenth of the objects moved every frame (the
/// bare side rewriting those matrices by hand). Needs a display.
/// </summary>
internal static class RenderBenchmark
{
    /// <summary>Per side the mean per frame of each block of frames: wall and process CPU milliseconds.</summary>
    public sealed record Case(string Name, int Visible, List<double> RendererMs, List<double> RendererCpuMs, List<double> BareMs, List<double> BareCpuMs,
        List<double> PrepareMs, int RendererCalls, int BareCalls);

    public sealed record Result(int Objects, int Pairs, List<Case> Cases, int ShadowCalls, double ShadowPrepareMs);

    private const int Width = 1280, Height = 720;

    public static Result Run(int objects = 10_000, int frames = 300)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Driftfire render benchmark");
        try
        {
            var runtime = new GameRuntime(new RuntimeOptions { Log = new GameLog(echoToStandardError: false) });
            runtime.Screen.Width = Width;
            runtime.Screen.Height = Height;
            var meshes = new[] { PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder };
            var materials = Enumerable.Range(0, 4).Select(i => new Material($"M{i}", new Driftfire.Runtime.Color(0.2f + 0.2f * i, 0.5f, 0.8f - 0.15f * i))).ToArray();
            Camera camera = null!; // set by the bench scene's builder when the scene loads, below
            runtime.Scenes.Register("Bench", scene =>
            {
                var eye = scene.CreateObject("Eye");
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
            var bench = new Bench(runtime, renderer, camera, frames);

            var overview = new Pose(new Vector3(0, 60, -20), new Vector3(50, 0, 0));
            var cases = new List<Case>
            {
                bench.Still("all in view, still", overview),
                bench.Swinging("view swinging between two halves every frame",
                    new Pose(new Vector3(0, 30, 60), new Vector3(45, 0, 0)), new Pose(new Vector3(0, 30, 60), new Vector3(45, 180, 0))),
                bench.Moving("a tenth moved every frame, all in view", overview, every: 10),
            };

            // The shadow pass's batching, for its draw-call count (casters by mesh only) and its steady cost.
            camera.Transform.Position = overview.Position;
            camera.Transform.EulerAngles = overview.Angles;
            renderer.ShadowsEnabled = true;
            for (int i = 0; i < 20; i++) renderer.Prepare(runtime.Rendering, camera, Width, Height);
            long s0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 50; i++) renderer.Prepare(runtime.Rendering, camera, Width, Height);
            double shadowPrepare = Stopwatch.GetElapsedTime(s0).TotalMilliseconds / 50;
            return new Result(objects, bench.Pairs, cases, renderer.ShadowBatchCount, shadowPrepare);
        }
        finally { Raylib.CloseWindow(); }
    }

    private readonly record struct Pose(Vector3 Position, Vector3 Angles);

    /// <summary>Ready matrices of one mesh × material pair, as a game drawing with bare raylib would keep them.</summary>
    private sealed record Group(PrimitiveMesh Mesh, Matrix4x4[] Transforms, MeshRenderer[] Members);

    private sealed class Bench(GameRuntime runtime, SceneRenderer renderer, Camera camera, int frames)
    {
        private readonly Process process = Process.GetCurrentProcess();
        public int Pairs => runtime.Rendering.Renderers.Select(r => (r.Mesh, r.Material)).Distinct().Count();

        public Case Still(string name, Pose pose)
        {
            var view = Place(pose);
            var groups = GroupsInView(view.viewProjection);
            return Interleave(name, groups.Sum(g => g.Transforms.Length), _ => { }, _ => Bare(groups, view.view, view.projection));
        }

        public Case Swinging(string name, Pose left, Pose right)
        {
            var poses = new[] { left, right };
            var views = poses.Select(Place).ToArray();
            var groups = views.Select(v => GroupsInView(v.viewProjection)).ToArray();
            int visible = groups.Min(g => g.Sum(x => x.Transforms.Length));
            return Interleave(name, visible, f => Place(poses[f % 2]), f => Bare(groups[f % 2], views[f % 2].view, views[f % 2].projection));
        }

        public Case Moving(string name, Pose pose, int every)
        {
            var view = Place(pose);
            var groups = GroupsInView(view.viewProjection);
            var renderers = runtime.Rendering.Renderers;
            var homes = renderers.Select(r => r.Transform.Position).ToArray();
            // The same objects move on both sides, outside the timed part; the bare side then rewrites their matrices by hand.
            void Move(int f)
            {
                var lift = new Vector3(0, 0.1f * (f % 2), 0);
                for (int i = f % every; i < renderers.Count; i += every) renderers[i].Transform.Position = homes[i] + lift;
            }
            var slots = groups.SelectMany(g => g.Members.Select((r, slot) => (r, g, slot))).ToDictionary(x => x.r, x => (x.g, x.slot));
            var slotOf = renderers.Select(r => slots[r]).ToArray();
            return Interleave(name, groups.Sum(g => g.Transforms.Length), Move, f =>
            {
                for (int i = f % every; i < slotOf.Length; i += every)
                {
                    var (g, slot) = slotOf[i];
                    var t = renderers[i].Transform;
                    g.Transforms[slot] = Matrix4x4.Transpose(Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition));
                }
                Bare(groups, view.view, view.projection);
            });
        }

        private (Matrix4x4 view, Matrix4x4 projection, Matrix4x4 viewProjection) Place(Pose pose)
        {
            camera.Transform.Position = pose.Position;
            camera.Transform.EulerAngles = pose.Angles;
            var view = ViewMath.View(camera.Transform.Position, camera.Transform.Rotation);
            var projection = ViewMath.Perspective(camera.FieldOfView, Width / (float)Height, camera.Near, camera.Far);
            return (view, projection, view * projection);
        }

        /// <summary>The objects a view sees, grouped once by hand into ready transposed matrices.</summary>
        private Group[] GroupsInView(Matrix4x4 viewProjection)
        {
            var frustum = new ViewFrustum();
            frustum.Update(viewProjection);
            return runtime.Rendering.Renderers
                .Where(r => frustum.Touches(new Vector4(r.Transform.Position, PrimitiveMeshBounds.Radius(r.Mesh) * r.Transform.WorldMaxScale)))
                .GroupBy(r => (r.Mesh, r.Material))
                .Select(g => new Group(g.Key.Mesh, g.Select(r => Matrix4x4.Transpose(r.Transform.LocalToWorld)).ToArray(), g.ToArray())).ToArray();
        }

        private int bareCalls;

        private void Bare(Group[] groups, Matrix4x4 view, Matrix4x4 projection)
        {
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            bareCalls = 0;
            foreach (var g in groups)
            {
                Raylib.DrawMeshInstanced(renderer.Meshes[g.Mesh], renderer.LitMaterial, g.Transforms, g.Transforms.Length);
                bareCalls++;
            }
            Raylib.EndMode3D();
        }

        private double Cpu() { process.Refresh(); return process.TotalProcessorTime.TotalMilliseconds; }

        /// <summary>
        /// Blocks of frames of each side in turn (the order swapped every round), so neither always
        /// meets a busier machine; per block the mean wall and process CPU time of the measured part.
        /// <paramref name="setUp"/> runs before every frame of both sides, untimed: the game's own moves.
        /// </summary>
        private Case Interleave(string name, int visible, Action<int> setUp, Action<int> bareFrame)
        {
            var ours = (wall: new List<double>(), cpu: new List<double>());
            var bare = (wall: new List<double>(), cpu: new List<double>());
            var prepares = new List<double>();
            int ourCalls = 0;
            int rounds = Math.Max(3, frames / 20), perBlock = 20;
            // Warm-up rounds first: long enough for the runtime to finish compiling the hot loops.
            const int warmupRounds = 10;
            int frame = 0;
            for (int round = -warmupRounds; round < rounds; round++)
            {
                for (int side = 0; side < 2; side++)
                {
                    bool mine = (side == 0) == (round % 2 == 0);
                    double wall = 0, cpu = 0, prepare = 0;
                    for (int f = 0; f < perBlock; f++, frame++)
                    {
                        Raylib.BeginDrawing();
                        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                        setUp(frame);
                        double c0 = Cpu();
                        long t0 = Stopwatch.GetTimestamp();
                        if (mine)
                        {
                            var (v, p, _) = renderer.Prepare(runtime.Rendering, camera, Width, Height);
                            prepare += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                            ourCalls = renderer.SubmitPrepared(v, p);
                        }
                        else bareFrame(frame);
                        Rlgl.DrawRenderBatchActive();
                        wall += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                        cpu += Cpu() - c0;
                        Raylib.EndDrawing();
                    }
                    if (round < 0) continue; // warm-up
                    var into = mine ? ours : bare;
                    into.wall.Add(wall / perBlock);
                    into.cpu.Add(cpu / perBlock);
                    if (mine) prepares.Add(prepare / perBlock);
                }
            }
            if (renderer.VisibleObjects < visible) throw new InvalidOperationException($"{name}: the renderer drew {renderer.VisibleObjects} objects, the bare side {visible}");
            return new Case(name, visible, ours.wall, ours.cpu, bare.wall, bare.cpu, prepares, ourCalls, bareCalls);
        }
    }
}
