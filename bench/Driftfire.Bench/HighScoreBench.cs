using System.Diagnostics;
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// A new high score written 300 times, 5 ms apart, in a fresh data folder holding the game's other
/// stored settings: saved at once as the menus save, and saved during play as the HUD saves (in the
/// journal before the call returns, the full save behind it). Median, 99th percentile and worst wall
/// time of the writer's call, and the process CPU per write with the background save counted.
/// </summary>
public static class HighScoreBench
{
    private const int Writes = 300;

    private static void Time(string how, Action write)
    {
        for (int i = 0; i < 20; i++) write();
        var times = new List<double>(Writes);
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        for (int i = 0; i < Writes; i++)
        {
            long start = Stopwatch.GetTimestamp();
            write();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // Scores come a few frames apart, not back to back.
            Thread.Sleep(5);
        }
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Writes;
        var sorted = times.Order().ToList();
        Console.WriteLine($"high score, {how}: {Writes} writes, wall median {Measure.Median(times):F3} ms, 99th {sorted[(int)(Writes * 0.99) - 1]:F3} ms, worst {sorted[^1]:F3} ms; process cpu {cpu:F3} ms/write (background save included)");
    }

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("driftfire-bench-score").FullName;
        var settings = new StoredSettings(folder, new GameLog(false));
        foreach (var key in StoredKeys.Ints) settings.SetInt(key.Key, key.Default);
        foreach (var key in StoredKeys.Floats) settings.SetFloat(key.Key, key.Default);
        settings.Save();
        int score = 0;
        Time("saved at once (Write)", () => settings.Write(StoredKeys.HighScore, ++score));
        Time("during play (WriteDuringPlay: journal now, full save behind)", () => settings.WriteDuringPlay(StoredKeys.HighScore, ++score));
        settings.WaitForQuickSaves();
        if (new StoredSettings(folder, new GameLog(false)).GetInt(StoredKeys.HighScore.Key, 0) != score)
            Console.WriteLine("high score: the last score is NOT in the file");
        Directory.Delete(folder, recursive: true);
    }
}
