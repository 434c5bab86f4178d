using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// The ants' navigation on the shipped Creatures level, on one thread:
/// <list type="bullet">
/// <item>baking the level's walkable grid;</item>
/// <item>one path query across the level, from the south-west corner to the nest deep in the maze;</item>
/// <item>after one wall of the maze is moved by code, baking again only the columns under it against
/// baking the whole grid again, in interleaved rounds on the same level;</item>
/// <item>20 ants chasing a player who circles the canyon: the agents' own work per frame (each agent
/// stepped by the benchmark under its clock, nothing else inside), wall and CPU time, median and spread,
/// and bytes per frame after warm-up;</item>
/// <item>the whole frame of the same level with the 20 ants walking against the same 20 ants with
/// their agents switched off: two identical runtimes, the same bodies and single-threaded physics,
/// stepped in interleaved blocks.</item>
/// </list>
/// </summary>
public static class NavigationBench
{
    private const int Ants = 20;
    private const int Warmup = 1200;
    private const int Blocks = 40;
    private const int BlockFrames = 30;

    public static void Run()
    {
        BakeAndQuery();
        BakeAgainAfterAWallMoves();
        AgentsAlone();
        WholeFrames();
    }

    private static void BakeAndQuery()
    {
        var host = Level(out _);
        var navigation = host.Runtime.Navigation;
        var bakes = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            navigation.Bake();
            bakes.Add(navigation.BakeMilliseconds);
        }
        var grid = navigation.Grid;
        Console.WriteLine($"navigation: bake of the Creatures level ({grid.Width} x {grid.Depth} cells, {grid.SpanCount} walkable)  median {Median(bakes),8:F1} ms  (min {bakes.Min():F1}, max {bakes.Max():F1})");

