using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Driftfire.Bench;

/// <summary>
/// Per-frame samples of wall time, this thread's CPU time and bytes allocated on this thread,
/// summed up as median and spread (10th to 90th percentile).
/// </summary>
public sealed class FrameSamples
{
    private readonly List<double> wall = new();
    private readonly List<double> cpu = new();
    private readonly List<long> bytes = new();

    public int Count => wall.Count;

    /// <summary>Runs one sample of <paramref name="work"/> and keeps its figures.</summary>
    public void Sample(Action work)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        double cpuBefore = ThreadCpuMilliseconds();
        long started = Stopwatch.GetTimestamp();
        work();
        wall.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        cpu.Add(ThreadCpuMilliseconds() - cpuBefore);
        bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
    }

    public string Summary() =>
        $"wall {Median(wall),8:F3} ms [{Percentile(wall, 0.1):F3}..{Percentile(wall, 0.9):F3}]  " +
        $"cpu {Median(cpu),8:F3} ms [{Percentile(cpu, 0.1):F3}..{Percentile(cpu, 0.9):F3}]  " +
        $"alloc median {Median(bytes.Select(b => (double)b).ToList()),8:F0} B, mean {bytes.Average(),9:F0} B/frame";

    public double MedianWall => Median(wall);
    public double MedianCpu => Median(cpu);

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    /// <summary>CPU time this thread has used, in milliseconds (Linux); wall time where the clock is missing.</summary>
    public static double ThreadCpuMilliseconds()
    {
        try
        {
            if (ClockGetTime(ThreadCpuClock, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }
}
