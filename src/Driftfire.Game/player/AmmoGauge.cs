using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Feeds a HUD bar with the current gun's ammunition: full at the count the gun started the level
/// with (refills beyond that keep it full), empty when the gun is dry; a gun that never runs dry
/// shows full.
/// </summary>
public sealed class AmmoGauge : Behaviour
{
    public HealthBar bar;

    private CustomPlayer loadout;
    private readonly Dictionary<Weapon, int> startingAmmo = new();

    protected override void OnBeforeFirstFrame()
    {
        loadout = FindWithTag(GameTags.Player)?.Get<CustomPlayer>();
        if (loadout == null) return;
        foreach (var weapon in loadout.weapons) startingAmmo[weapon] = weapon.defaultAmmo;
    }

    protected override void OnFrame()
    {
        if (loadout == null || loadout.weapons.Count == 0) return;
        var weapon = loadout.weapons[loadout.weaponIndex];
        bar.UpdateBar(Fraction(weapon));
    }

    private float Fraction(Weapon weapon)
    {
        if (weapon.weaponInfAmmo) return 1f;
        int full = startingAmmo.TryGetValue(weapon, out var start) ? start : weapon.defaultAmmo;
        if (full <= 0) return weapon.defaultAmmo > 0 ? 1f : 0f;
        return weapon.defaultAmmo / (float)full;
    }
}
