using System.Diagnostics;
using System.Numerics;
using Driftfire.Runtime;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Driftfire.Bench;

/// <summary>
/// Physics through the runtime against the same scene in a bare Jitter2 world, in the same run:
/// awake boxes on the ground, each nudged every physics step so it never sleeps (interleaved, median
/// and spread of wall and CPU time); 50,000 sleeping bodies; one all-hit ray through 10,000 bodies.
/// Allocation counts every thread.
/// </summary>
public static class PhysicsBench
{
    private const float Step = 0.02f;
    private const float Spacing = 1.5f;
    private static readonly Vector3 Nudge = new(0.5f, 0, 0);

    /// <summary>The per-step work each box's behaviour does: a small sideways push that keeps it awake.</summary>
    private sealed class Nudger : Behaviour
    {
        private Driftfire.Runtime.RigidBody body;
        private int steps;

        protected internal override void OnCreated() => body = Object.Get<Driftfire.Runtime.RigidBody>();

        protected internal override void OnPhysicsStep() => body.AddForce(++steps % 2 == 0 ? Nudge : -Nudge);
    }

    public static void Run()
    {
        foreach (int n in new[] { 1_000, 5_000, 10_000 })
            foreach (bool threads in new[] { false, true })
                CompareAwake(n, threads);
        Sleeping(50_000);
        Ray(10_000);
    }