        var corners = new List<Vector3>();
        var from = new Vector3(-42, 0, -42);
        var to = new Vector3(29, 0, 29);
        var wall = new List<double>();
        var cpu = new List<double>();
        Action query = () => navigation.FindPath(from, to, corners);
        for (int i = 0; i < 50; i++) query();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) query();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 200.0;
        for (int i = 0; i < 200; i++)
        {
            var (w, c) = Clock(query);
            wall.Add(w);
            cpu.Add(c);
        }
        Console.WriteLine($"navigation: one path across the level ({corners.Count} corners, {navigation.LastExpanded} cells searched)");
        Line("  per query", wall, cpu, bytes);
    }

    private static void BakeAgainAfterAWallMoves()
    {
        var host = Level(out var agents);
        foreach (var agent in agents) agent.Enabled = false;
        var navigation = host.Runtime.Navigation;
        navigation.RebakeInterval = 0f;
        // A maze wall: a static box a few metres long.
        static Vector3 Extent(SceneObject o) => o.Get<BoxCollider>()!.Size * o.Transform.LossyScale;
        var wall = host.Scene.AllObjects().First(o => o.Get<RigidBody>() == null && o.Get<BoxCollider>() is { IsTrigger: false }
            && Extent(o).Y > 1f && MathF.Max(Extent(o).X, Extent(o).Z) is > 2f and < 8f);
        var home = wall.Transform.Position;
        var (partWall, partCpu, wholeWall, wholeCpu) = (new List<double>(), new List<double>(), new List<double>(), new List<double>());
        for (int round = 0; round < 24; round++)
        {
            wall.Transform.Position = home + new Vector3(round % 2 == 0 ? 1f : 0f, 0f, 0f);
            // The move reaches the physics at its next fixed step, which a 1/60 s frame does not always hold.
            host.Step(2);
            var (w, c) = Clock(navigation.EnsureBaked);
            if (round >= 4) { partWall.Add(w); partCpu.Add(c); }
            (w, c) = Clock(navigation.Bake);
            if (round >= 4) { wholeWall.Add(w); wholeCpu.Add(c); }
        }
        var grid = navigation.Grid;
        Console.WriteLine($"navigation: the grid baked again after the wall '{wall.Name}' moved a metre ({grid.Width} x {grid.Depth} cells), 20 interleaved rounds");
        Line("  the columns under it", partWall, partCpu, double.NaN);
        Line("  the whole grid", wholeWall, wholeCpu, double.NaN);
    }

    private static void AgentsAlone()
    {
        var host = Level(out var agents);
        foreach (var agent in agents) agent.Enabled = false;
        var wall = new List<double>();
        var cpu = new List<double>();
        long bytes = 0;
        int measured = 0;
        Action stepAgents = () => { foreach (var agent in agents) agent.OnFrame(); };
        for (int frame = 0; frame < Warmup + Blocks * BlockFrames; frame++)
        {
            host.Step();
            bool timing = frame >= Warmup;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (w, c) = Clock(stepAgents);
            if (!timing) continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            wall.Add(w);
            cpu.Add(c);
            measured++;
        }
        int walking = agents.Count(a => a.Velocity.Length() > 0.5f);
        Console.WriteLine($"navigation: {Ants} ants chasing a moving player, the agents' work alone ({walking} walking at the end)");
        Line("  per frame", wall, cpu, bytes / (double)measured);
    }

    private static void WholeFrames()
    {
        var walking = Level(out _);
        var standing = Level(out var stilled);
        foreach (var agent in stilled) agent.Enabled = false;
        walking.Step(Warmup);
        standing.Step(Warmup);
        var wallOn = new List<double>();
        var cpuOn = new List<double>();
        var wallOff = new List<double>();
        var cpuOff = new List<double>();
        for (int block = 0; block < Blocks; block++)
        {
            var (w, c) = Clock(() => walking.Step(BlockFrames));
            wallOn.Add(w / BlockFrames);
            cpuOn.Add(c / BlockFrames);
            (w, c) = Clock(() => standing.Step(BlockFrames));
            wallOff.Add(w / BlockFrames);
            cpuOff.Add(c / BlockFrames);
        }
        Console.WriteLine($"navigation: whole frames of the level, {Ants} ants, interleaved blocks of {BlockFrames} frames");
        Line("  ants walking", wallOn, cpuOn, double.NaN);
        Line("  ants standing (agents off)", wallOff, cpuOff, double.NaN);
        Console.WriteLine($"  difference of medians: wall {Median(wallOn) - Median(wallOff):F4} ms, CPU {Median(cpuOn) - Median(cpuOff):F4} ms per frame");
    }

    /// <summary>
    /// The Creatures level with its spawners taken out and 20 ants placed about it, and the player
    /// moved round a wide circle over the canyon each frame, so the ants keep re-planning.
    /// </summary>
    private static HeadlessHost Level(out List<NavigationAgent> agents)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = new GameLog(false), WriteLogFile = false, Seed = 7 });
        var library = ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(AIUnit).Assembly);
        host.Runtime.Scenes.LoadNow("Creatures");
        host.Step();
        var scene = host.Scene;
        foreach (var o in scene.AllObjects().ToList())
            if (o.Get<UnitGenerator>() != null || o.Get<DroneGenerator>() != null || o.Get<RandomGenerator>() != null)
                host.Runtime.Destroy(o);
        var ant = library.FindTemplate("Ant");
        var rng = new Random(3);
        agents = new List<NavigationAgent>();
        var grid = host.Runtime.Navigation.Grid;
        while (agents.Count < Ants)
        {
            var at = new Vector3(rng.Next(-42, 43), 3, rng.Next(-42, 43));
            int span = grid.SpanAt(at);
            if (span < 0 || grid.Height(span) > 0.1f) continue;
            agents.Add(host.Runtime.Clone(ant, grid.Position(span), Quaternion.Identity).Get<NavigationAgent>());
        }
        var player = scene.FindWithTag("Player");
        host.BeforeFrame = frame =>
        {
            float angle = frame * (1f / 60f) * 0.12f;
            player.Transform.Position = new Vector3(5 + 30 * MathF.Cos(angle), 6, 5 + 30 * MathF.Sin(angle));
        };
        host.Step();
        return host;
    }

    private static void Line(string what, List<double> wall, List<double> cpu, double bytes)
    {
        string b = double.IsNaN(bytes) ? "" : $"  {bytes,8:F1} B";
        Console.WriteLine($"{what,-30} wall median {Median(wall),7:F4} ms (p10 {Percentile(wall, 0.1):F4}, p90 {Percentile(wall, 0.9):F4}, max {wall.Max():F4}, mean {wall.Average():F4})");
        Console.WriteLine($"{"",-30}  CPU median {Median(cpu),7:F4} ms (p10 {Percentile(cpu, 0.1):F4}, p90 {Percentile(cpu, 0.9):F4}, max {cpu.Max():F4}, mean {cpu.Average():F4}){b}");
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }

    /// <summary>Wall time and this thread's CPU time of one call, in milliseconds.</summary>
    private static (double wall, double cpu) Clock(Action work)
    {
        double cpuBefore = ThreadCpuMilliseconds();
        long started = Stopwatch.GetTimestamp();
        work();
        double wall = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return (wall, ThreadCpuMilliseconds() - cpuBefore);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    private static double ThreadCpuMilliseconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0) return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }
}
