using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// The main menu's costs: decoding the shipped level previews (done once each time the content
/// is read, at start-up and on reload), and one frame of the menu scene standing idle, with its
/// allocations (the menu runs for as long as the player stays on it).
/// </summary>
public static class MenuBench
{
    public static void Run()
    {
        var previews = Directory.GetFiles(Path.Combine(ContentFolder.Find(), "previews"), "*.png");
        var wall = new List<double>();
        var cpu = new List<double>();
        foreach (var file in previews) PngReader.Read(file);
        for (int round = 0; round < 15; round++)
        {
            var (w, c) = Measure.Block(() => { foreach (var file in previews) PngReader.Read(file); }, 4);
            wall.Add(w);
            cpu.Add(c);
        }
        Console.WriteLine($"{$"menu: decode the {previews.Length} level previews",-60} wall {Measure.Spread(wall)} ms, cpu {Measure.Spread(cpu)} ms (median, lowest–highest of 15)");

        var host = new HeadlessHost(new RuntimeOptions { Log = new GameLog(false) });
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(MainMenu).Assembly);
        host.Runtime.Scenes.LoadNow("MainMenu");
        host.Step();
        Measure.Report("menu: one idle frame of the main menu", Measure.PerCall(() => host.Step()));
    }
}
