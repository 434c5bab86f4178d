/*
 * Loads the ZeroGWorld level in a playground session and checks its content without playing it.
 * One test compares the guns with the pickups and looks at gravity, sky, sun and HUD; the other
 * measures teleporter arrival points against the pads.
 */
using Driftfire.Game;
using Driftfire.Tests.Playground;

namespace Driftfire.Tests.ZeroG;

/// <summary>The zero-gravity station as shipped: what is in the level before the first shot.</summary>
public class ZeroGWorldContentTests
{
    [Fact]
    public void TheStationFloatsWithEveryGunAPickupForEachAndALightedStarrySky()
    {
        var s = new PlaygroundSession(scene: "ZeroGWorld");
        Assert.Empty(s.Errors);
        Assert.Equal(Vector3.Zero, s.Host.Runtime.Physics.Gravity);
        Assert.Equal(16, s.Loadout.weapons.Count);
        var pickups = s.Scene.AllObjects().Select(o => o.Get<AmmoPickup>()).Where(p => p != null).Select(p => p.targetWeapon);
        // Both lists are sorted, so placement order is irrelevant, but a missing, extra or
        // duplicated pickup fails.
        Assert.Equal(s.Loadout.weapons.Select(w => w.weaponName).Order(), pickups.Order());
        var sky = s.Scene.AllObjects().Select(o => o.Get<Sky>()).Single(x => x != null);
        Assert.True(sky.Stars > 0f);
        Assert.NotNull(s.Host.Runtime.Rendering.Sun);
        Assert.NotNull(s.Hud);
    }

    [Fact]
    public void EveryPadLeadsToAMarkerOutsideEveryPadSoNoJumpEndsInAnotherJump()
    {
        var s = new PlaygroundSession(scene: "ZeroGWorld");
        var pads = s.Scene.AllObjects().Select(o => o.Get<Teleporter>()).Where(t => t != null).ToList();
        // The exact count also keeps the loops below from passing on an empty list.
        Assert.Equal(8, pads.Count);
        foreach (var pad in pads)
        {
            Assert.NotNull(pad.targetPosition);
            var arrival = pad.targetPosition.Transform.Position;
            // The pad itself is included, so its marker may not lie in its own box either.
            foreach (var other in pads)
            {
                var local = arrival - other.Transform.Position;
                // Half the box plus 1.5 on each axis: a pad 2 wide keeps arrivals 2.5 from its
                // centre along that axis.
                var half = other.Object.Get<BoxCollider>().Size / 2f + new Vector3(1.5f);
                bool inside = MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
                Assert.False(inside, $"{pad.Object.Name} lands the player in {other.Object.Name}");
            }
        }
    }
}
