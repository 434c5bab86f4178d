using Driftfire.Game;

namespace Driftfire.Tests.Playground;

/// <summary>
/// A laser beam that is on when the game stops for the player (the instant replay, photo mode,
/// the pause, slow motion, the free-ammo video): fire let go meanwhile leaves no beam behind, fire still held gets a
/// working beam back, and either way the gun fires and spends ammunition afterwards.
/// </summary>
public class FrozenBeamTests
{
    public static TheoryData<string, bool> Stops => new()
    {
        { "replay", false }, { "replay", true },
        { "photo", false }, { "photo", true },
        { "pause", false }, { "pause", true },
        { "slow", false }, { "slow", true },
        { "video", false }, { "video", true },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void ABeamHeldIntoAStopLeavesTheGunWorking(string stop, bool heldThrough)
    {
        // A returning player: the first visit's controls card would take the first press.
        var s = new PlaygroundSession(runtime => runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1));
        s.Host.Runtime.DrawnHistory = new DrawnHistory();
        s.Host.Step(60);
        s.NextGun();
        var laser = s.CurrentWeapon;
        Assert.Equal("Laser Pusher", laser.weaponName);
        s.Host.Input.SetButton("Fire", true);
        s.Host.Step(10);
        Assert.True(laser.line.Enabled);

        Enter(s, stop);
        s.Host.Step(20);
        // Under the free camera no beam runs unseen, pushing whatever the camera looks at.
        if (stop is "replay" or "photo") Assert.False(laser.IsRoutineRunning(Weapon.BeamRoutine));
        if (!heldThrough) s.Host.Input.SetButton("Fire", false);
        s.Host.Step(20);
        Leave(s, stop);
        s.Host.Step(2);

        // The line shows exactly while a beam runs, and the hum goes with it.
        Assert.Equal(heldThrough, laser.line.Enabled);
        Assert.Equal(heldThrough, laser.IsRoutineRunning(Weapon.BeamRoutine));
        Assert.Equal(heldThrough, laser.Object.Get<AudioSource>().IsPlaying);

        s.Host.Input.SetButton("Fire", true);
        s.Host.Step(2);
        int ammo = laser.defaultAmmo;
        s.Host.StepSeconds(1f);
        Assert.True(laser.line.Enabled);
        Assert.InRange(ammo - laser.defaultAmmo, 3, 4);
        s.Host.Input.SetButton("Fire", false);
        s.Host.Step(2);
        Assert.False(laser.line.Enabled);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void ABeamHeldThroughAPauseDoesNotStoreUpItsPush()
    {
        float SpeedAfter(bool paused)
        {
            var s = new PlaygroundSession(runtime => runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1));
            s.Fly(0.7f);
            s.NextGun();
            var ball = s.Object("Ball 4");
            s.AimAt(ball.Transform.Position);
            s.Host.Input.SetButton("Fire", true);
            s.Host.Step(5);
            if (paused)
            {
                // Five seconds paused with fire held: the beam stays on, the world stands still.
                s.Hud.PauseButtonClick();
                s.Host.Step(300);
                Assert.True(s.CurrentWeapon.line.Enabled);
                s.Hud.ResumeButtonClick();
            }
            s.Host.Step(3);
            return ball.Get<RigidBody>().Velocity.Length();
        }
        float played = SpeedAfter(false), resumed = SpeedAfter(true);
        Assert.InRange(resumed, played * 0.5f, played * 1.5f);
    }

    private static void Enter(PlaygroundSession s, string stop)
    {
        switch (stop)
        {
            case "replay": s.Press(KeyCode.F10); Assert.True(s.Hud.Object.Get<InstantReplay>().IsPlaying); break;
            case "photo": s.Press(KeyCode.P); Assert.True(s.Scene.AllObjects().Select(o => o.Get<PhotoMode>()).Single(p => p != null).IsOn); break;
            case "pause": s.Hud.PauseButtonClick(); s.Host.Step(); break;
            case "slow": s.Press(KeyCode.T); break;
            case "video":
                // The free-ammo key, then the dialog's Watch: the video covers the game for a few frames.
                s.Press(KeyCode.V);
                s.Host.BeforeFrame = _ => s.Host.Input.CanvasNavigation = NavigationMove.Submit;
                s.Host.Step();
                s.Host.BeforeFrame = null;
                Assert.NotNull(s.Host.Runtime.FullScreenContent);
                return;
        }
        Assert.NotEqual(1f, s.Host.Runtime.Clock.TimeScale);
    }

    private static void Leave(PlaygroundSession s, string stop)
    {
        switch (stop)
        {
            case "replay": s.Press(KeyCode.F10); break;
            case "photo": s.Press(KeyCode.P); break;
            case "pause": s.Hud.ResumeButtonClick(); s.Host.Step(); break;
            case "slow": s.Press(KeyCode.T); break;
            case "video":
                Assert.Null(s.Host.Runtime.FullScreenContent);
                s.Hud.Object.Get<AdCanvas>().AddAmmo("Ball Gun");
                s.Host.Step();
                break;
        }
        Assert.Equal(1f, s.Host.Runtime.Clock.TimeScale);
    }
}
