using System.Diagnostics;
using System.Numerics;
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// What the hit health bars cost a frame: the same 2,000 destroyable crates in view of a camera,
/// single-threaded physics on every side, stepped and drawn through the on-screen pass, without
/// the bars, with the bars idle (nothing hit) and with every bar showing. Blocks of frames are
/// taken in turn in one process; the median and spread (lowest to highest block) of wall time and
/// of the process's CPU time per frame are reported.
/// </summary>
public static class StatusBarBench
{
    private const int Crates = 2_000;
    private const int Rounds = 15;
    private const int FramesPerBlock = 40;

    public static void Run()
    {
        var sides = new (string name, HeadlessHost host)[]
        {
            ("no bars", Scene(bars: false, hit: false)),
            ("bars, none hit", Scene(bars: true, hit: false)),
            ("bars, all showing", Scene(bars: true, hit: true)),
        };
        var wall = sides.Select(_ => new List<double>()).ToArray();
        var cpu = sides.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < Rounds; round++)
        {
            // Rotate which side goes first, so none always meets a warmer machine.
            for (int k = 0; k < sides.Length; k++)
            {
                int i = (k + round) % sides.Length;
                var (w, c) = Block(sides[i].host);
                wall[i].Add(w);
                cpu[i].Add(c);
            }
        }
        for (int i = 0; i < sides.Length; i++)
            Console.WriteLine($"status bars: {Crates} crates, {sides[i].name,-18} wall {Summary(wall[i])}  cpu {Summary(cpu[i])} ms/frame ({sides[i].host.Runtime.Rendering.ScreenPass.Draws.Count} draws)");
    }

    private static HeadlessHost Scene(bool bars, bool hit)
    {
        var host = new HeadlessHost();
        host.Runtime.Physics.Gravity = Vector3.Zero;
        var destroyables = new List<Destroyable>();
        host.Load("Crates", scene =>
        {
            scene.CreateObject("Player").Tag = "Player";
            var camera = scene.CreateObject("Camera");
            camera.Transform.Position = new Vector3(0, 29, -60);
            camera.AddComponent(new Camera());
            for (int i = 0; i < Crates; i++)
            {
                var crate = scene.CreateObject("Crate " + i);
                // Above the height at which destroyable objects count as fallen out of the level.
                crate.Transform.Position = new Vector3(i % 50 * 1.5f - 37f, i / 50 % 40 * 1.5f, 0f);
                crate.AddComponent(new RigidBody());
                crate.AddComponent(new BoxCollider { Size = Vector3.One });
                destroyables.Add(crate.AddComponent(new Destroyable { health = 1_000_000 }));
                if (bars) crate.AddComponent(new DamageStatusBar { showSeconds = 1e9f });
            }
        });
        Frame(host);
        // A hit wakes its object: every side wakes all its crates, so the bodies cost the same.
        foreach (var d in destroyables)
        {
            d.WakeupRb(false);
            if (hit) d.TakeDamage(1, 0f, false);
        }
        for (int i = 0; i < 100; i++) Frame(host);
        return host;
    }

    private static void Frame(HeadlessHost host)
    {
        host.Step();
        host.Runtime.RunScreenPass();
    }

    private static (double wallMs, double cpuMs) Block(HeadlessHost host)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerBlock; i++) Frame(host);
        sw.Stop();
        process.Refresh();
        return (sw.Elapsed.TotalMilliseconds / FramesPerBlock, (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / FramesPerBlock);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Summary(List<double> values) => $"{Median(values),7:F3} ({values.Min():F3}–{values.Max():F3})";
}
