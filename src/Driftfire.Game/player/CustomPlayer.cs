using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The player's loadout: the weapons in switching order with exactly one active, switching on
/// request, pausing from the keyboard or gamepad, refills from pickups and the rewarded video,
/// and the level's gravity. Also holds the teleporter's cooldown for the player.
/// </summary>
public sealed class CustomPlayer : Behaviour
{
    private const float PickupMessageSeconds = 2f;
    private const float WheelThreshold = 0.7f;

    public List<Weapon> weapons = new();

    /// <summary>The HUD; found by its tag at set-up.</summary>
    public SceneObject userInterface;

    public SceneObject flashlight;

    /// <summary>Game time before which a teleporter does not move the player again.</summary>
    public float nextTeleportTime;

    /// <summary>Whether the level has gravity (9.81 down) or none.</summary>
    public bool useGravity;

    public int weaponIndex;
    public ConfiguredJoystick gamePad;

    /// <summary>The stored "RightClickWeaponSwitch"; exactly 1 turns the mouse-button switch on.</summary>
    public int useRightClickWeaponSwitch;

    /// <summary>The stored "ScrollWheelWeaponSwitch"; exactly 1 turns the wheel switch on.</summary>
    public int useScrollWheelWeaponSwitch;

    private Weapon Current => weapons[weaponIndex];
    private UserInterface Hud => userInterface.Get<UserInterface>();
    private string CurrentWeaponText => Weapon.WeaponText(Current.weaponName, Current.defaultAmmo);

    protected override void OnBeforeFirstFrame()
    {
        gamePad = Object.Get<ConfiguredJoystick>();
        Physics.Gravity = useGravity ? new Vector3(0f, -9.81f, 0f) : Vector3.Zero;
        useRightClickWeaponSwitch = Settings.Read(StoredKeys.RightClickWeaponSwitch);
        useScrollWheelWeaponSwitch = Settings.Read(StoredKeys.ScrollWheelWeaponSwitch);
        userInterface = FindWithTag(GameTags.UserInterface);
        photoMode = userInterface?.Get<PhotoMode>();
        foreach (var weapon in weapons) weapon.Object.SetActive(false);
        Current.Object.SetActive(true);
        Hud.SetWeaponText(CurrentWeaponText);
        if (Input.MousePresent)
        {
            Screen.CursorLocked = true;
            Screen.CursorVisible = false;
        }
    }

    protected override void OnFrame()
    {
        if (Input.MousePresent) CursorFollowsPause();
        if (Time.TimeScale == 0f) return;
        if (gamePad.ButtonValid(ControlTable.SwitchWeapons) && gamePad.GetButtonDown(ControlTable.SwitchWeapons)) SwitchWeapons(false);
        if (gamePad.ButtonValid(ControlTable.Pause) && gamePad.GetButtonDown(ControlTable.Pause)) Pause();
        if (Input.MousePresent)
        {
            if (useRightClickWeaponSwitch == 1 && Input.GetButtonDown(Buttons.SwitchWeapons)) SwitchWeapons(false);
            if (useScrollWheelWeaponSwitch == 1)
            {
                if (Input.ScrollWheel > WheelThreshold) SwitchWeapons(false);
                else if (Input.ScrollWheel < -WheelThreshold) SwitchWeapons(true);
            }
        }
        // Escape unless the player bound pause to other keys.
        if (Input.GetBindingDown(KeyBindings.Pause)) Pause();
    }

    private PhotoMode photoMode;

    /// <summary>
    /// With a mouse, the cursor is free while the game stands still (whatever paused it, the
    /// level-end panel included, but not photo mode's flying camera) or a HUD dialog asks
    /// something, so the buttons can be clicked, and captured again for looking once play
    /// resumes; a cursor left free would stop the view at the window's edge.
    /// </summary>
    private void CursorFollowsPause()
    {
        bool playing = (Time.TimeScale != 0f && !HudDialogOpen) || (photoMode != null && photoMode.IsOn);
        if (Screen.CursorLocked == playing) return;
        Screen.CursorLocked = playing;
        Screen.CursorVisible = !playing;
    }

    private bool HudDialogOpen => userInterface.Exists() && userInterface.Get<AdCanvas>() is { DialogOpen: true };

    private void Pause()
    {
        if (Input.MousePresent)
        {
            Screen.CursorLocked = false;
            Screen.CursorVisible = true;
        }
        Hud.PauseButtonClick();
    }

    /// <summary>Makes the next weapon current, or the previous one when going back, wrapping at both ends.</summary>
    public void SwitchWeapons(bool back)
    {
        Current.Object.SetActive(false);
        if (back)
        {
            weaponIndex--;
            if (weaponIndex < 0) weaponIndex = weapons.Count - 1;
        }
        else
        {
            weaponIndex++;
            if (weaponIndex == weapons.Count) weaponIndex = 0;
        }
        Hud.SetWeaponText(CurrentWeaponText);
        Current.Object.SetActive(true);
    }

    /// <summary>Refills the first weapon of that name; a name no weapon bears changes nothing.</summary>
    public void AddAmmo(string targetWeapon, int ammoAmount)
    {
        var weapon = weapons.Find(w => string.Equals(w.weaponName, targetWeapon, StringComparison.Ordinal));
        if (weapon == null) return;
        Hud.SetMessage("Picked up " + targetWeapon + " ammo", PickupMessageSeconds);
        weapon.Object.SetActive(true);
        weapon.defaultAmmo += ammoAmount;
        weapon.Object.SetActive(false);
        Hud.SetWeaponText(CurrentWeaponText);
        Current.Object.SetActive(true);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var pickup = other.Object.Get<AmmoPickup>();
        if (pickup == null) return;
        AddAmmo(pickup.targetWeapon, pickup.addAmmo);
        Destroy(other.Object);
    }
}
