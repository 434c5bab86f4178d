using System.Diagnostics;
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
                var (w, c) = Block(first ? regular : repeatable);
                (first ? wall.regular : wall.repeatable).Add(w);
                (first ? cpu.regular : cpu.repeatable).Add(c);
            }
        }
        string label = $"repeatable physics: {n,5} awake boxes, {(threading == PhysicsThreading.SingleThreaded ? "1 thread" : "threads")}";
        Console.WriteLine($"{label}, default solve    wall {Summary(wall.regular)}  cpu {Summary(cpu.regular)} ms/frame");
        Console.WriteLine($"{label}, repeatable solve wall {Summary(wall.repeatable)}  cpu {Summary(cpu.repeatable)} ms/frame");
        Console.WriteLine($"{"",-60} repeatable over default: wall {(Median(wall.repeatable) / Median(wall.regular) - 1) * 100:F1} %, cpu {(Median(cpu.repeatable) / Median(cpu.regular) - 1) * 100:F1} % (awake {regular.Runtime.Physics.AwakeBodyCount}, {repeatable.Runtime.Physics.AwakeBodyCount})");
    }

    private static (double wallMs, double cpuMs) Block(HeadlessHost host)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        host.Step(FramesPerBlock);
        sw.Stop();
        process.Refresh();
        return (sw.Elapsed.TotalMilliseconds / FramesPerBlock, (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / FramesPerBlock);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Summary(List<double> values) => $"{Median(values),7:F3} ({values.Min():F3}–{values.Max():F3})";
}
