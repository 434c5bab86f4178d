using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>An ammunition pickup: the weapon it refills, by name, and by how much. The player's loadout does the rest on contact.</summary>
public sealed class AmmoPickup : Behaviour
{
    public int addAmmo;

    /// <summary>The weaponName of the weapon to refill.</summary>
    public string targetWeapon;
}
