/*
 * Drives small physics worlds and checks which collision and trigger moments their objects
 * receive. Each test builds a PhysicsScene, attaches ContactLog components that record what
 * arrives, steps a fixed number of 0.02 s frames and then reads the logs. A log holds just what
 * its own object was told, so it has to be attached before the contact begins. Positions and
 * speeds are chosen so that free flight would carry a body well past the obstacle, which makes the
 * final position show whether it was stopped.
 */
using static Driftfire.Tests.Physics.PhysicsScene;

namespace Driftfire.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void CollisionBeganReachesBothObjectsOnceWithPointAndNormal()
    {
        // The build callback assigns these inside a lambda, which the compiler does not count as
        // an assignment, hence the null start values.
        SceneObject ground = null, ball = null;
        var world = new PhysicsScene(w =>
        {
            ground = w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            ball = w.Ball("Ball", new Vector3(0, 2, 0), 0.5f);
            ground.AddComponent(new ContactLog());
            ball.AddComponent(new ContactLog());
        });
        // 150 frames are 3 s: time for the ball's underside to fall the 1.5 m to the ground, then
        // lie there long enough for a repeated report to show up.
        world.Step(150);
        var ballLog = ball.Get<ContactLog>();
        var groundLog = ground.Get<ContactLog>();
        // One contact that began and stayed: one moment on each side.
        var hit = Assert.Single(ballLog.Collisions);
        var seen = Assert.Single(groundLog.Collisions);
        Assert.Same(ground, hit.Other);
        // Box adds no RigidBody unless asked, so the ground has no body to name, while the ball,
        // on the other side, has one.
        Assert.Null(hit.OtherBody);
        Assert.Same(ball, seen.Other);
        Assert.Same(ball.Get<RigidBody>(), seen.OtherBody);
        Assert.Same(ground.Get<Collider>(), hit.OtherCollider);
        // The point lies on the ground's top face under the ball; normals point from the other object towards the receiver.
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
        Assert.InRange(hit.Normal.Y, 0.9f, 1.01f);
        Assert.InRange(seen.Normal.Y, -1.01f, -0.9f);
        // The ground stands still, so a negative Y here means the velocity is the receiver's
        // relative to the other object, taken while the ball was still coming down.
        Assert.True(hit.RelativeVelocity.Y < 0f);
    }

    [Fact]
    public void TriggerReportsEachEntryOnceAndDoesNotPush()
    {
        SceneObject volume = null, ball = null;
        var world = new PhysicsScene(w =>
        {
            volume = w.Trigger("Water", Vector3.Zero, new Vector3(4, 4, 4));
            volume.AddComponent(new ContactLog());
            ball = w.Ball("Ball", new Vector3(-6, 0, 0), 0.5f);
            ball.AddComponent(new ContactLog());
            var body = ball.Get<RigidBody>();
            // Without gravity the ball keeps to the x axis, so its path is plain arithmetic: 5 m/s
            // for 3 s is 15 m, from x = -6 to 9, through a volume that spans -2 to 2.
            body.UseGravity = false;
            body.Velocity = new Vector3(5, 0, 0);
        });
        world.Step(150);
        // The ball crossed the volume untouched and both sides heard of the entry once.
        Assert.True(ball.Transform.Position.X > 6f);
        // Equal to three decimals: even a slight push from the volume would change the speed.
        Assert.Equal(5f, ball.Get<RigidBody>().Velocity.X, 3);
        Assert.Same(ball.Get<Collider>(), Assert.Single(volume.Get<ContactLog>().Triggers));
        Assert.Same(volume.Get<Collider>(), Assert.Single(ball.Get<ContactLog>().Triggers));
        Assert.Empty(ball.Get<ContactLog>().Collisions);

        // From x = 9 the same 15 m lead back to -6, so the ball crosses the whole volume a second
        // time.
        ball.Get<RigidBody>().Velocity = new Vector3(-5, 0, 0);
        world.Step(150);
        // Coming back is a new entry.
        Assert.Equal(2, volume.Get<ContactLog>().Triggers.Count);
    }

    [Theory]
    [InlineData("solid box made a trigger")]
    [InlineData("trigger placed later")]
    [InlineData("trigger switched off and on")]
    public void ATriggerThatAppearsInAWorldWithoutOneLetsBodiesThrough(string how)
    {
        SceneObject volume = null, ball = null;
        var world = new PhysicsScene(w =>
        {
            // In the "trigger placed later" case neither line runs, and volume stays null until
            // the switch below creates it.
            if (how == "solid box made a trigger") volume = w.Box("Water", Vector3.Zero, new Vector3(4, 4, 4));
            if (how == "trigger switched off and on") volume = w.Trigger("Water", Vector3.Zero, new Vector3(4, 4, 4));
            ball = w.Ball("Ball", new Vector3(-6, 0, 0), 0.5f);
            var body = ball.Get<RigidBody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(5, 0, 0);
        });
        // One step runs before the change, so the world has already simulated the earlier setup.
        // The ball only gets to x = -5.9, far from touching the box at -2.5, so nothing has met
        // yet.
        world.Step();
        switch (how)
        {
            case "solid box made a trigger": volume.Get<Collider>().IsTrigger = true; break;
            case "trigger placed later": volume = world.Trigger("Water", Vector3.Zero, new Vector3(4, 4, 4)); break;
            case "trigger switched off and on":
                volume.Get<Collider>().Enabled = false;
                // A whole step passes with the collider off; without it, off and on would fall
                // between the same two steps and the world would never run without the trigger.
                world.Step();
                volume.Get<Collider>().Enabled = true;
                break;
        }
        // Attached only now because volume may not have existed earlier. The ball has moved at
        // most 0.2 m, so no entry can have been missed.
        volume.AddComponent(new ContactLog());
        world.Step(150);
        Assert.True(ball.Transform.Position.X > 6f);
        Assert.Single(volume.Get<ContactLog>().Triggers);
    }

    [Theory]
    [InlineData("layers kept apart")]
    [InlineData("pair ignored")]
    public void ARuleThatKeepsBodiesApartTakesHoldInAWorldThatHadNone(string rule)
    {
        // The world stepped without any rule, so the engine asked no filter; the rule must still hold
        // from the next step, and lifting it lets the two meet again.
        SceneObject wall = null, ball = null;
        var world = new PhysicsScene(w =>
        {
            wall = w.Box("Wall", Vector3.Zero, new Vector3(1, 4, 4), layer: 3);
            ball = w.Ball("Ball", new Vector3(-4, 0, 0), 0.5f);
            ball.AddComponent(new ContactLog());
            ball.Get<RigidBody>().UseGravity = false;
        });
        // The ball has no gravity and no velocity yet, so it waits at x = -4 while these steps
        // run.
        world.Step(5);
        if (rule == "layers kept apart") world.Physics.SetLayerCollision(0, 3, false);
        else world.Physics.IgnoreCollisions(ball, wall);
        ball.Get<RigidBody>().Velocity = new Vector3(5, 0, 0);
        // 100 steps at 5 m/s are 10 m, from x = -4 to about 6. A wall that still blocked would
        // hold the centre near -1.
        world.Step(100);
        Assert.True(ball.Transform.Position.X > 2f, $"ball at x = {ball.Transform.Position.X}");
        Assert.Empty(ball.Get<ContactLog>().Collisions);

        if (rule == "layers kept apart") world.Physics.SetLayerCollision(0, 3, true);
        else world.Physics.IgnoreCollisions(ball, wall, ignore: false);
        ball.Get<RigidBody>().Velocity = new Vector3(-5, 0, 0);
        world.Step(100);
        // Coming back from about x = 6, free flight would end near -4. The wall's face at 0.5 plus
        // the radius of 0.5 should hold the centre near 1.
        Assert.True(ball.Transform.Position.X > 0.5f, $"ball at x = {ball.Transform.Position.X}");
        Assert.Contains(ball.Get<ContactLog>().Collisions, c => c.Other == wall);
    }

    [Fact]
    public void ABodyThatFallsAsleepInsideATriggerEntersOnlyOnce()
    {
        SceneObject volume = null;
        RigidBody body = null;
        var world = new PhysicsScene(w =>
        {
            w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            volume = w.Trigger("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            volume.AddComponent(new ContactLog());
            body = w.Ball("Ball", new Vector3(0, 1, 0), 0.5f).Get<RigidBody>();
        });
        // The zone spans y = 0 to 2, so the ball starts inside at y = 1 and is still inside when
        // it rests at 0.5. It never leaves, and a second entry could only come from the
        // bookkeeping.
        world.Step(300);
        // Guards the premise: if the ball were still awake, the count below would say nothing
        // about sleeping bodies.
        Assert.True(body.IsSleeping);
        Assert.Single(volume.Get<ContactLog>().Triggers);

        // Leaving the world and coming back while still inside is a new entry.
        body.Object.SetActive(false);
        // The world must run a step without the body, so that the return is seen as separate from
        // the departure.
        world.Step();
        body.Object.SetActive(true);
        world.Step(5);
        Assert.Equal(2, volume.Get<ContactLog>().Triggers.Count);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(200f)]
    public void FastSmallShotsStopAtThinWallsAndSeeThinTriggers(float speed)
    {
        SceneObject shot = null, wall = null, gate = null;
        var world = new PhysicsScene(w =>
        {
            // Gate and wall are 0.05 m thick, while the shot covers 0.6, 1.2 or 4 m per step at
            // the three speeds. Tested only where each step ends, it could jump over both.
            gate = w.Trigger("Gate", new Vector3(0, 0, 5), new Vector3(4, 4, 0.05f));
            gate.AddComponent(new ContactLog());
            wall = w.Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 0.05f));
            shot = w.Ball("Shot", Vector3.Zero, 0.2f);
            shot.AddComponent(new ContactLog());
            var body = shot.Get<RigidBody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0, 0, speed);
        });
        world.Step(60);
        var log = shot.Get<ContactLog>();
        // The shot never gets past the wall, it reports hitting it, and the gate saw it pass once.
        Assert.True(shot.Transform.Position.Z < 10f, $"shot at z = {shot.Transform.Position.Z}");
        Assert.Contains(log.Collisions, c => c.Other == wall);
        Assert.Single(gate.Get<ContactLog>().Triggers);
        Assert.Contains(gate.Get<Collider>(), log.Triggers);
    }

    [Fact]
    public void AShotPassesThroughItsShooterAndLayersOffInTheTableDoNotMeet()
    {
        SceneObject shooter = null, shot = null, ghost = null, wall = null;
        var world = new PhysicsScene(w =>
        {
            // The shooter spans z = 1 to 3, right in the path of a shot that starts at 0, so the
            // shot must go through it to reach anything else.
            shooter = w.Box("Player", new Vector3(0, 0, 2), new Vector3(2, 2, 2), body: true);
            shooter.Get<RigidBody>().UseGravity = false;
            shooter.Get<RigidBody>().IsKinematic = true;
            wall = w.Box("Wall", new Vector3(0, 0, 12), new Vector3(6, 6, 1));
            ghost = w.Box("Ghost", new Vector3(0, 0, 7), new Vector3(6, 6, 1), layer: 4);
            shot = w.Ball("Shot", Vector3.Zero, 0.2f, layer: 2);
            shot.AddComponent(new ContactLog());
            shot.Get<RigidBody>().UseGravity = false;
            shot.Get<RigidBody>().Velocity = new Vector3(0, 0, 20);
        });
        // Both rules are set after the build but before the first step, so they hold from the
        // first possible contact.
        world.Physics.IgnoreCollisions(shot, shooter);
        world.Physics.SetLayerCollision(2, 4, false);
        world.Step(60);
        var log = shot.Get<ContactLog>();
        // Only the wall stops the shot.
        Assert.Equal(new[] { wall }, log.Collisions.Select(c => c.Other));
        // The wall's face is at z = 11.5, which stops the centre of a 0.2 m ball at about 11.3;
        // the range leaves room for a small rebound or overlap.
        Assert.InRange(shot.Transform.Position.Z, 10.5f, 11.6f);
        // Asked with the layers swapped: the table has to answer the same in either order.
        Assert.False(world.Physics.GetLayerCollision(4, 2));
    }

    [Fact]
    public void DestroyingAndDeactivatingInsideContactHandlersIsSafe()
    {
        SceneObject ground = null, a = null, b = null;
        var world = new PhysicsScene(w =>
        {
            ground = w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            a = w.Ball("A", new Vector3(0, 2, 0), 0.5f);
            b = w.Ball("B", new Vector3(3, 2, 0), 0.5f);
            var logA = a.AddComponent(new ContactLog());
            // Destroys both parties from inside the callback. A and B start at the same height, so
            // B's contact with the same ground has to be delivered around the time A's handler
            // removes it.
            logA.OnCollision = c => { logA.Runtime.Destroy(logA.Object); logA.Runtime.Destroy(c.Other); };
            var logB = b.AddComponent(new ContactLog());
            logB.OnCollision = c => logB.Object.SetActive(false);
        });
        world.Step(100);
        // A took the ground with it; B switched itself off; the runtime stayed healthy.
        Assert.False(a.Exists());
        Assert.False(ground.Exists());
        Assert.False(b.ActiveSelf);
        Assert.DoesNotContain(world.Host.Log.Lines, l => l.level == LogLevel.Error);
        var hits = new List<RayHit>();
        // Straight down through the places of A and the ground; the next ray does the same for B.
        // A collider left behind in the engine would be counted here.
        Assert.Equal(0, world.Physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 50, PhysicsWorld.AllLayers, hits));
        Assert.Equal(0, world.Physics.RaycastAll(new Vector3(3, 10, 0), -Vector3.UnitY, 50, PhysicsWorld.AllLayers, hits));
        Assert.Equal(0, world.Physics.BodyCount);

        b.SetActive(true);
        world.Step();
        // Back in the world, B's collider answers rays again.
        Assert.Equal(1, world.Physics.RaycastAll(new Vector3(3, 10, 0), -Vector3.UnitY, 50, PhysicsWorld.AllLayers, hits));
    }
}
