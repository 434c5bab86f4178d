/*
 * Checks which bodies gravity fields, black holes and white holes act on, and how: pull direction,
 * reach, the gravity switch, waking and removal. Each test places its objects inside the
 * Wells.Create callback, steps the host and reads velocity, UseGravity, sleeping or IsAlive. World
 * gravity is off unless a test asks for it, so in most cases a change in velocity comes from the
 * field or hole alone.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Gadgets;

public class GravityWellTests
{
    [Fact]
    public void ABodyOnTheTargetGetsNoPushButStillGetsGravityAndWakes()
    {
        // Assigned inside the callback and read after it, which is why these locals are declared
        // outside and start as null.
        SceneObject crate = null;
        // The crate sits on the field's plane (x = 0), so its target is its own position.
        var wells = Wells.Create((w, scene) =>
        {
            Wells.Field(scene, Vector3.Zero, new Vector3(10, 10, 10), axis: 0);
            crate = Wells.Crate(scene, "Crate", new Vector3(0, 4, 4));
        });
        wells.Host.Step(10);
        var body = crate.Get<RigidBody>();
        // UseGravity is on and yet the velocity stays exactly zero, because this world has no
        // gravity of its own. The switch and the motion therefore have to be checked separately.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(body.UseGravity);
        Assert.False(crate.Get<Destroyable>().sleeping);
        Assert.False(body.IsSleeping);
    }

    /// <summary>
    /// The second number is the index into X, Y, Z that should move. Axis 1 pulls along z and axis
    /// 2 along y, not in the usual order, and 7 behaves like 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(7, 1)]
    public void TheFieldPullsAlongItsChosenAxisOnly(int axis, int pulledComponent)
    {
        SceneObject crate = null;
        var wells = Wells.Create((w, scene) =>
        {
            Wells.Field(scene, Vector3.Zero, new Vector3(10, 10, 10), axis);
            // Placed 3 units off on all three axes, so a pull along a wrong one would show as
            // well. The right one must come out negative, towards the plane at 0.
            crate = Wells.Crate(scene, "Crate", new Vector3(3, 3, 3), destroyable: false);
        });
        wells.Host.Step(15);
        var v = crate.Get<RigidBody>().Velocity;
        float[] parts = { v.X, v.Y, v.Z };
        // Towards the plane through the field along that axis, and not at all along the other two.
        Assert.True(parts[pulledComponent] < -0.5f, $"velocity {v}");
        for (int i = 0; i < 3; i++)
            if (i != pulledComponent) Assert.Equal(0f, parts[i], 3);
    }

    /// <summary>
    /// At x = 0 the body is already on the plane, so nothing at all may move it. At x = 3 it must
    /// be drawn back along x alone.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void ABodyWithAnOffsetChildColliderIsStillPulledAlongTheAxisOnly(float x)
    {
        SceneObject crate = null;
        var wells = Wells.Create((w, scene) =>
        {
            Wells.Field(scene, Vector3.Zero, new Vector3(10, 10, 10), axis: 0);
            crate = Wells.Crate(scene, "Crate", new Vector3(x, 0, 0), destroyable: false);
            var part = scene.CreateObject("Part", crate);
            // Sits 2 units above the body's own centre, so a pull worked out from the collider's
            // position would gain a y part.
            part.Transform.LocalPosition = new Vector3(0, 2, 0);
            part.AddComponent(new BoxCollider { Size = Vector3.One });
        });
        wells.Host.Step(15);
        var v = crate.Get<RigidBody>().Velocity;
        // The part's offset from the body does not tilt the pull: it stays towards the field's plane along x.
        Assert.Equal(0f, v.Y, 3);
        Assert.Equal(0f, v.Z, 3);
        if (x == 0f) Assert.Equal(0f, v.X, 3);
        else Assert.True(v.X < -0.5f, $"velocity {v}");
    }

    /// <summary>
    /// Along x a scale of 1 still reaches the crate at 25, while along y a scale of 2 does not
    /// reach the one at 6.
    /// </summary>
    [Fact]
    public void TheFieldReaches30AlongXWhateverItsScaleAndItsScaleAlongYAndZ()
    {
        SceneObject wide = null, high = null;
        var wells = Wells.Create((w, scene) =>
        {
            Wells.Field(scene, Vector3.Zero, new Vector3(1, 2, 2), axis: 0);
            wide = Wells.Crate(scene, "Wide", new Vector3(25, 0, 0), destroyable: false);
            high = Wells.Crate(scene, "High", new Vector3(0, 6, 0), destroyable: false);
        });
        wells.Host.Step(10);
        Assert.True(wide.Get<RigidBody>().Velocity.X < -0.5f);
        Assert.Equal(Vector3.Zero, high.Get<RigidBody>().Velocity);
        // The crate started without gravity, and a field switches it on for bodies it holds, so
        // this shows that the field never touched it.
        Assert.False(high.Get<RigidBody>().UseGravity);
    }

    [Fact]
    public void ThePlayerIsNeverPulledSwitchedOrSwallowed()
    {
        var wells = Wells.Create((w, scene) =>
        {
            w.Player.Transform.Position = new Vector3(0.5f, 0, 0);
            Wells.Field(scene, Vector3.Zero, new Vector3(10, 10, 10), axis: 0);
            // The force of 500 makes even a brief pull on the player visible in its velocity.
            Wells.Hole(scene, Vector3.Zero, pullForce: 500f);
            Wells.Hole(scene, new Vector3(0, 0, 0.5f), white: true, pullForce: 500f);
        });
        // A black hole's core removes a body one second after it enters, so 2 s leaves time for a
        // wrongful removal to happen.
        wells.Host.StepSeconds(2f);
        var body = wells.Player.Get<RigidBody>();
        // The player stands inside a field, a black hole's core and a white hole, and nothing touches it.
        Assert.True(wells.Player.IsAlive);
        Assert.False(body.UseGravity);
        Assert.Equal(0f, body.Velocity.Length(), 3);
    }

    [Fact]
    public void ABurstingShotFloatsInABlackHoleWhileOtherBodiesFall()
    {
        SceneObject shot = null, crate = null;
        var wells = Wells.Create((w, scene) =>
        {
            Wells.Hole(scene, Vector3.Zero);
            shot = scene.CreateObject("Shot");
            shot.Transform.Position = new Vector3(5, 0, 0);
            shot.AddComponent(new RigidBody { UseGravity = true });
            shot.AddComponent(new SphereCollider { Radius = 0.2f });
            // The destroyOnShotHit flag marks the shot as a bursting one. Its gravity starts on,
            // so finding it off later proves that the hole switched it.
            shot.AddComponent(new Shot { destroyOnShotHit = true, autoDestroyShot = false });
            crate = Wells.Crate(scene, "Crate", new Vector3(-5, 0, 0));
        }, worldGravity: true);
        wells.Host.Step(20);
        Assert.False(shot.Get<RigidBody>().UseGravity);
        Assert.True(crate.Get<RigidBody>().UseGravity);
        // The shot only drifts towards the centre; the crate falls as it is drawn in.
        Assert.Equal(0f, shot.Get<RigidBody>().Velocity.Y, 2);
        Assert.True(crate.Get<RigidBody>().Velocity.Y < -1f);
        Assert.False(crate.Get<Destroyable>().sleeping);
    }

    [Fact]
    public void APadInAWhiteHoleLosesGravityAtOnceAndIsNotWoken()
    {
        SceneObject pad = null;
        var wells = Wells.Create((w, scene) =>
        {
            Wells.Hole(scene, Vector3.Zero, white: true);
            pad = Wells.Crate(scene, "Pad", new Vector3(4, 0, 0), useGravity: true);
            // The tag is set before the first step, so the hole meets the crate as a pad. An
            // untagged crate would be woken and keep its gravity until a delay had passed.
            pad.Tag = "Pad";
        }, worldGravity: true);
        wells.Host.Step(2);
        Assert.False(pad.Get<RigidBody>().UseGravity);
        Assert.True(pad.Get<Destroyable>().sleeping);
    }

    [Fact]
    public void ABlackHolesCoreRemovesWhatEntersOneSecondLaterAndAWhiteHolesNothing()
    {
        SceneObject swallowed = null, spared = null;
        var wells = Wells.Create((w, scene) =>
        {
            Wells.Hole(scene, Vector3.Zero);
            swallowed = Wells.Crate(scene, "Swallowed", new Vector3(0, 0, 0.5f));
            // Stands 50 units away so that neither hole's core can act on the other's crate.
            Wells.Hole(scene, new Vector3(50, 0, 0), white: true);
            spared = Wells.Crate(scene, "Spared", new Vector3(50, 0, 0.5f));
        });
        wells.Host.StepSeconds(0.9f);
        Assert.True(swallowed.IsAlive);
        // Brings the total to 1.1 s, just past the one-second delay, while the check before it at
        // 0.9 s falls just short.
        wells.Host.StepSeconds(0.2f);
        Assert.False(swallowed.IsAlive);
        Assert.True(spared.IsAlive);
    }

    /// <summary>
    /// The delay depends on the scene's name, 30 s in one and 15 s in the other, so the scene is
    /// created under that name.
    /// </summary>
    [Theory]
    [InlineData("ZeroGWorld 2", 30f)]
    [InlineData("Level 2", 15f)]
    public void AWhiteHoleStopsDestroyableObjectsAfterItsDelay(string level, float delay)
    {
        SceneObject crate = null;
        BlackHole hole = null;
        var wells = Wells.Create((w, scene) =>
        {
            hole = Wells.Hole(scene, Vector3.Zero, white: true);
            crate = Wells.Crate(scene, "Crate", new Vector3(6, 0, 0), useGravity: true);
        }, sceneName: level);
        var body = crate.Get<RigidBody>();
        wells.Host.StepSeconds(delay - 0.3f);
        // Woken at once, it keeps its gravity until the delay has passed since it first came in range.
        Assert.False(crate.Get<Destroyable>().sleeping);
        Assert.True(body.UseGravity);
        // Steps from 0.3 s before the delay to 0.2 s after it. In the 30 s case the hole has
        // already gone by then, so the switch-off must not depend on it still being there.
        wells.Host.StepSeconds(0.5f);
        Assert.False(body.UseGravity);
        // The hole itself lives 15 s whatever the level: its lifetime was set when it was made.
        Assert.False(hole.Object.IsAlive);
    }
}
