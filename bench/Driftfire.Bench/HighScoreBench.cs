using System.Diagnostics;
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// A new high score written the way the HUD writes it (the value set and saved to disk before the
/// call returns), 300 times in a row in a fresh data folder with the game's other stored settings in
/// it: median, 99th percentile and worst wall time per write, and CPU time per write.
/// </summary>
public static class HighScoreBench
{
    private const int Writes = 300;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("driftfire-bench-score").FullName;
        var settings = new StoredSettings(folder, new GameLog(false));
        foreach (var key in StoredKeys.Ints) settings.SetInt(key.Key, key.Default);
        foreach (var key in StoredKeys.Floats) settings.SetFloat(key.Key, key.Default);
        settings.Save();
        for (int i = 0; i < 20; i++) settings.Write(StoredKeys.HighScore, i);
        var times = new List<double>(Writes);
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        for (int i = 0; i < Writes; i++)
        {
            long start = Stopwatch.GetTimestamp();
            settings.Write(StoredKeys.HighScore, 1000 + i);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Writes;
        var sorted = times.Order().ToList();
        Console.WriteLine($"high score: {Writes} writes, each on disk before it returns: wall median {Measure.Median(times):F3} ms, 99th {sorted[(int)(Writes * 0.99) - 1]:F3} ms, worst {sorted[^1]:F3} ms; cpu {cpu:F3} ms/write");
        if (new StoredSettings(folder, new GameLog(false)).GetInt(StoredKeys.HighScore.Key, 0) != 1000 + Writes - 1)
            Console.WriteLine("high score: the last score is NOT in the file");
        Directory.Delete(folder, recursive: true);
    }
}
