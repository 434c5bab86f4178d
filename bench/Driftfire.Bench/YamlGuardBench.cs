using Driftfire.Runtime;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Driftfire.Bench;

/// <summary>
/// What the loader's guard against deep nesting and runaway aliases costs: every YAML file of the
/// game's content parsed into nodes with the guard and without it, in alternating blocks in one
/// process. Reports the median and spread (lowest to highest block) of wall and process CPU time.
/// </summary>
public static class YamlGuardBench
{
    private const int Rounds = 15;
    private const int PassesPerBlock = 10;

    public static void Run()
    {
        var texts = Directory.EnumerateFiles(ContentFolder.Find(), "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
        void Plain() { foreach (var t in texts) new YamlStream().Load(new StringReader(t)); }
        void Guarded() { foreach (var t in texts) new YamlStream().Load(new YamlGuard(new Parser(new StringReader(t)))); }
        Plain();
        Guarded();
        var plain = (wall: new List<double>(), cpu: new List<double>());
        var guarded = (wall: new List<double>(), cpu: new List<double>());
        for (int round = 0; round < Rounds; round++)
            foreach (bool guardFirst in round % 2 == 0 ? new[] { true, false } : new[] { false, true })
            {
                var (w, c) = Measure.Block(guardFirst ? Guarded : Plain, PassesPerBlock);
                (guardFirst ? guarded.wall : plain.wall).Add(w);
                (guardFirst ? guarded.cpu : plain.cpu).Add(c);
            }
        string label = $"yaml: parse all {texts.Count} content files ({texts.Sum(t => t.Length) / 1024} KB)";
        Console.WriteLine($"{label}, plain   wall {Measure.Spread(plain.wall)}  cpu {Measure.Spread(plain.cpu)} ms/pass");
        Console.WriteLine($"{label}, guarded wall {Measure.Spread(guarded.wall)}  cpu {Measure.Spread(guarded.cpu)} ms/pass");
        Console.WriteLine($"{"",-60} guarded over plain: wall {(Measure.Median(guarded.wall) / Measure.Median(plain.wall) - 1) * 100:F1} %, cpu {(Measure.Median(guarded.cpu) / Measure.Median(plain.cpu) - 1) * 100:F1} %");
    }
}
