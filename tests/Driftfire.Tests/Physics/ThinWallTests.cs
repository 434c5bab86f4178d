namespace Driftfire.Tests.Physics;

/// <summary>Fast rounds against thin walls and panes: none may pass, from the level's first frame on.</summary>
public class ThinWallTests
{
    /// <summary>Fires one round from its frame step, as a gun does, on the frame it is told.</summary>
    private sealed class Gun : Behaviour
    {
        public long FireOnFrame = 1;
        public Vector3 From;
        public Vector3 Velocity;
        public bool Swept = true;
        public SceneObject Round;

        protected internal override void OnFrame()
        {
            if (Round != null || Time.FrameCount < FireOnFrame) return;
            // The Ball Gun's round: a 0.5 sphere at half scale, 2 kg, swept.
            Round = Object.Scene.CreateObject("Round");
            Round.Transform.Position = From;
            Round.Transform.LocalScale = new Vector3(0.5f);
            Round.AddComponent(new SphereCollider { Radius = 0.5f });
            Round.AddComponent(new RigidBody { Mass = 2, ContinuousCollision = Swept });
            Round.AddComponent(new PhysicsScene.ContactLog());
            Round.Get<RigidBody>().Velocity = Velocity;
        }
    }

    private readonly record struct Range(float FrameTime, float Thickness, bool SleepingPane, bool Swept, bool FirstFrame);

    /// <summary>Trials with seeded starts (touching the wall up to 5 m off, a little off square); how many rounds got through.</summary>
    private static int Passes(Range range, int trials, int seed)
    {
        var random = new Random(seed);
        int passed = 0;
        for (int trial = 0; trial < trials; trial++)
        {
            var host = new HeadlessHost(frameTime: range.FrameTime);
            Gun gun = null;
            SceneObject wall = null;
            float touching = range.Thickness / 2 + 0.25f;
            host.Load("Range", s =>
            {
                wall = s.CreateObject("Wall");
                // Sized by scale, as the level's panes are.
                wall.Transform.LocalScale = new Vector3(range.Thickness, 6, 6);
                wall.AddComponent(new BoxCollider { Size = Vector3.One });
                if (range.SleepingPane) wall.AddComponent(new RigidBody { Mass = 1 }).Sleep();
                // Half the rounds start a whole number of steps' flight from the face, where the engine
                // can hold a round touching the face for a step and then let it through.
                float speed = 40f + 5f * (float)random.NextDouble();
                float gap = trial % 2 == 0 ? random.Next(0, 6) * speed * 0.02f + (float)random.NextDouble() * 0.002f : (float)random.NextDouble() * 5f;
                gun = s.CreateObject("Gun").AddComponent(new Gun
                {
                    FireOnFrame = range.FirstFrame ? 1 : 1 + random.Next(0, 8),
                    Swept = range.Swept,
                    From = new Vector3(-touching - gap, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f),
                    Velocity = Vector3.Normalize(new Vector3(1, ((float)random.NextDouble() - 0.5f) * 0.2f, ((float)random.NextDouble() - 0.5f) * 0.2f)) * speed,
                });
            });
            // A pass: the round's centre crosses the wall's plane inside its face without having struck it.
            float lastX = float.NegativeInfinity;
            for (int frame = 0; frame < 120; frame++)
            {
                host.Step();
                if (gun.Round == null) continue;
                if (gun.Round.Get<PhysicsScene.ContactLog>().Collisions.Count > 0) break;
                var round = gun.Round.Transform.Position - wall.Transform.Position;
                if (lastX < 0 && round.X > 0 && MathF.Abs(round.Y) < 3 && MathF.Abs(round.Z) < 3) { passed++; break; }
                lastX = round.X;
            }
        }
        return passed;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void BallGunRoundsNeverPassAThinWallOrASleepingPane(int framesPerSecond)
    {
        float frameTime = 1f / framesPerSecond;
        Assert.Equal(0, Passes(new Range(frameTime, 0.1f, SleepingPane: false, Swept: true, FirstFrame: false), 400, framesPerSecond));
        Assert.Equal(0, Passes(new Range(frameTime, 0.1f, SleepingPane: true, Swept: true, FirstFrame: false), 400, framesPerSecond + 1));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void ARoundFiredBeforeTheFirstPhysicsStepStopsAtTheWall(int framesPerSecond)
    {
        // Not told to sweep: the world switches it on for a round this fast, from its first step.
        Assert.Equal(0, Passes(new Range(1f / framesPerSecond, 0.2f, SleepingPane: false, Swept: false, FirstFrame: true), 100, 7));
    }
}
