/*
 * Drives the player's weapon loadout through a headless host: set-up, switching by method call,
 * wheel, click and gamepad, pausing with its cursor handling, and ammo refills. A test builds a
 * PlayerRig, sets input or calls the loadout directly, steps frames where the behaviour runs per
 * frame, then reads back the active flags, weapon index, HUD lines, clock or screen. Settings and
 * pad mappings go in when the rig is built, whereas keys, buttons and the wheel are changed
 * between steps. Held input stays in force until a test clears it, so the order of these calls
 * matters.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Player;

public class CustomPlayerTests
{
    /// <summary>
    /// The order fixes the indices the tests expect. Three is the smallest count at which one step
    /// forward from 0 (to 1) and one step back (to 2) land on different guns.
    /// </summary>
    private static readonly string[] ThreeGuns = { "Ball Gun", "Machine Gun", "Gold Gun" };

    [Fact]
    public void SetUpActivatesTheFirstWeaponShowsItAndSetsGravity()
    {
        // No frame is stepped here, so set-up has to be complete by the time the rig is handed
        // over.
        var still = new PlayerRig(ThreeGuns);
        Assert.Equal(new[] { true, false, false }, still.Active);
        Assert.Equal("Ball Gun: 10", still.WeaponLine.Text);
        Assert.Equal(Vector3.Zero, still.Host.Runtime.Physics.Gravity);
        Assert.True(still.Host.Runtime.Screen.CursorLocked);

        var falling = new PlayerRig(useGravity: true);
        Assert.Equal(new Vector3(0, -9.81f, 0), falling.Host.Runtime.Physics.Gravity);
    }

    [Fact]
    public void SwitchingWrapsBothWays()
    {
        var rig = new PlayerRig(ThreeGuns);
        rig.Loadout.SwitchWeapons(true);
        // Back from the first is the last.
        Assert.Equal(new[] { false, false, true }, rig.Active);
        Assert.Equal("Gold Gun: 10", rig.WeaponLine.Text);
        // True steps back and false steps forward, so this goes from 2 past the end to 0, and the
        // next call reaches 1.
        rig.Loadout.SwitchWeapons(false);
        Assert.Equal(new[] { true, false, false }, rig.Active);
        rig.Loadout.SwitchWeapons(false);
        Assert.Equal(1, rig.Loadout.weaponIndex);
    }

    [Fact]
    public void ASingleWeaponSwitchesToItself()
    {
        var rig = new PlayerRig();
        rig.Loadout.SwitchWeapons(false);
        rig.Loadout.SwitchWeapons(true);
        // With one gun the old and new weapon are the same object, so a switch that turned the old
        // one off last would leave the player with nothing active.
        Assert.Equal(new[] { true }, rig.Active);
        Assert.Equal(0, rig.Loadout.weaponIndex);
    }

    /// <summary>
    /// The threshold is exclusive: exactly 0.7 either way does nothing, while 0.71 steps forward to
    /// 1 and -0.71 steps back from 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0)]
    [InlineData(-0.7f, 0)]
    [InlineData(0.71f, 1)]
    [InlineData(-0.71f, 2)]
    public void TheWheelSwitchesOnlyBeyondItsThreshold(float scroll, int expectedIndex)
    {
        var rig = new PlayerRig(ThreeGuns);
        rig.Host.BeforeFrame = _ => rig.Host.Input.ScrollWheel = scroll;
        rig.Host.Step();
        Assert.Equal(expectedIndex, rig.Loadout.weaponIndex);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void EachMouseSwitchIsOnOnlyWhenItsSettingIsOne(int? stored, int expectedIndex)
    {
        // A null leaves the key unset, which shows that a missing setting counts as on; a stored
        // value turns the switch on only if it is exactly 1, so 2 is off as well as 0.
        void Store(StoredSettings s, string key) { if (stored is int v) s.SetInt(key, v); }

        var wheel = new PlayerRig(ThreeGuns, settings: s => Store(s, "ScrollWheelWeaponSwitch"));
        wheel.Host.BeforeFrame = _ => wheel.Host.Input.ScrollWheel = 1f;
        wheel.Host.Step();
        Assert.Equal(expectedIndex, wheel.Loadout.weaponIndex);

        var click = new PlayerRig(ThreeGuns, settings: s => Store(s, "RightClickWeaponSwitch"));
        click.Host.Input.SetButton("SwitchWeapons", true);
        // Were the button read as held, three frames would step 0, 1, 2, 0 and the enabled cases
        // would end on 0 instead of 1.
        click.Host.Step(3);
        // Held for three frames, the button went down once.
        Assert.Equal(expectedIndex, click.Loadout.weaponIndex);
    }

    [Fact]
    public void OneFrameCanSwitchByGamepadClickAndWheelInTurn()
    {
        // Four guns leave room for three forward steps, 0 to 1 to 2 to 3; with three guns the last
        // step would wrap to 0 and look like no switch at all.
        var rig = new PlayerRig(new[] { "A", "B", "C", "D" }, padMap: new[] { "SwitchWeapons=332,,False,1" });
        rig.Host.Input.SetKey(KeyCode.JoystickButton2, true);
        rig.Host.Input.SetButton("SwitchWeapons", true);
        rig.Host.BeforeFrame = _ => rig.Host.Input.ScrollWheel = 1f;
        rig.Host.Step();
        Assert.Equal(3, rig.Loadout.weaponIndex);
    }

    [Fact]
    public void EscapeAndTheGamepadPauseAndPausedNothingActs()
    {
        var rig = new PlayerRig(ThreeGuns, padMap: new[] { "Pause=337,,False,1", "SwitchWeapons=332,,False,1" });
        rig.Press(KeyCode.Escape);
        Assert.Equal(0f, rig.Host.Runtime.Clock.TimeScale);
        Assert.True(rig.PauseMenu.ActiveSelf);
        // Pausing hands the cursor back to the player.
        Assert.False(rig.Host.Runtime.Screen.CursorLocked);
        Assert.True(rig.Host.Runtime.Screen.CursorVisible);

        // All three switch inputs are set before Escape goes down again. Had each acted, the index
        // would run 0, 1, 2, 1, so staying at 0 shows they were ignored.
        rig.Host.Input.SetKey(KeyCode.JoystickButton2, true);
        rig.Host.Input.SetButton("SwitchWeapons", true);
        rig.Host.BeforeFrame = _ => rig.Host.Input.ScrollWheel = -1f;
        rig.Press(KeyCode.Escape);
        // Paused, no key has any effect: Escape does not resume and nothing switches.
        Assert.Equal(0f, rig.Host.Runtime.Clock.TimeScale);
        Assert.Equal(0, rig.Loadout.weaponIndex);

        // Play is restored by hand and every earlier input released, so the pause that follows can
        // only come from the gamepad button.
        rig.Host.Runtime.Clock.TimeScale = 1f;
        rig.PauseMenu.SetActive(false);
        rig.Host.BeforeFrame = null;
        rig.Host.Input.SetButton("SwitchWeapons", false);
        rig.Host.Input.SetKey(KeyCode.JoystickButton2, false);
        rig.Press(KeyCode.JoystickButton7);
        Assert.Equal(0f, rig.Host.Runtime.Clock.TimeScale);
        Assert.True(rig.PauseMenu.ActiveSelf);
    }

    [Fact]
    public void WithAMouseTheCursorIsFreeWhilePausedAndCapturedAgainOnResume()
    {
        var rig = new PlayerRig(ThreeGuns);
        var screen = rig.Host.Runtime.Screen;
        rig.Press(KeyCode.Escape);
        Assert.False(screen.CursorLocked);
        // Only the clock changes, not the menu: the cursor follows the time scale and is captured
        // again on the next frame.
        rig.Host.Runtime.Clock.TimeScale = 1f;
        rig.Host.Step();
        // Back in play the mouse looks again instead of running into the window's edge.
        Assert.True(screen.CursorLocked);
        Assert.False(screen.CursorVisible);
        // A pause that the loadout did not open (the level-end panel) frees the cursor too.
        rig.Host.Runtime.Clock.TimeScale = 0f;
        rig.Host.Step();
        Assert.False(screen.CursorLocked);
        Assert.True(screen.CursorVisible);
    }

    [Fact]
    public void WithoutAMouseOnlyEscapeAndTheGamepadAct()
    {
        var rig = new PlayerRig(ThreeGuns, mouse: false, padMap: new[] { "SwitchWeapons=332,,False,1" });
        Assert.False(rig.Host.Runtime.Screen.CursorLocked);
        rig.Host.Input.SetButton("SwitchWeapons", true);
        rig.Host.BeforeFrame = _ => rig.Host.Input.ScrollWheel = 1f;
        rig.Host.Step();
        Assert.Equal(0, rig.Loadout.weaponIndex);

        // The click button and wheel are still applied during this press, so an index of exactly 1
        // shows that the gamepad alone switched.
        rig.Press(KeyCode.JoystickButton2);
        Assert.Equal(1, rig.Loadout.weaponIndex);
        rig.Press(KeyCode.Escape);
        Assert.Equal(0f, rig.Host.Runtime.Clock.TimeScale);
        // The cursor is left alone without a mouse.
        Assert.True(rig.Host.Runtime.Screen.CursorVisible);
    }

    [Fact]
    public void APickupForAnotherWeaponRefillsItAndKeepsTheCurrentOneShown()
    {
        var rig = new PlayerRig(ThreeGuns);
        var pickup = AddPickup(rig, "Gold Gun", 25);
        rig.Host.Step(3);
        Assert.False(pickup.IsAlive);
        // The 25 is added to the 10 the gun already had, though it is not the active one.
        Assert.Equal(35, rig.Weapons[2].defaultAmmo);
        Assert.Equal(new[] { true, false, false }, rig.Active);
        Assert.Equal("Ball Gun: 10", rig.WeaponLine.Text);
        Assert.Equal("Picked up Gold Gun ammo", rig.MessageLine.Text);
        // The message clears itself with time, so the wait runs a little past two seconds.
        rig.Host.StepSeconds(2.1f);
        Assert.Equal("", rig.MessageLine.Text);
    }

    [Fact]
    public void APickupForAWeaponNotCarriedIsRemovedAndChangesNothing()
    {
        var rig = new PlayerRig(ThreeGuns);
        // Names are matched by exact case, so this finds no weapon, yet the pickup is still used
        // up.
        var pickup = AddPickup(rig, "gold gun", 25);
        rig.Host.Step(3);
        Assert.False(pickup.IsAlive);
        Assert.All(rig.Weapons, w => Assert.Equal(10, w.defaultAmmo));
        Assert.True(string.IsNullOrEmpty(rig.MessageLine.Text));
    }

    [Fact]
    public void OfTwoWeaponsWithOneNameOnlyTheFirstIsRefilled()
    {
        var rig = new PlayerRig(new[] { "Ball Gun", "Twin", "Twin" });
        rig.Loadout.AddAmmo("Twin", 5);
        Assert.Equal(new[] { 10, 15, 10 }, rig.Weapons.Select(w => w.defaultAmmo));
        Assert.Equal(new[] { true, false, false }, rig.Active);
    }

    /// <summary>
    /// Placed right on the player as a trigger, so the refill comes through the overlap during the
    /// following steps, not through a direct call to AddAmmo. The object is returned so a test can
    /// check that it was removed.
    /// </summary>
    private static SceneObject AddPickup(PlayerRig rig, string weapon, int amount)
    {
        var pickup = rig.Host.Scene.CreateObject("Pickup");
        pickup.Transform.Position = rig.Player.Transform.Position;
        pickup.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        pickup.AddComponent(new AmmoPickup { targetWeapon = weapon, addAmmo = amount });
        return pickup;
    }
}
