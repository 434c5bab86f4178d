/*
 * Checks rigid body motion, sleeping, forces, compound shapes and repeatability against values
 * worked out by hand. Each test fills a PhysicsScene in a callback, keeps the bodies it needs in
 * captured locals, steps the world and reads the result. The callback has run by the time the
 * constructor returns, so those locals are set from then on. The expected numbers rest on a step
 * of 0.02 seconds and, unless a test changes it, gravity of 9.81 downwards.
 */
namespace Driftfire.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void DragGivesTheTerminalSpeedOfGravityOverDrag()
    {
        RigidBody body = null;
        var world = new PhysicsScene(w =>
        {
            body = w.Ball("Falling", new Vector3(0, 1000, 0), 0.5f).Get<RigidBody>();
            body.Drag = 2f;
        });
        // 500 steps are 10 seconds, twenty times the 1/drag = 0.5 s that governs the approach, so
        // the speed has settled.
        world.Step(500);
        // Each step keeps 1/(1 + drag·dt) of the velocity, so the fall settles at gravity / drag.
        float g = 9.81f, drag = 2f;
        // 9.81 / 2 is 4.905, so the accepted speeds run from about 4.88 to 4.93. Velocity.Y is
        // negated because the ball falls.
        Assert.InRange(-body.Velocity.Y, g / drag * 0.995f, g / drag * 1.005f);
    }

    [Fact]
    public void BodiesFallAndComeToRestOnStaticGround()
    {
        SceneObject ball = null;
        var world = new PhysicsScene(w =>
        {
            w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            ball = w.Ball("Ball", new Vector3(0, 3, 0), 0.5f);
        });
        // The ball drops 2.5 units in about 0.7 of these 4 seconds; the rest is time to settle and
        // fall asleep.
        world.Step(200);
        // The ball rests on the ground's top face (y = 0) with its centre one radius above.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(ball.Get<RigidBody>().IsSleeping);
    }

    [Fact]
    public void GravityFlagChangedWhileAsleepHoldsWhenTheBodyWakes()
    {
        RigidBody body = null;
        var world = new PhysicsScene(w => body = w.Ball("Sleeper", new Vector3(0, 10, 0), 0.5f).Get<RigidBody>());
        // Gravity is still on at this point, so holding at y = 10 shows that sleep alone stops the
        // fall.
        body.Sleep();
        world.Step(5);
        Assert.True(body.IsSleeping);
        Assert.Equal(10f, body.Transform.Position.Y, 3);

        // The flag is changed and steps are run before waking, so the change has to survive the
        // sleep and not be lost or wake the body.
        body.UseGravity = false;
        world.Step(5);
        body.WakeUp();
        world.Step(50);
        // Woken without gravity, the body stays where it slept.
        Assert.False(body.IsSleeping);
        Assert.Equal(10f, body.Transform.Position.Y, 3);

        body.Sleep();
        world.Step();
        body.UseGravity = true;
        body.WakeUp();
        // Ten steps are 0.2 seconds, a fall of roughly 0.2, which clears the 9.9 limit.
        world.Step(10);
        Assert.True(body.Transform.Position.Y < 9.9f);
    }

    [Fact]
    public void GlobalGravityChangesReachBodiesAtRunTime()
    {
        RigidBody body = null;
        var world = new PhysicsScene(w => body = w.Ball("B", Vector3.Zero, 0.5f).Get<RigidBody>());
        // Gravity now points up and adds 5 · 0.02 = 0.1 per step, so the accepted range is 0.9 to
        // 1.0.
        world.Physics.Gravity = new Vector3(0, 5, 0);
        world.Step(10);
        // Gravity reaches the velocity from the step after it is applied; ten steps give at least nine steps' worth.
        Assert.InRange(body.Velocity.Y, 5f * 0.02f * 9 - 1e-3f, 5f * 0.02f * 10 + 1e-3f);
    }

    [Fact]
    public void ForcesActForOneStepAndImpulsesAtOnce()
    {
        RigidBody body = null;
        var world = new PhysicsScene(w =>
        {
            body = w.Ball("B", Vector3.Zero, 0.5f).Get<RigidBody>();
            body.UseGravity = false;
            // A mass other than 1 makes the division by mass visible: an impulse of 4 gives a
            // speed of 2.
            body.Mass = 2f;
        });
        body.AddImpulse(new Vector3(4, 0, 0));
        // An impulse changes the velocity at once: Δv = J / m.
        Assert.Equal(2f, body.Velocity.X, 4);

        body.AddForce(new Vector3(0, 0, 100));
        // Three steps are run on purpose: a force that stayed on would give 3 instead of 1.
        world.Step(3);
        // A force acts over exactly one step: Δv = F·dt / m = 100·0.02/2.
        Assert.Equal(1f, body.Velocity.Z, 3);

        // Without angular drag, the spin is not damped before it is read.
        body.AngularDrag = 0f;
        // An arm of +1 on x with a force of +10 on y gives a torque of +10 about z, hence the
        // positive sign below.
        body.AddForceAtPosition(new Vector3(0, 10, 0), body.Transform.Position + new Vector3(1, 0, 0));
        world.Step(3);
        // Off-centre, the force also turns the body about z.
        Assert.True(body.AngularVelocity.Z > 0.01f);
    }

    [Fact]
    public void KinematicBodiesFollowGameCodeAndRotationLockHoldsUnderTorque()
    {
        RigidBody kinematic = null, locked = null;
        var world = new PhysicsScene(w =>
        {
            kinematic = w.Box("Platform", new Vector3(0, 0, 0), Vector3.One, body: true).Get<RigidBody>();
            kinematic.IsKinematic = true;
            locked = w.Ball("Player", new Vector3(10, 0, 0), 0.5f).Get<RigidBody>();
            locked.FreezeRotation = true;
            locked.UseGravity = false;
        });
        world.Step(10);
        // A kinematic body ignores gravity.
        Assert.Equal(0f, kinematic.Transform.Position.Y, 4);
        // Game code moves a kinematic body through its transform, and the next step must leave it
        // there and not restore the old pose.
        kinematic.Transform.Position = new Vector3(0, 5, 0);
        world.Step();
        Assert.Equal(5f, kinematic.Transform.Position.Y, 4);

        // The same kind of off-centre push would spin a free body. The lock must leave exactly
        // zero rotation, yet still let the push lift the body.
        locked.AddForceAtPosition(new Vector3(0, 100, 0), locked.Transform.Position + Vector3.UnitX);
        world.Step(5);
        Assert.Equal(Vector3.Zero, locked.AngularVelocity);
        Assert.True(locked.Velocity.Y > 0f);
    }

    [Fact]
    public void ChildCollidersAndScaleFormOneCompoundBody()
    {
        SceneObject root = null;
        var world = new PhysicsScene(w =>
        {
            w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            root = w.Scene.CreateObject("Dumbbell");
            root.Transform.Position = new Vector3(0, 2, 0);
            root.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
            var child = w.Scene.CreateObject("Weight", root);
            child.Transform.LocalPosition = new Vector3(3, 0, 0);
            child.Transform.LocalScale = new Vector3(2, 2, 2);
            child.AddComponent(new SphereCollider { Radius = 0.5f });
            // Added after both colliders, so the body takes in the root's box and the child's
            // sphere together.
            root.AddComponent(new RigidBody());
        });
        var body = root.Get<RigidBody>();
        world.Step();
        Assert.Equal(2, body.Colliders.Count);
        Assert.All(root.GetInChildren<Collider>(), c => Assert.Same(body, c.AttachedBody));
        Assert.Same(root, root.FindChild("Weight").Get<Collider>().Owner);

        var hits = new List<RayHit>();
        // The child's sphere is scaled to radius 1 around x = 3.
        world.Physics.RaycastAll(new Vector3(3, 10, 0), -Vector3.UnitY, 20, PhysicsWorld.AllLayers, hits);
        // The sphere's centre is at y = 2 and its radius is 0.5 · 2 = 1, so its top is at 3; the
        // one step of falling moves it only about 0.004. The hit names the root that owns the
        // body, not the child that was struck.
        Assert.Contains(hits, h => h.Object == root && MathF.Abs(h.Point.Y - 3f) < 0.01f);

        world.Step(300);
        // The compound settles with the big sphere on the ground: its centre one (scaled) radius up.
        Assert.Equal(1f, root.FindChild("Weight").Transform.Position.Y, 1);
    }

    [Fact]
    public void ScaleChangesRebuildShapes()
    {
        SceneObject box = null;
        var world = new PhysicsScene(w => box = w.Box("Wall", Vector3.Zero, Vector3.One));
        var hits = new List<RayHit>();
        world.Physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 20, PhysicsWorld.AllLayers, hits);
        Assert.Equal(0.5f, hits[0].Point.Y, 3);

        // The unit box reaches up to 0.5; four times as tall about the same centre, it reaches 2.
        // A step is run before the second ray.
        box.Transform.LocalScale = new Vector3(1, 4, 1);
        world.Step();
        world.Physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 20, PhysicsWorld.AllLayers, hits);
        Assert.Equal(2f, hits[0].Point.Y, 3);
    }

    [Fact]
    public void SingleThreadedRunsRepeatExactly()
    {
        // Builds a new world on each call and, being static, captures nothing from outside, so two
        // runs share no objects through it.
        static Vector3[] Run()
        {
            var balls = new List<SceneObject>();
            var world = new PhysicsScene(w =>
            {
                w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
                // Successive balls start 0.9 apart in height, more than their 0.8 diameter, and
                // the narrow 4 by 3 pattern makes them collide on the way down.
                for (int i = 0; i < 20; i++) balls.Add(w.Ball("B" + i, new Vector3(i % 4 * 0.7f, 1 + i * 0.9f, i % 3 * 0.6f), 0.4f));
            });
            world.Step(120);
            return balls.Select(b => b.Transform.Position).ToArray();
        }
        // Positions are compared without tolerance, so even a change in the order in which
        // contacts are solved could fail this.
        Assert.Equal(Run(), Run());
    }
}
