/*
 * Times a delegate and turns the figures into console text. One path averages a single long run,
 * with allocations; the other returns one short sample at a time, which callers gather into lists
 * and reduce to a median and range.
 */
using System.Diagnostics;

namespace Driftfire.Bench;

public static class Measure
{
    /// <summary>Mean milliseconds and allocated bytes per call of <paramref name="frame"/>, after a warm-up.</summary>
    public static (double ms, double bytes) PerCall(Action frame, int warmup = 200, int iterations = 1000)
    {
        for (int i = 0; i < warmup; i++) frame();
        // Clears the warm-up's garbage first, so that collecting it is less likely to land inside
        // the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Counts this thread only; whatever the delegate allocates on worker threads is missed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) frame();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / iterations, allocated / (double)iterations);
    }

    public static void Report(string name, (double ms, double bytes) r) =>
        Console.WriteLine($"{name,-60} {r.ms,9:F4} ms/frame {r.bytes,10:F1} B/frame");

    /// <summary>Wall and process CPU milliseconds per call over <paramref name="calls"/> calls: one block of an interleaved comparison.</summary>
    public static (double wallMs, double cpuMs) Block(Action call, int calls)
    {
        // CPU time sums all the process's threads, so it can exceed wall time when the call runs
        // in parallel.
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) call();
        sw.Stop();
        process.Refresh();
        return (sw.Elapsed.TotalMilliseconds / calls, (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / calls);
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToList();
        // For 1, 2, 4, 9 the middle pair gives (2 + 4) / 2 = 3. An empty list throws, as index -1
        // is read.
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>"median (lowest–highest)".</summary>
    public static string Spread(IReadOnlyList<double> values) => $"{Median(values),7:F3} ({values.Min():F3}–{values.Max():F3})";
}
