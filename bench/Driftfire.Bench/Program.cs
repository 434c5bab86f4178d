namespace Driftfire.Bench;

/// <summary>
/// Plain benchmark harness: each benchmark warms up, then reports the mean time per frame and
/// the bytes allocated per frame in steady state. Run: dotnet run -c Release --project bench/Driftfire.Bench [name…]
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Action> Benchmarks = new()
    {
        ["frame"] = FrameBench.Run,
        ["allocation"] = AllocationBench.Run,
        ["sleeping"] = SleepingBench.Run,
        ["highscore"] = HighScoreBench.Run,
        ["render"] = RenderBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["repeatable"] = RepeatableBench.Run,
        ["yaml"] = YamlGuardBench.Run,
        ["content"] = ContentBench.Run,
        ["combat"] = CombatBench.Run,
        ["player"] = PlayerBench.Run,
        ["laser"] = LaserBench.Run,
        ["navigation"] = NavigationBench.Run,
        ["fireworks"] = FireworksBench.Run,
        ["pooling"] = PoolingBench.Run,
        ["bursts"] = BurstDrawBench.Run,
        ["statusbars"] = StatusBarBench.Run,
        ["replay"] = ReplayBench.Run,
        ["videos"] = RewardBench.Run,
        ["thinwalls"] = ThinWallBench.Run,
        ["menu"] = MenuBench.Run,
        ["edge"] = LevelEdgeBench.Run,
        ["looks"] = LevelLookBench.Run,
    };

    public static int Main(string[] args)
    {
        var names = args.Length == 0 ? Benchmarks.Keys.ToArray() : args;
        foreach (var name in names)
        {
            if (!Benchmarks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", Benchmarks.Keys)}");
                return 2;
            }
            run();
        }
        return 0;
    }
}
