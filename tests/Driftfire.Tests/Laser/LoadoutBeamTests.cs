using Driftfire.Game;
using Driftfire.Tests.Combat;
using Driftfire.Tests.Player;

namespace Driftfire.Tests.Laser;

/// <summary>The beam when the loadout puts its gun away: by a switch, or by a refill of that same gun.</summary>
public class LoadoutBeamTests
{
    private static (PlayerRig rig, Weapon laser) Rig()
    {
        var rig = new PlayerRig(new[] { "Laser Pusher", "Ball Gun" });
        var laser = rig.Weapons[0];
        var gun = laser.Object;
        gun.AddComponent(new AudioSource { Clip = SoundClip.Generate("hum", 0.5f, t => MathF.Sin(t * 900f)), Loop = true });
        laser.line = gun.AddComponent(new LineRenderer { Enabled = false });
        laser.isLaser = true;
        laser.firePoint = gun.Transform;
        laser.hitEffect = Arena.Effect("Spark");
        rig.Host.Input.Virtual.SetButton("Fire", true);
        rig.Host.Step(3);
        Assert.True(laser.line.Enabled);
        return (rig, laser);
    }

    [Fact]
    public void SwitchingAwayAndBackMidBeamLeavesTheLaserWorking()
    {
        var (rig, laser) = Rig();
        rig.Loadout.SwitchWeapons(false);
        rig.Host.Step(3);
        // Put away, the laser shows no beam and makes no sound.
        Assert.False(laser.line.Enabled);
        Assert.False(laser.Object.Get<AudioSource>().IsPlaying);

        rig.Loadout.SwitchWeapons(true);
        rig.Host.Step();
        // Current again with fire still held: a new beam, with its hum.
        Assert.True(laser.line.Enabled);
        Assert.True(laser.Object.Get<AudioSource>().IsPlaying);
        Assert.True(laser.IsRoutineRunning(Weapon.BeamRoutine));
    }

    [Fact]
    public void ARefillMidBeamLeavesTheLaserWorking()
    {
        var (rig, laser) = Rig();
        int before = laser.defaultAmmo;
        rig.Loadout.AddAmmo("Laser Pusher", 50);
        rig.Host.Step();
        Assert.True(laser.line.Enabled);
        Assert.True(laser.IsRoutineRunning(Weapon.BeamRoutine));
        Assert.True(laser.defaultAmmo >= before + 50 - 1);
    }
}
