/*
 * Checks that scene objects and the physics engine stay in agreement when game code moves,
 * reparents, clones or turns them. Each test builds a PhysicsScene, changes a Transform or the
 * hierarchy between steps, then steps and reads the result back through transforms, bodies or ray
 * queries. The step after a change matters, because that is where the tests expect the engine to
 * have taken it over.
 */
using static Driftfire.Tests.Physics.PhysicsScene;

namespace Driftfire.Tests.Physics;

public class SyncTests
{
    [Fact]
    public void MovesByGameCodeReachBodiesAndStaticCollidersBeforeTheNextStep()
    {
        SceneObject ball = null, wall = null;
        var world = new PhysicsScene(w =>
        {
            ball = w.Ball("Ball", Vector3.Zero, 0.5f);
            ball.Get<RigidBody>().UseGravity = false;
            wall = w.Box("Wall", new Vector3(0, 0, 50), Vector3.One);
        });
        ball.Transform.Position = new Vector3(0, 0, 20);
        wall.Transform.Position = new Vector3(0, 0, 30);
        world.Step();
        // The body was teleported, not dragged back by the engine, and the wall answers rays where it now stands.
        Assert.Equal(20f, ball.Transform.Position.Z, 4);
        var hits = new List<RayHit>();
        // The ray starts beyond the ball at z = 20 and ends at 35, so it can meet the wall only at
        // its new place; the old one at 50 is out of reach.
        world.Physics.RaycastAll(new Vector3(0, 0, 25), Vector3.UnitZ, 10, PhysicsWorld.AllLayers, hits);
        Assert.Equal(29.5f, Assert.Single(hits).Point.Z, 3);
    }

    [Fact]
    public void TriangleMeshGroundHoldsBodiesAndRaysHitItsTopFace()
    {
        SceneObject ball = null;
        var world = new PhysicsScene(w =>
        {
            var ground = w.Scene.CreateObject("Ground");
            ground.Transform.LocalScale = new Vector3(10, 1, 10);
            var mesh = ground.AddComponent(new MeshCollider());
            // Both triangles are wound so that the cross product of their edges points up, towards
            // the falling ball. The corners at 1 become 10 through the object's scale, and only
            // that puts ground under the ball at x = 5.
            mesh.SetMesh(
                new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
                new[] { 0, 2, 1, 0, 3, 2 });
            ball = w.Ball("Ball", new Vector3(5, 2, 5), 0.5f);
        });
        world.Step(150);
        // The scaled mesh reaches x = 5; the ball rests on it.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        var hits = new List<RayHit>();
        // The point (-8, -2) lies inside one triangle, off the diagonal the two share, so a single
        // hit is expected. It is also well clear of the ball.
        Assert.Equal(1, world.Physics.RaycastAll(new Vector3(-8, 5, -2), -Vector3.UnitY, 10, PhysicsWorld.AllLayers, hits));
        // Two indices do not make up a triangle, and the mesh is refused when it is set, not at
        // the first step.
        Assert.Throws<ArgumentException>(() => new MeshCollider().SetMesh(new[] { Vector3.Zero }, new[] { 0, 0 }));
    }

    [Fact]
    public void CollidersFollowTheirObjectIntoAndOutOfBodies()
    {
        SceneObject crate = null, loose = null;
        var world = new PhysicsScene(w =>
        {
            crate = w.Scene.CreateObject("Crate");
            crate.AddComponent(new RigidBody { UseGravity = false });
            loose = w.Box("Lid", new Vector3(0, 0, 3), Vector3.One);
        });
        var lid = loose.Get<Collider>();
        Assert.Null(lid.AttachedBody);
        loose.SetParent(crate);
        world.Step();
        // Put under the crate, the lid moves with it; taken off again, it stands alone.
        Assert.Same(crate.Get<RigidBody>(), lid.AttachedBody);
        crate.Get<RigidBody>().Velocity = new Vector3(0, 1, 0);
        world.Step(50);
        // 1 m/s for 50 steps of 0.02 s is 1 m. The lid has no velocity of its own, so it rises
        // only if it is part of the crate's body.
        Assert.True(loose.Transform.Position.Y > 0.9f);
        loose.SetParent(null);
        world.Step();
        Assert.Null(lid.AttachedBody);
        Assert.Same(loose, lid.Owner);
    }

