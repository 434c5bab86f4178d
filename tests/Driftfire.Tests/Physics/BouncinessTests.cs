namespace Driftfire.Tests.Physics;

public class BouncinessTests
{
    private static float HighestReboundOfBallDroppedFrom(float height, float bounciness)
    {
        RigidBody body = null;
        var world = new PhysicsScene(w =>
        {
            w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            body = w.Ball("Ball", new Vector3(0, height, 0), 0.5f).Get<RigidBody>();
            body.Bounciness = bounciness;
        });
        bool landed = false;
        float highest = 0f;
        for (int i = 0; i < 250; i++)
        {
            world.Step();
            float y = body.Transform.Position.Y;
            if (!landed && body.Velocity.Y > 0.5f) landed = true;
            if (landed) highest = MathF.Max(highest, y);
        }
        return highest;
    }

    [Fact]
    public void ABouncyBallReboundsAndADeadOneDoesNot()
    {
        // A ball with bounciness 0.8 dropped from 5 m climbs back well above a metre; one with 0 stays down.
        Assert.True(HighestReboundOfBallDroppedFrom(5f, 0.8f) > 2f);
        Assert.True(HighestReboundOfBallDroppedFrom(5f, 0f) < 0.8f);
    }

    [Fact]
    public void BouncinessOutsideZeroToOneIsRefused()
    {
        var body = new RigidBody();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Bounciness = 1.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Bounciness = -0.1f);
    }
}
