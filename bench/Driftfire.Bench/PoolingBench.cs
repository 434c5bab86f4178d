using System.Numerics;
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// What the template pools cost and save: the same play with destroyed clones reused and without,
/// side by side in interleaved blocks in one process (wall and CPU time and bytes per frame). The
/// Playground's player fires every projectile gun in turn, trigger held; the Fireworks level has a
/// firework burst set off every frame.
/// </summary>
public static class PoolingBench
{
    private static readonly string[] ProjectileGuns =
        { "Ball Gun", "Black Hole", "White Hole", "Anti Grav", "Gravity Gun", "Clone Gun", "Grow Gun", "Shrink Gun", "Balloon Gun", "Bubble Gun", "Rubber Duckie Gun" };

    public static void Run()
    {
        SideBySide.Run("pooling: Playground, firing every projectile gun in turn", rounds: 8, framesPerBlock: 600, warmupFrames: 900, pauseMs: 0,
            ("made afresh", Firing(pooled: false)), ("from the pools", Firing(pooled: true)));
        SideBySide.Run("pooling: Fireworks, a peony burst every frame", rounds: 8, framesPerBlock: 600, warmupFrames: 600, pauseMs: 0,
            ("made afresh", Bursts(pooled: false)), ("from the pools", Bursts(pooled: true)));
    }

    private static HeadlessHost Level(string scene, bool pooled, out ContentLibrary content)
    {
        var data = Directory.CreateTempSubdirectory("driftfire-bench-pool").FullName;
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = data, Log = new GameLog(false), WriteLogFile = false });
        host.Runtime.PoolTemplates = pooled;
        content = ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Player3D).Assembly);
        // A returning player: the controls card, shown until dismissed once, would take the first presses.
        host.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step();
        return host;
    }

    /// <summary>One frame of the Playground with the trigger held, the next projectile gun taken every 300 frames.</summary>
    private static Action Firing(bool pooled)
    {
        var host = Level("Playground", pooled, out _);
        var loadout = host.Scene.FindWithTag("Player").Get<CustomPlayer>();
        foreach (var w in loadout.weapons) w.weaponInfAmmo = true;
        host.Input.SetAxis("Mouse Y", 2f);
        host.Step();
        host.Input.SetAxis("Mouse Y", 0f);
        host.Input.SetButton("Fire", true);
        long frame = 0;
        int gun = 0;
        return () =>
        {
            if (frame++ % 300 == 0)
            {
                var wanted = ProjectileGuns[gun++ % ProjectileGuns.Length];
                for (int i = 0; i < loadout.weapons.Count && loadout.weapons[loadout.weaponIndex].weaponName != wanted; i++)
                    loadout.SwitchWeapons(back: false);
            }
            host.Step();
        };
    }

    private static Action Bursts(bool pooled)
    {
        var host = Level("Fireworks", pooled, out var content);
        var burst = content.FindTemplate("BurstPeonyRed") ?? throw new InvalidOperationException("no BurstPeonyRed template");
        host.Step(360);
        long frame = 0;
        return () =>
        {
            frame++;
            host.Runtime.Clone(burst, new Vector3(frame % 40 - 20, 40, frame % 13), Quaternion.Identity);
            host.Step();
        };
    }
}