    [Fact]
    public void ClonesGetTheirOwnBodiesAndKeepTheOriginalsMotion()
    {
        SceneObject original = null;
        var world = new PhysicsScene(w =>
        {
            original = w.Ball("Original", Vector3.Zero, 0.5f);
            original.Get<RigidBody>().UseGravity = false;
            original.Get<RigidBody>().Velocity = new Vector3(1, 0, 0);
        });
        world.Step();
        var copy = world.Host.Runtime.Clone(original, new Vector3(0, 10, 0), Quaternion.Identity);
        var copyBody = copy.Get<RigidBody>();
        world.Step(10);
        Assert.NotSame(original.Get<RigidBody>(), copyBody);
        // The clone was given no velocity here, so the 1 m/s must have been copied from the
        // original.
        Assert.Equal(1f, copyBody.Velocity.X, 3);
        Assert.Equal(10f, copy.Transform.Position.Y, 3);
        // Two bodies show that the clone did not end up sharing the original's.
        Assert.Equal(2, world.Physics.BodyCount);
    }

    [Fact]
    public void AStaticTriggerMovedOntoASleepingBodyReportsTheEntry()
    {
        SceneObject zone = null;
        RigidBody sleeper = null;
        var world = new PhysicsScene(w =>
        {
            sleeper = w.Ball("Sleeper", Vector3.Zero, 0.5f).Get<RigidBody>();
            zone = w.Trigger("Zone", new Vector3(0, 0, 20), new Vector3(3, 3, 3));
            zone.AddComponent(new ContactLog());
        });
        // Put to sleep before any step: there is no ground here, so an awake ball would fall away
        // from the origin.
        sleeper.Sleep();
        world.Step(3);
        Assert.True(sleeper.IsSleeping);
        // Now the zone spans -1.5 to 1.5 around the ball, and neither side has moved by
        // simulation.
        zone.Transform.Position = Vector3.Zero;
        world.Step(3);
        // The engine skips sleeping-against-static pairs; the move is tested all the same, once.
        Assert.Same(sleeper.Object.Get<Collider>(), Assert.Single(zone.Get<ContactLog>().Triggers));
        // Reporting the entry must not wake the body.
        Assert.True(sleeper.IsSleeping);
    }
}

/// <summary>
/// Covers a turn set by game code just when the body's shapes have to be built or built again,
/// where the body's older rotation could overwrite it.
/// </summary>
public class RebuildPoseTests
{
    [Theory]
    [InlineData("before the first step")]
    [InlineData("with a new collider")]
    public void ATurnByGameCodeSurvivesTheBodysShapesBeingRebuilt(string when)
    {
        SceneObject crate = null;
        var world = new PhysicsScene(w =>
        {
            crate = w.Box("Crate", new Vector3(0, 5, 0), Vector3.One, body: true);
            crate.Get<RigidBody>().UseGravity = false;
        });
        // The other case skips this block, so its turn is made before the world has stepped at
        // all.
        if (when == "with a new collider")
        {
            world.Step();
            var lid = world.Scene.CreateObject("Lid");
            lid.SetParent(crate);
            lid.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            lid.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 1) });
        }
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // No step runs between adding the lid and turning the crate, so the next step has to
        // handle the new shape and the new rotation together.
        crate.Transform.Rotation = turned;
        world.Step();
        // The dot product of two equal unit quaternions is 1. If the 1 radian turn were lost, it
        // would be cos(0.5), about 0.88.
        Assert.True(Quaternion.Dot(turned, crate.Transform.Rotation) > 0.9999f, $"rotation {crate.Transform.Rotation}");
    }
}
