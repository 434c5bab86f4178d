/*
 * Checks that the player, its weapons and the ammunition pickups in the content fit together. The
 * first test inspects template prototypes without a scene; the others use LoadRange to run the
 * Range scene and observe the player and HUD over real frames. The flight test relies on the look
 * and speed factors that Player3DTests pins down.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Player;

/// <summary>The shipped player and ammunition templates, loaded from content/ with no window.</summary>
public class PlayerContentTests
{

    /// <summary>
    /// Each call gets a fresh data folder, so no stored setting or score carries over from another
    /// run. The joystick names are set before the scene loads, so its first frame already sees
    /// them; with no argument the list is empty and no pad is plugged in.
    /// </summary>
    private static HeadlessHost LoadRange(params string[] joysticks)
    {
        var host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = Directory.CreateTempSubdirectory("driftfire-range").FullName,
            Log = new GameLog(false),
            WriteLogFile = false,
        });
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Player3D).Assembly);
        host.Input.JoystickNames = joysticks;
        host.Runtime.Scenes.LoadNow("Range");
        host.Step();
        return host;
    }

    [Fact]
    public void ThePlayerTemplateCarriesTheWholeRigAndItsWeaponsNameIt()
    {
        var library = ContentLibrary.Open(new HeadlessHost().Runtime, ContentFolder.Find(), typeof(Player3D).Assembly);
        var player = library.FindTemplate("Player").Prototype;
        Assert.Equal("Player", player.Tag);
        Assert.NotNull(player.Get<RigidBody>());
        Assert.NotNull(player.Get<Collider>());
        Assert.NotNull(player.Get<CharacterController>());
        Assert.NotNull(player.Get<ConfiguredJoystick>());
        Assert.NotNull(player.Get<Player3D>());
        var sticks = player.Get<InstantJoystick>();
        Assert.NotNull(sticks.leftJoystickImage);
        Assert.NotNull(sticks.rightJoystickImage);
        var loadout = player.Get<CustomPlayer>();
        // Assert.All passes on an empty list, so this check has to come first for the next one to
        // mean anything.
        Assert.NotEmpty(loadout.weapons);
        Assert.All(loadout.weapons, w => Assert.Same(player, w.parent));
        Assert.NotNull(player.FindByPath("Camera").Get<Camera>());

        // Pickup and weapon are tied only by the name text, so renaming a weapon in one place
        // breaks its refill.
        foreach (var name in new[] { "BallGunAmmo", "MachineGunAmmo", "LaserPusherAmmo", "LaserPullerAmmo", "CuttingLaserAmmo", "GoldGunAmmo" })
        {
            var pickup = library.FindTemplate(name).Prototype;
            Assert.True(pickup.Get<Collider>().IsTrigger);
            // Each pickup refills a weapon the player carries.
            Assert.Contains(loadout.weapons, w => w.weaponName == pickup.Get<AmmoPickup>().targetWeapon);
        }
    }

    [Fact]
    public void InTheRangeThePlayerFliesTurnsAndPicksUpAmmunition()
    {
        var host = LoadRange();
        Assert.Empty(host.Log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text));
        var player = host.Scene.FindWithTag("Player");
        var loadout = player.Get<CustomPlayer>();
        Assert.Equal("Ball Gun: 200", host.Scene.FindWithTag("UserInterface").Get<UserInterface>().weaponText.Text);

        // Turn to face the ball ammunition and fly into it.
        var pickup = host.Scene.FindByPath("/Ball Ammo");
        var offset = pickup.Transform.Position - player.Transform.Position;
        float yaw = MathF.Atan2(offset.X, offset.Z) * Rotations.RadToDeg;
        // One unit of mouse movement turns 0.5 × 3 = 1.5° at the default sensitivity, so a 90°
        // turn needs 60. The yaw is measured from +z, which relies on the player starting
        // unturned. The hook is removed after one frame, or the player would keep turning.
        host.BeforeFrame = _ => host.Input.SetAxis("Mouse X", yaw / 1.5f);
        host.Step();
        host.BeforeFrame = null;
        Assert.True(Vector3.Dot(Vector3.Normalize(offset), player.Transform.Forward) > 0.999f);
        host.Input.SetAxis("Vertical", 1f);
        // At 10 units a second and 60 frames a second, 300 frames allow about 50 units of flight.
        Assert.True(host.StepUntil(() => !pickup.IsAlive, maxFrames: 300));
        Assert.Equal(250, loadout.weapons[0].defaultAmmo);
    }

    [Fact]
    public void TheHudsGamepadIconShowsWhileAPadIsPluggedIn()
    {
        var host = LoadRange("Range Pad");
        var icon = host.Scene.FindWithTag("UserInterface").Get<UserInterface>().gamePad;
        Assert.True(icon.ActiveSelf);
        host.Input.JoystickNames = Array.Empty<string>();
        // The HUD is given 5.1 seconds to notice the missing pad; nothing is asked of it sooner.
        host.StepSeconds(5.1f);
        Assert.False(icon.ActiveSelf);
    }
}
