/*
 * Runs a black hole for three seconds over a floor that has no RigidBody and beside a crate that
 * has one, then checks that the floor still exists and the crate does not.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Gadgets;

public class HoleSceneryTests
{
    [Fact]
    public void AHoleOpeningAgainstTheFloorLeavesTheFloorStanding()
    {
        SceneObject floor = null, crate = null;
        var wells = Wells.Create((w, scene) =>
        {
            floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -1, 0);
            // The slab fills y -1.5 to -0.5, so the core, radius 1 about the origin, cuts into it.
            floor.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
            crate = Wells.Crate(scene, "Crate", new Vector3(3, 0.5f, 0));
            Wells.Hole(scene, new Vector3(0, 0, 0), pullForce: 600f);
        });
        wells.Host.StepSeconds(3f);
        // The core swallows bodies that fall in; the scenery it touches stays.
        Assert.True(floor.Exists());
        Assert.False(crate.Exists());
    }
}
