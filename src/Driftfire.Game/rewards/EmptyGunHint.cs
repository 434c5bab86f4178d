using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Tells the player that the gun in hand is empty: each pull of the trigger on an empty gun
/// plays a dry click, and the HUD says where ammunition comes from (not more often than every
/// few seconds, so holding the trigger does not flood the message line).
/// </summary>
public sealed class EmptyGunHint : Behaviour
{
    public UserInterface userInterface;
    public AudioSource dryClick;
    public string hint = "Out of ammo! Grab an ammo pickup, or watch a video for a refill";
    public float hintSeconds = 2.5f;
    /// <summary>Real seconds before the hint shows again.</summary>
    public float hintInterval = 4f;

    private CustomPlayer loadout;
    private bool triggerWasPulled;
    private float nextHintAt = float.NegativeInfinity;

    protected override void OnBeforeFirstFrame() => loadout = FindWithTag(GameTags.Player)?.Get<CustomPlayer>();

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f || loadout == null || !loadout.Object.Exists() || loadout.weapons.Count == 0) return;
        var gun = loadout.weapons[Math.Clamp(loadout.weaponIndex, 0, loadout.weapons.Count - 1)];
        bool pulled = gun != null && gun.Object.ActiveInHierarchy && gun.FireHeld();
        bool newPull = pulled && !triggerWasPulled;
        triggerWasPulled = pulled;
        if (!newPull || gun.weaponInfAmmo || gun.defaultAmmo >= 1) return;
        dryClick?.Play();
        if (Time.RealTime < nextHintAt) return;
        nextHintAt = Time.RealTime + hintInterval;
        userInterface.SetMessage(hint, hintSeconds);
    }
}
