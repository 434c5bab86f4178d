using Driftfire.Game;

namespace Driftfire.Tests.Playground;

/// <summary>The Playground on a device without a mouse: the on-screen buttons fire and switch guns.</summary>
public class TouchPlayTests
{
    [Fact]
    public void WithoutAMouseTheOnScreenButtonsFireAndSwitchGuns()
    {
        var host = new HeadlessHost();
        host.Runtime.Screen.Width = 1280;
        host.Runtime.Screen.Height = 720;
        host.Input.MousePresent = false;
        host.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1);
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(CustomPlayer).Assembly);
        host.Runtime.Scenes.LoadNow("Playground");
        host.Step(2);
        var hud = host.Scene.FindWithTag("UserInterface");
        var loadout = host.Scene.FindWithTag("Player").Get<CustomPlayer>();
        var ui = host.Runtime.Canvases;
        Vector2 Centre(string button) => hud.FindByPath("TouchControls/" + button).Get<ButtonWidget>().ScreenRect.Center;

        // The buttons show on a touch device.
        Assert.True(hud.FindChild("TouchControls").ActiveInHierarchy);

        // Holding the fire button fires the gun in hand.
        var ballGun = loadout.weapons[loadout.weaponIndex];
        int before = ballGun.defaultAmmo;
        ui.UpdatePointer(Centre("Fire"), true);
        host.Step(30);
        ui.UpdatePointer(Centre("Fire"), false);
        host.Step();
        Assert.True(ballGun.defaultAmmo < before);

        // The arrows go to the next gun and back again.
        int first = loadout.weaponIndex;
        ui.UpdatePointer(Centre("NextWeapon"), true);
        ui.UpdatePointer(Centre("NextWeapon"), false);
        Assert.Equal(first + 1, loadout.weaponIndex);
        ui.UpdatePointer(Centre("PreviousWeapon"), true);
        ui.UpdatePointer(Centre("PreviousWeapon"), false);
        Assert.Equal(first, loadout.weaponIndex);
        Assert.DoesNotContain(host.Log.Lines, l => l.level == LogLevel.Error);
    }
}
