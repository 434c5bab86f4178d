/*
 * Runs whole Playground sessions to check that HUD and scene objects follow the game state. One
 * test fires a gun and compares the ammo bar's horizontal scale with the count left; the other
 * samples rotations a second apart.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Playground;

public class HudGaugeTests
{
    [Fact]
    public void TheAmmoBarShowsTheCurrentGunsShareOfItsStartingAmmunition()
    {
        var s = new PlaygroundSession();
        s.CloseControlsCard();
        var fill = s.Object("HUD/AmmoBar/Fill").Transform;
        var ballGun = s.CurrentWeapon;
        // Read before any shot, as this count is the divisor for the expected share.
        int start = ballGun.defaultAmmo;
        Assert.Equal(1f, fill.LocalScale.X);

        s.Fire(1f);
        Assert.True(ballGun.defaultAmmo < start);
        s.Host.Step();
        Assert.Equal(ballGun.defaultAmmo / (float)start, fill.LocalScale.X, 4);

        // The next gun is untouched, so its bar is full again; the ball gun's share is kept for later.
        s.NextGun();
        s.Host.Step();
        Assert.Equal(1f, fill.LocalScale.X);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void PickupsAndHoleRimsSpin()
    {
        var s = new PlaygroundSession();
        var pickup = s.Object("BallGun Ammo").Transform;
        var before = pickup.Rotation;
        s.Host.StepSeconds(1f);
        // The dot is the cosine of half the angle between the two rotations, so below 0.95 means
        // over about 36 degrees; Abs is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(before, pickup.Rotation)) < 0.95f);

        var hole = s.Host.Runtime.Clone(s.Library.FindTemplate("BlackHole"), new Vector3(0, 20, 0), Quaternion.Identity);
        var rim = hole.FindChild("Rim").Transform;
        var rimBefore = rim.LocalRotation;
        s.Host.StepSeconds(1f);
        Assert.True(MathF.Abs(Quaternion.Dot(rimBefore, rim.LocalRotation)) < 0.95f);
    }
}
