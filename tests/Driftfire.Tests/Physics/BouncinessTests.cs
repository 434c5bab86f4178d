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

    /// <summary>The ball's speed just before it first meets the floor, and its best upward speed after.</summary>
    private static (float Impact, float Rebound) ImpactAndReboundOf(float radius, float downwardSpeed, bool continuous)
    {
        RigidBody body = null;
        var world = new PhysicsScene(w =>
        {
            w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            body = w.Ball("Ball", new Vector3(0, 3f, 0), radius).Get<RigidBody>();
            body.Bounciness = 0.8f;
            body.ContinuousCollision = continuous;
            body.Velocity = new Vector3(0, -downwardSpeed, 0);
        });
        float impact = 0f, rebound = 0f;
        for (int i = 0; i < 40; i++)
        {
            float before = body.Velocity.Y;
            world.Step();
            float after = body.Velocity.Y;
            if (impact == 0f && before < 0f && after > before + 1f) impact = -before;
            if (impact > 0f) rebound = MathF.Max(rebound, after);
        }
        return (impact, rebound);
    }

    [Fact]
    public void ABouncyBallReboundsAsFastWithSweptCollisionAsWithout()
    {
        var plain = ImpactAndReboundOf(0.5f, 10f, continuous: false);
        var swept = ImpactAndReboundOf(0.5f, 10f, continuous: true);
        // Dropped the same way, the swept ball leaves the floor within a tenth of the plain one's speed,
        // and both at about their bounciness times the speed they came in with.
        Assert.InRange(plain.Rebound / plain.Impact, 0.7f, 0.9f);
        Assert.InRange(swept.Rebound, 0.9f * plain.Rebound, 1.1f * plain.Rebound);
    }

    [Theory]
    [InlineData(0.25f, 30f, false)] // outruns its own size in a step: swept without being asked
    [InlineData(0.1f, 60f, true)]
    [InlineData(0.2f, 200f, true)]
    public void FastBouncyBallsKeepTheirBounce(float radius, float speed, bool continuous)
    {
        var (impact, rebound) = ImpactAndReboundOf(radius, speed, continuous);
        // It meets the floor and leaves it at about its bounciness times the speed it came in with.
        Assert.True(impact >= speed, $"impact {impact}");
        Assert.InRange(rebound / impact, 0.7f, 0.9f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(200f)]
    public void AFastBouncyShotComesBackFromAThinWallWithoutPassingIt(float speed)
    {
        SceneObject shot = null;
        var world = new PhysicsScene(w =>
        {
            w.Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 0.05f));
            shot = w.Ball("Shot", Vector3.Zero, 0.2f);
            var body = shot.Get<RigidBody>();
            body.UseGravity = false;
            body.Bounciness = 1f;
            body.Velocity = new Vector3(0, 0, speed);
        });
        float furthest = 0f;
        for (int i = 0; i < 30; i++)
        {
            world.Step();
            furthest = MathF.Max(furthest, shot.Transform.Position.Z);
        }
        // It never gets past the wall and flies back at the speed it came.
        Assert.True(furthest < 10f, $"shot reached z = {furthest}");
        Assert.InRange(-shot.Get<RigidBody>().Velocity.Z, 0.9f * speed, 1.01f * speed);
    }

    [Fact]
    public void BouncinessOutsideZeroToOneIsRefused()
    {
        var body = new RigidBody();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Bounciness = 1.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Bounciness = -0.1f);
    }
}
