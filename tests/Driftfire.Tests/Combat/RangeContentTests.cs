/*
 * Exercises the real content in a headless host: its consistency check, the links between crate
 * templates, firing in the range and the way between menu and range. Open creates a host and loads
 * the library into its runtime, after which scenes can be loaded by name. A step follows each
 * scene load or switch before its objects are used. Play goes through simulated input and button
 * clicks, and the results are read from the HUD, the scene and the clock.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Combat;

/// <summary>The shipped firing range, start screen and combat templates, loaded from content/ with no window.</summary>
public class RangeContentTests
{

    private static (HeadlessHost host, ContentLibrary library) Open()
    {
        var host = new HeadlessHost();
        var library = ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Weapon).Assembly);
        return (host, library);
    }

    [Fact]
    public void TheCombatContentHasNoProblems()
    {
        var problems = ContentLibrary.CheckAll(ContentFolder.Find(), typeof(Weapon).Assembly);
        // The problems are turned into text so that a failing assertion prints what is wrong.
        Assert.Empty(problems.Select(p => p.ToString()));
    }

    [Fact]
    public void TheCratesStepThroughThreeSizes()
    {
        var (_, library) = Open();
        Template Crate(string name) => library.FindTemplate(name);
        var middle = Crate("Crate").Get<Destroyable>();
        // Each link must be the very template the library returns by name, not an equal copy.
        // Growing and then shrinking a crate therefore leads back to the same template.
        Assert.Same(Crate("CrateLarge"), middle.largerObject);
        Assert.Same(Crate("CrateSmall"), middle.smallerObject);
        Assert.Same(Crate("Crate"), Crate("CrateLarge").Get<Destroyable>().smallerObject);
        Assert.Same(Crate("Crate"), Crate("CrateSmall").Get<Destroyable>().largerObject);
    }

    [Fact]
    public void FiringInTheRangeBreaksACrateAndScores()
    {
        var (host, _) = Open();
        host.Runtime.Scenes.LoadNow("Range");
        host.Step();
        var hud = host.Scene.FindWithTag("UserInterface").Get<UserInterface>();
        Assert.Equal("Score: --\nHigh Score: --\n", hud.scoreText.Text);
        Assert.False(hud.pauseMenu.ActiveSelf);

        // Aim the machine gun at a crate and hold fire until it breaks.
        var gun = host.Scene.FindByPath("/Player/Camera/MachineGun");
        // The ball gun is switched off first so that the fire button works only the machine gun.
        host.Scene.FindByPath("/Player/Camera/BallGun").SetActive(false);
        gun.SetActive(true);
        var crate = host.Scene.FindByPath("/Crate 1");
        var camera = host.Scene.FindByPath("/Player/Camera");
        var muzzle = gun.FindChild("Muzzle").Transform.Position;
        // The direction is measured from the muzzle, which sits away from the camera. Turning the
        // camera also swings the muzzle, so the aim is close, not exact.
        camera.Transform.Rotation = LookRotation(crate.Transform.Position - muzzle);
        // On a first visit the first press of fire only closes the controls card, however long it is held.
        var machineGun = gun.Get<Weapon>();
        int ammo = machineGun.defaultAmmo;
        host.Input.SetButton("Fire", true);
        host.Step(30);
        host.Input.SetButton("Fire", false);
        // The release needs a frame of its own, so that the next press counts as a new one.
        host.Step();
        Assert.False(host.Scene.FindWithTag("UserInterface").Get<ControlsCard>().Showing);
        Assert.Equal(ammo, machineGun.defaultAmmo);
        host.Input.SetButton("Fire", true);
        Assert.True(host.StepUntil(() => !crate.IsAlive, maxFrames: 600));
        // The crate is worth 10 and the range bonus comes on top, so only the lower bound is
        // fixed.
        Assert.True(hud.playerScore >= 10);
        Assert.StartsWith("Machine Gun: ", hud.weaponText.Text);
    }

    [Fact]
    public void TheMainMenuLeadsIntoTheRangeAndThePausePanelBackOut()
    {
        var (host, _) = Open();
        host.Runtime.Scenes.LoadNow("MainMenu");
        host.Step();
        var play = host.Scene.FindByPath("/Menu/Main/Levels/Range").Get<ButtonWidget>();
        play.Clicked.Invoke();
        host.Step();
        Assert.Equal("Range", host.Runtime.Scenes.ActiveSceneName);

        // The HUD is looked up after the switch because it belongs to the newly loaded scene.
        var hudObject = host.Scene.FindWithTag("UserInterface");
        hudObject.FindByPath("PauseButton").Get<ButtonWidget>().Clicked.Invoke();
        // Pausing takes effect within the click, with no step between. The later exit still
        // changes scene on the next step although time is stopped.
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
        Assert.True(hudObject.FindChild("PausePanel").ActiveSelf);
        hudObject.FindByPath("PausePanel/Exit").Get<ButtonWidget>().Clicked.Invoke();
        host.Step();
        Assert.Equal("MainMenu", host.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="direction"/>, with no roll.</summary>
    private static Quaternion LookRotation(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        // Yaw turns about the vertical axis from +Z towards +X: a direction of (1, 0, 1) gives 45
        // degrees.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        // The sign is flipped because a positive pitch looks down. A unit direction with Y of 0.5
        // gives -30 degrees, which is upwards.
        float pitch = -MathF.Asin(d.Y) * 180f / MathF.PI;
        return Rotations.FromEuler(pitch, yaw, 0f);
    }
}
