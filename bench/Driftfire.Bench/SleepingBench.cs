/*
 * Measures what a runtime frame costs beyond the physics step beneath it when the bodies are at
 * rest. Run builds both fields once, hands each side's step to SideBySide as a delegate and reads
 * the awake counts after the last block. CrateLevel and BareSleepingField both place bodies with
 * GridPoint over a ground sized by Extent, so a change to either helper moves both sides together.
 */
using System.Numerics;
using Driftfire.Game;
using Driftfire.Runtime;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Driftfire.Bench;

/// <summary>
/// A level of 50,000 sleeping destroyable crates made from the shipped crate template (renderer,
/// collider, body, destroyable, damage bar) against a bare Jitter2 world of as many sleeping boxes
/// on the same ground, both on one thread, interleaved.
/// </summary>
public static class SleepingBench
{
    private const int Crates = 50_000;
    private const float Spacing = 1.5f;

    public static void Run()
    {
        var host = CrateLevel();
        var (world, _) = BareSleepingField();
        SideBySide.Run($"sleeping: {Crates} destroyable crates, 1 thread", rounds: 9, framesPerBlock: 100, warmupFrames: 400, pauseMs: 0,
            ("bare Jitter2 step", () => world.Step(1f / 60f, false)),
            ("runtime frame", () => host.Step()));
        // The counts show whether the timings hold for a sleeping field: a side with bodies still
        // awake was also paying to simulate them.
        Console.WriteLine($"  awake: runtime {host.Runtime.Physics.AwakeBodyCount}, bare {world.RigidBodies.ActiveCount}; frame steps {host.Runtime.FrameStepCount}");
    }

    private static Vector3 GridPoint(int i)
    {
        // For 50,000 crates the side is 224, so crate 0 sits at x and z of -168 and crate 49,999
        // (column 47, row 223) at x -97.5, z 166.5.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Crates));
        return new Vector3((i % side - side / 2f) * Spacing, 0.5f, (i / side - side / 2f) * Spacing);
    }

    /// <summary>
    /// About 345.4, so the ground reaches 172.7 from the centre, past the outermost crates at 168.
    /// </summary>
    private static float Extent => MathF.Sqrt(Crates) * Spacing + 10f;

    private static HeadlessHost CrateLevel()
    {
        var host = new HeadlessHost();
        var library = ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Player3D).Assembly);
        var crate = library.FindTemplate("Crate") ?? throw new InvalidOperationException("no Crate template in content/");
        host.Load("Crates", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Tag = "Ground";
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(Extent, 1, Extent) });
            for (int i = 0; i < Crates; i++) scene.Runtime.Clone(crate, GridPoint(i), Quaternion.Identity);
        });
        return host;
    }

    private static (World world, JBody[] boxes) BareSleepingField()
    {
        var world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f, 0);
        ground.AddShape(new BoxShape(Extent, 1, Extent));
        var boxes = new JBody[Crates];
        for (int i = 0; i < Crates; i++)
        {
            var b = world.CreateRigidBody();
            var p = GridPoint(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.AddShape(new BoxShape(1f));
            b.SetMassInertia(3f);
            boxes[i] = b;
        }
        world.Step(1f / 60f, false);
        // Sleep is forced here, whereas CrateLevel makes no such call and leaves its crates' state
        // to the runtime and the warm-up frames.
        foreach (var b in boxes) b.SetActivationState(false);
        return (world, boxes);
    }
}