    private static Vector3 GridPoint(int i, int n)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        return new Vector3((i % side - side / 2f) * Spacing, 0.5f, (i / side - side / 2f) * Spacing);
    }

    /// <summary>The box field through the runtime, solved the way the windowed game solves it (not repeatable, as the bare world).</summary>
    internal static HeadlessHost RuntimeScene(int n, bool behaviours, PhysicsThreading threading, bool repeatable = false)
    {
        var host = new HeadlessHost(frameTime: Step);
        host.Runtime.Physics.Threading = threading;
        host.Runtime.Physics.Repeatable = repeatable;
        host.Load("PhysicsBench", scene =>
        {
            float extent = MathF.Sqrt(n) * Spacing + 10f;
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(extent, 1, extent) });
            for (int i = 0; i < n; i++)
            {
                var box = scene.CreateObject("Box" + i);
                box.Transform.Position = GridPoint(i, n);
                box.AddComponent(new BoxCollider());
                box.AddComponent(new Driftfire.Runtime.RigidBody());
                if (behaviours) box.AddComponent(new Nudger());
            }
        });
        return host;
    }

    /// <summary>The same box field as a bare Jitter2 world: same ground, boxes, drag and solver; the caller steps it.</summary>
    internal static (World world, JBody[] boxes) BareField(int n)
    {
        var world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);
        float extent = MathF.Sqrt(n) * Spacing + 10f;
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f, 0);
        ground.AddShape(new BoxShape(extent, 1, extent));
        var boxes = new JBody[n];
        for (int i = 0; i < n; i++)
        {
            var b = world.CreateRigidBody();
            var p = GridPoint(i, n);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.AddShape(new BoxShape(1f));
            b.Damping = (0f, JitterMath.DampingFor(0.05f, Step));
            boxes[i] = b;
        }
        return (world, boxes);
    }

    /// <summary>
    /// One frame each: the runtime with a behaviour per box, the runtime with the same pushes from a
    /// plain loop, and the bare world, all with the same thread policy (no CCD: the boxes are slow),
    /// frames 8 ms apart as if the game were drawing in between.
    /// </summary>
    private static void CompareAwake(int n, bool threads)
    {
        var threading = threads ? PhysicsThreading.MultiThreaded : PhysicsThreading.SingleThreaded;
        var host = RuntimeScene(n, behaviours: true, threading);
        var loopHost = RuntimeScene(n, behaviours: false, threading);
        var loopBodies = loopHost.Scene.Roots.Select(o => o.Get<Driftfire.Runtime.RigidBody>()).Where(b => b != null).ToArray();
        int loopSteps = 0;
        void LoopFrame()
        {
            var f = ++loopSteps % 2 == 0 ? Nudge : -Nudge;
            for (int i = 0; i < loopBodies.Length; i++) loopBodies[i].AddForce(f);
            loopHost.Step();
        }

        var (world, boxes) = BareField(n);
        int steps = 0;
        var push = new JVector(Nudge.X, Nudge.Y, Nudge.Z);
        void BareStep()
        {
            var f = ++steps % 2 == 0 ? push : -push;
            for (int i = 0; i < boxes.Length; i++) boxes[i].AddForce(f);
            world.Step(Step, threads);
        }

        int frames = n >= 10_000 ? 10 : n >= 5_000 ? 20 : 40;
        SideBySide.Run($"physics: {n} awake boxes, {(threads ? "threads" : "1 thread")}", rounds: 9, frames, warmupFrames: 50, pauseMs: 8,
            ("bare Jitter2 step", BareStep),
            ("runtime frame, a behaviour per box", () => host.Step()),
            ("runtime frame, pushed from a loop", LoopFrame));
        Console.WriteLine($"  awake: runtime {host.Runtime.Physics.AwakeBodyCount}, loop {loopHost.Runtime.Physics.AwakeBodyCount}, bare {world.RigidBodies.ActiveCount}");
    }

    private static void Sleeping(int n)
    {
        var host = RuntimeScene(n, behaviours: false, PhysicsThreading.Automatic);
        foreach (var root in host.Scene.Roots) root.Get<Driftfire.Runtime.RigidBody>()?.Sleep();
        // The engine drops its stale contact pairs over a few seconds after a big scene falls asleep.
        var r = PerCallAllThreads(() => host.Step(), 400, 500);
        Measure.Report($"physics: {n} sleeping bodies, runtime frame (awake {host.Runtime.Physics.AwakeBodyCount})", r);
    }

    private static void Ray(int n)
    {
        var host = RuntimeScene(n, behaviours: false, PhysicsThreading.Automatic);
        foreach (var root in host.Scene.Roots) root.Get<Driftfire.Runtime.RigidBody>()?.Sleep();
        host.Step(2);
        var physics = host.Runtime.Physics;
        var hits = new List<RayHit>(256);
        var origin = new Vector3(-1000f, 0.5f, GridPoint(n / 2, n).Z);
        int count = physics.RaycastAll(origin, Vector3.UnitX, 2000f, PhysicsWorld.AllLayers, hits);
        var r = PerCallAllThreads(() => physics.RaycastAll(origin, Vector3.UnitX, 2000f, PhysicsWorld.AllLayers, hits), 200, 5000);
        Measure.Report($"physics: one all-hit ray of 2000 through {n} bodies ({count} hits)", r);
        var diagonal = new Vector3(-800f, 0.5f, -800f);
        count = physics.RaycastAll(diagonal, new Vector3(1, 0, 1), 2000f, PhysicsWorld.AllLayers, hits);
        r = PerCallAllThreads(() => physics.RaycastAll(diagonal, new Vector3(1, 0, 1), 2000f, PhysicsWorld.AllLayers, hits), 200, 5000);
        Measure.Report($"physics: diagonal all-hit ray through {n} bodies ({count} hits)", r);
        var found = new List<Collider>(256);
        count = physics.OverlapSphere(Vector3.Zero, 5f, PhysicsWorld.AllLayers, found);
        r = PerCallAllThreads(() => physics.OverlapSphere(Vector3.Zero, 5f, PhysicsWorld.AllLayers, found), 200, 5000);
        Measure.Report($"physics: sphere overlap r=5 among {n} bodies ({count} found)", r);
    }

    /// <summary>Like <see cref="Measure.PerCall"/>, but counts what the engine's worker threads allocate too.</summary>
    private static (double ms, double bytes) PerCallAllThreads(Action call, int warmup, int iterations)
    {
        for (int i = 0; i < warmup; i++) call();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) call();
        sw.Stop();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        return (sw.Elapsed.TotalMilliseconds / iterations, allocated / (double)iterations);
    }
}
