using Driftfire.Game;
using Driftfire.Tests.Combat;
using Driftfire.Tests.Player;

namespace Driftfire.Tests.Laser;

/// <summary>The beam when the loadout puts its gun away: by a switch, or by a refill of that same gun.</summary>
public class LoadoutBeamTests
{
    private static (PlayerRig rig, Weapon laser) Rig(bool holdFire = true, string[] padMap = null, bool mouse = true)
    {
        var rig = new PlayerRig(new[] { "Laser Pusher", "Ball Gun" }, mouse: mouse, padMap: padMap);
        var laser = rig.Weapons[0];
        var gun = laser.Object;
        gun.AddComponent(new AudioSource { Clip = SoundClip.Generate("hum", 0.5f, t => MathF.Sin(t * 900f)), Loop = true });
        laser.line = gun.AddComponent(new LineRenderer { Enabled = false });
        laser.isLaser = true;
        laser.firePoint = gun.Transform;
        laser.hitEffect = Arena.Effect("Spark");
        if (!holdFire) return (rig, laser);
        rig.Host.Input.Virtual.SetButton("Fire", true);
        rig.Host.Step(3);
        Assert.True(laser.line.Enabled);
        return (rig, laser);
    }

    [Fact]
    public void TheGamepadsFireButtonHoldsTheBeamOn()
    {
        var (rig, laser) = Rig(holdFire: false, padMap: new[] { "Fire=331,,False,1" }, mouse: false);
        rig.Host.Input.SetKey(KeyCode.JoystickButton1, true);
        rig.Host.Step(5);
        // The button the control map binds to "Fire" starts the beam and keeps it on.
        Assert.True(laser.line.Enabled);
        rig.Host.Input.SetKey(KeyCode.JoystickButton1, false);
        rig.Host.Step(2);
        Assert.False(laser.line.Enabled);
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
