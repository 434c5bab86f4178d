using static Driftfire.Tests.Physics.PhysicsScene;

namespace Driftfire.Tests.Physics;

/// <summary>The trigger bookkeeping's own state: which overlaps stand between steps.</summary>
public class StepContactTests
{
    [Fact]
    public void AnOverlapStandsWhileItLastsAndIsForgottenWhenTheColliderLeaves()
    {
        SceneObject ball = null;
        var world = new PhysicsScene(w =>
        {
            w.Trigger("Zone", Vector3.Zero, new Vector3(4, 4, 4));
            ball = w.Ball("Ball", Vector3.Zero, 0.5f);
            ball.Get<RigidBody>().UseGravity = false;
            ball.AddComponent(new ContactLog());
        });
        world.Step(5);
        var log = ball.Get<ContactLog>();
        Assert.Single(log.Triggers);
        Assert.Equal(1, world.Physics.StandingTriggerOverlaps);
        // Leaving the world ends the overlap without an exit; coming back is a new entry.
        ball.SetActive(false);
        Assert.Equal(0, world.Physics.StandingTriggerOverlaps);
        ball.SetActive(true);
        world.Step(2);
        Assert.Equal(2, log.Triggers.Count);
        ball.Transform.Position = new Vector3(10, 0, 0);
        world.Step(2);
        Assert.Equal(0, world.Physics.StandingTriggerOverlaps);
    }
}
