using System.Diagnostics;

namespace Driftfire.Bench;

/// <summary>
/// Two or more ways of doing the same work, measured in blocks of frames taken in turn in one
/// process (the first side leads in even rounds, the last in odd ones), so none always meets a
/// warmer or busier machine. Per side it reports the median and spread (lowest to highest block)
/// of the wall time of the frame itself, of the process's CPU time per frame (pause included:
/// threads left spinning while the game would be drawing count), and the bytes allocated per frame
/// on every thread. Ratios are each side's medians over the first side's.
/// </summary>
public static class SideBySide
{
    public sealed class Result
    {
        public string Name { get; init; }
        public List<double> Wall { get; } = new();
        public List<double> Cpu { get; } = new();
        public List<double> Bytes { get; } = new();
    }

    public static List<Result> Run(string label, int rounds, int framesPerBlock, int warmupFrames, double pauseMs,
        params (string name, Action frame)[] sides)
    {
        foreach (var (_, frame) in sides)
            for (int i = 0; i < warmupFrames; i++) frame();
        var results = sides.Select(s => new Result { Name = s.name }).ToList();
        for (int round = 0; round < rounds; round++)
        {
            for (int k = 0; k < sides.Length; k++)
            {
                int index = round % 2 == 0 ? k : sides.Length - 1 - k;
                Block(sides[index].frame, framesPerBlock, pauseMs, results[index]);
            }
        }
        Print(label, results, pauseMs);
        return results;
    }

    private static void Block(Action frame, int frames, double pauseMs, Result into)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        long wallTicks = 0;
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            wallTicks += Stopwatch.GetTimestamp() - start;
            if (pauseMs > 0) Pause(pauseMs);
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
        process.Refresh();
        into.Wall.Add(wallTicks * 1000.0 / Stopwatch.Frequency / frames);
        into.Cpu.Add((process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames);
        into.Bytes.Add(bytes / (double)frames);
    }

    /// <summary>Stands in for drawing: the main thread sleeps (costing no CPU itself) for about that long.</summary>
    private static void Pause(double ms) => Thread.Sleep(TimeSpan.FromMilliseconds(ms));

    private static void Print(string label, List<Result> results, double pauseMs)
    {
        Console.WriteLine(pauseMs > 0 ? $"{label} (frames {pauseMs:F0} ms apart)" : label);
        var first = results[0];
        foreach (var r in results)
        {
            string ratio = r == first ? "" : $"  x{Measure.Median(r.Wall) / Measure.Median(first.Wall):F2} wall, x{Measure.Median(r.Cpu) / Measure.Median(first.Cpu):F2} cpu";
            Console.WriteLine($"  {r.Name,-34} wall {Measure.Spread(r.Wall)}  cpu {Measure.Spread(r.Cpu)} ms/frame  {Measure.Median(r.Bytes),8:F1} B/frame{ratio}");
        }
    }
}
