using System.Diagnostics;

namespace Driftfire.Bench;

public static class Measure
{
    /// <summary>Mean milliseconds and allocated bytes per call of <paramref name="frame"/>, after a warm-up.</summary>
    public static (double ms, double bytes) PerCall(Action frame, int warmup = 200, int iterations = 1000)
    {
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) frame();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / iterations, allocated / (double)iterations);
    }

    public static void Report(string name, (double ms, double bytes) r) =>
        Console.WriteLine($"{name,-60} {r.ms,9:F4} ms/frame {r.bytes,10:F1} B/frame");
}
