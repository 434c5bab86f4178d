using System.Collections;
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// What a frame allocates (every thread counted, averaged over 1,000 frames after a warm-up) in the
/// cases that run for minutes: the Playground flown and looked around with keys held, routines that
/// wait, and the Playground's player firing each of its guns with the trigger held (per gun the median
/// and spread, lowest to highest, of five blocks of 1,000 frames).
/// </summary>
public static class AllocationBench
{
    private const int Frames = 1000;
    /// <summary>Blocks of <see cref="Frames"/> frames per gun, for a median and a spread.</summary>
    private const int FiringBlocks = 5;

    private sealed class Waiter : Behaviour
    {
        protected internal override void OnCreated() => StartRoutine(nameof(Loop));

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait.GameSeconds(0.05f);
                yield return null;
                yield return Wait.RealSeconds(0.02f);
            }
        }
    }

    public static void Run()
    {
        WaitingRoutines();
        var session = Playground();
        FlyingWithKeysHeld(session);
        FiringEveryGun(session);
    }

    private static void WaitingRoutines()
    {
        var host = new HeadlessHost();
        host.Load("Waiting", scene =>
        {
            for (int i = 0; i < 100; i++) scene.CreateObject("w" + i).AddComponent(new Waiter());
        });
        Report("frames: 100 routines waiting in game and real time", Average(() => host.Step(), 200));
    }

    private static HeadlessHost Playground()
    {
        var data = Directory.CreateTempSubdirectory("driftfire-bench-alloc").FullName;
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = data, Log = new GameLog(false), WriteLogFile = false });
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Player3D).Assembly);
        // A returning player: the controls card, shown until dismissed once, would take the first presses.
        host.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1);
        host.Runtime.Scenes.LoadNow("Playground");
        host.Step();
        return host;
    }

    private static void FlyingWithKeysHeld(HeadlessHost host)
    {
        long frame = 0;
        host.BeforeFrame = _ =>
        {
            host.Input.SetAxis("Mouse X", (frame++ / 120 % 2 == 0) ? 0.5f : -0.5f);
            host.Input.SetAxis("Vertical", (frame / 60 % 2 == 0) ? 0.3f : -0.3f);
        };
        host.Input.SetKey(KeyCode.W, true);
        host.Input.SetKey(KeyCode.LeftShift, true);
        Report("frames: Playground, flying and looking with keys held", Average(() => host.Step(), 300));
        host.BeforeFrame = null;
        host.Input.SetKey(KeyCode.W, false);
        host.Input.SetKey(KeyCode.LeftShift, false);
        host.Input.SetAxis("Mouse X", 0f);
        host.Input.SetAxis("Vertical", 0f);
        host.Step();
    }

    /// <summary>Each gun in switching order, trigger held, never out of ammunition, aimed up and away from the player.</summary>
    private static void FiringEveryGun(HeadlessHost host)
    {
        var loadout = host.Scene.FindWithTag("Player").Get<CustomPlayer>();
        host.Input.SetAxis("Mouse Y", 2f);
        host.Step();
        host.Input.SetAxis("Mouse Y", 0f);
        var worst = (name: "", bytes: 0.0);
        for (int g = 0; g < loadout.weapons.Count; g++)
        {
            var weapon = loadout.weapons[loadout.weaponIndex];
            weapon.weaponInfAmmo = true;
            host.Input.SetButton("Fire", true);
            // Steady state: past the first rounds' misses and the pools' filling, then blocks of 1,000 frames.
            for (int i = 0; i < 600; i++) host.Step();
            var blocks = new List<(double ms, double bytes)>();
            for (int b = 0; b < FiringBlocks; b++) blocks.Add(Average(() => host.Step(), 0));
            var bytes = blocks.Select(b => b.bytes).ToList();
            var ms = blocks.Select(b => b.ms).ToList();
            Console.WriteLine($"{"frames: Playground, firing the " + weapon.weaponName,-60} {Measure.Median(ms),9:F4} ms/frame {Measure.Median(bytes),10:F1} B/frame ({bytes.Min():F1}–{bytes.Max():F1})");
            if (Measure.Median(bytes) > worst.bytes) worst = (weapon.weaponName, Measure.Median(bytes));
            host.Input.SetButton("Fire", false);
            host.Step(30);
            host.BeforeFrame = _ => host.Input.ScrollWheel = 1f;
            host.Step();
            host.BeforeFrame = null;
            host.Step(5);
        }
        Console.WriteLine($"{"",-60} most per frame (median of {FiringBlocks} blocks): the {worst.name}, {worst.bytes:F1} B");
    }

    private static (double ms, double bytes) Average(Action frame, int warmup)
    {
        for (int i = 0; i < warmup; i++) frame();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        clock.Stop();
        return (clock.Elapsed.TotalMilliseconds / Frames, (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)Frames);
    }

    private static void Report(string name, (double ms, double bytes) r) => Measure.Report(name, r);
}
