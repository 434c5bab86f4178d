using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// What repeatable physics (the same state in every process, as headless runs and replays need)
/// costs against the default solve: the same field of nudged, awake boxes on the ground, the same
/// thread policy on both sides, blocks of frames taken in turn in one process. Reports the median
/// and the spread (lowest to highest block) of wall time and of the process's CPU time per frame.
/// </summary>
public static class RepeatableBench
{
    private const int Rounds = 15;
    private const int FramesPerBlock = 40;

    public static void Run()
    {
        foreach (int n in new[] { 1_000, 5_000 })
            foreach (var threading in new[] { PhysicsThreading.SingleThreaded, PhysicsThreading.MultiThreaded })
                Compare(n, threading);
    }

    private static void Compare(int n, PhysicsThreading threading)
    {
        var regular = PhysicsBench.RuntimeScene(n, behaviours: true, threading, repeatable: false);
        var repeatable = PhysicsBench.RuntimeScene(n, behaviours: true, threading, repeatable: true);
        regular.Step(100);
        repeatable.Step(100);
        var wall = (regular: new List<double>(), repeatable: new List<double>());
        var cpu = (regular: new List<double>(), repeatable: new List<double>());
        for (int round = 0; round < Rounds; round++)
        {
            // Alternate which side goes first, so neither always meets a warmer machine.
            foreach (bool first in round % 2 == 0 ? new[] { true, false } : new[] { false, true })
            {
                var side = first ? regular : repeatable;
                var (w, c) = Measure.Block(() => side.Step(), FramesPerBlock);
                (first ? wall.regular : wall.repeatable).Add(w);
                (first ? cpu.regular : cpu.repeatable).Add(c);
            }
        }
        string label = $"repeatable physics: {n,5} awake boxes, {(threading == PhysicsThreading.SingleThreaded ? "1 thread" : "threads")}";
        Console.WriteLine($"{label}, default solve    wall {Measure.Spread(wall.regular)}  cpu {Measure.Spread(cpu.regular)} ms/frame");
        Console.WriteLine($"{label}, repeatable solve wall {Measure.Spread(wall.repeatable)}  cpu {Measure.Spread(cpu.repeatable)} ms/frame");
        Console.WriteLine($"{"",-60} repeatable over default: wall {(Measure.Median(wall.repeatable) / Measure.Median(wall.regular) - 1) * 100:F1} %, cpu {(Measure.Median(cpu.repeatable) / Measure.Median(cpu.regular) - 1) * 100:F1} % (awake {regular.Runtime.Physics.AwakeBodyCount}, {repeatable.Runtime.Physics.AwakeBodyCount})");
    }
}
