/*
 * Tests that a behaviour marked to step only while its body moves really rests with that body and
 * resumes when it is disturbed. A shared setup puts a watched box to sleep on a floor, and each
 * test then compares the watcher's frame counter before and after stepping the headless host. One
 * test wakes the box through a falling ball, another runs through a table of single disturbances,
 * and the last has no body at all, so its counter must rise every frame.
 */
namespace Driftfire.Tests.Runtime;

/// <summary>Behaviours that step only while their body moves: they rest while it sleeps and step again on everything that can change it.</summary>
public class RestingStepsTests
{
    [FrameStepWhileBodyMoves]
    private sealed class Watcher : Behaviour
    {
        public int Steps;
        protected internal override void OnFrame() => Steps++;
    }

    /// <summary>A box asleep on a floor, watched; a ball above it that the test may drop.</summary>
    private static (HeadlessHost host, Watcher watcher, RigidBody body, RigidBody ball) Resting()
    {
        var host = new HeadlessHost();
        Watcher watcher = null;
        RigidBody body = null, ball = null;
        host.Load("Rest", scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
            var box = scene.CreateObject("Box");
            box.Transform.Position = new Vector3(0, 0.5f, 0);
            box.AddComponent(new BoxCollider());
            body = box.AddComponent(new RigidBody());
            watcher = box.AddComponent(new Watcher());
            var sphere = scene.CreateObject("Ball");
            sphere.Transform.Position = new Vector3(0, 3f, 0);
            sphere.AddComponent(new SphereCollider { Radius = 0.3f });
            ball = sphere.AddComponent(new RigidBody { UseGravity = false });
        });
        // Sleeping is forced here instead of waiting for the bodies to settle, so the tests don't
        // depend on how long that takes. The steps that follow let the sleep reach the watcher
        // before a test reads its counter.
        body.Sleep();
        ball.Sleep();
        host.Step(3);
        return (host, watcher, body, ball);
    }

    [Fact]
    public void ASleepingBodysBehaviourRestsUntilTheBodyWakes()
    {
        var (host, watcher, body, ball) = Resting();
        Assert.True(body.IsSleeping);
        // The counter is compared with this reading, not with zero, because the watcher may
        // already have stepped during the setup.
        int steps = watcher.Steps;
        host.Step(30);
        Assert.Equal(steps, watcher.Steps);

        // The engine wakes the box when the ball lands on it: stepped every frame while it moves.
        ball.UseGravity = true;
        // The ball was put to sleep in the setup with gravity off, so it needs both gravity and a
        // wake-up before it can fall.
        ball.WakeUp();
        Assert.True(host.StepUntil(() => !body.IsSleeping, 120));
        int woken = watcher.Steps;
        host.Step(5);
        Assert.Equal(woken + 5, watcher.Steps);
    }

    public static TheoryData<string, Action<RigidBody, GameRuntime>> Disturbances => new()
    {
        { "moved by code", (b, _) => b.Transform.Position += new Vector3(0, 0, 0.01f) },
        { "velocity set", (b, _) => b.Velocity = new Vector3(0, 1, 0) },
        { "gravity changed", (b, _) => b.UseGravity = false },
        { "woken", (b, _) => b.WakeUp() },
        { "collision heard", (b, r) => r.DeliverCollision(b.Object, new Collision { Other = b.Object, Point = Vector3.Zero }) },
        { "component added", (b, _) => b.Object.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true }) },
        { "deactivated and back", (b, _) => { b.Object.SetActive(false); b.Object.SetActive(true); } },
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void WhatCanChangeTheBodyStepsItsBehaviourAgain(string what, Action<RigidBody, GameRuntime> disturb)
    {
        // The whole setup is rebuilt for each row, so one disturbance cannot keep the body awake
        // for the next. Five idle steps come before the reading, and a single step after the
        // disturbance must be enough to raise it.
        var (host, watcher, body, _) = Resting();
        host.Step(5);
        int steps = watcher.Steps;
        disturb(body, host.Runtime);
        host.Step();
        Assert.True(watcher.Steps > steps, what);
    }

    [Fact]
    public void AnObjectWithoutABodyStepsEveryFrame()
    {
        var host = new HeadlessHost();
        Watcher watcher = null;
        // The same marked behaviour without a rigid body has nothing to rest with: 10 frames give
        // exactly 10 steps.
        host.Load("Plain", scene => watcher = scene.CreateObject("Marker").AddComponent(new Watcher()));
        host.Step(10);
        Assert.Equal(10, watcher.Steps);
    }
}
