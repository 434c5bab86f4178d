using Driftfire.Game;
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.World;

/// <summary>Walkers sent to one place: they gather round it, each on a spot of its own, and then stand still.</summary>
public class CrowdTests
{
    private const float Radius = 0.6f;

    private static (Arena arena, List<SceneObject> walkers) Yard(Vector3[] starts, Action<Scene, SceneObject> fit)
    {
        var walkers = new List<SceneObject>();
        var arena = Arena.Create((a, scene) =>
        {
            Critters.Floor(scene, new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), "Ground");
            a.Player.Transform.Position = new Vector3(0, 0, 0);
            foreach (var start in starts)
            {
                var walker = scene.CreateObject("Walker");
                walker.Transform.Position = start;
                walker.AddComponent(new RigidBody { IsKinematic = true });
                walker.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1), Center = new Vector3(0, 0.5f, 0) });
                fit(scene, walker);
                walkers.Add(walker);
            }
        }, withHud: false);
        return (arena, walkers);
    }

    private static void AssertStandApart(Arena arena, List<SceneObject> walkers, float apart)
    {
        var stood = walkers.Select(w => w.Transform.Position).ToArray();
        arena.Host.Step(30);
        for (int i = 0; i < walkers.Count; i++)
        {
            Assert.True(Vector3.Distance(stood[i], walkers[i].Transform.Position) < 1e-3f, $"walker {i} still moves: {stood[i]} to {walkers[i].Transform.Position}");
            for (int j = i + 1; j < walkers.Count; j++)
            {
                float between = Vector3.Distance(stood[i], stood[j]);
                Assert.True(between > apart - 0.02f, $"walkers {i} and {j} stand {between} apart, inside each other");
            }
        }
    }

    public static TheoryData<Vector3, Vector3> TwoStarts => new()
    {
        { new Vector3(-8, 0, 0), new Vector3(-10, 0, 0) }, // one behind the other, on the same way
        { new Vector3(-8, 0, 0), new Vector3(8, 0, 0) }, // from opposite sides, arriving together
        { new Vector3(-8, 0, 3), new Vector3(-8, 0, 3) }, // from the very same spot
    };

    [Theory]
    [MemberData(nameof(TwoStarts))]
    public void TwoWalkersSentToOnePlaceStandSideBySideAtIt(Vector3 first, Vector3 second)
    {
        var (arena, walkers) = Yard([first, second], (_, w) => w.AddComponent(new NavigationAgent { Speed = 4f, Radius = Radius }));
        var goal = new Vector3(0, 0, 0);
        foreach (var w in walkers) w.Get<NavigationAgent>().Destination = goal;
        arena.Host.StepSeconds(8f);
        AssertStandApart(arena, walkers, 2 * Radius);
        // Both got there as near as the other lets them: one on the spot, or both either side of it.
        Assert.All(walkers, w => Assert.True(Vector3.Distance(w.Transform.Position, goal) < 2 * Radius + 0.2f, $"stopped short at {w.Transform.Position}"));
        Assert.All(walkers, w => Assert.Equal(0f, w.Transform.Position.Y, 3));
    }

    [Fact]
    public void AntsThatWalkOneBehindAnotherToThePlayerStandRoundHimApart()
    {
        // A nest lets its ants out one after another on the same way to the player; the later ones
        // find the first standing in their way, and then two side by side.
        var starts = Enumerable.Range(0, 6).Select(i => new Vector3(14 + 2 * i, 0, 0)).ToArray();
        var call = SoundClip.Generate("Call", 0.1f, t => MathF.Sin(t * 900f));
        var (arena, ants) = Yard(starts, (scene, ant) =>
        {
            ant.Tag = UnitGenerator.CountedTag;
            scene.CreateObject("Legs", ant);
            var animator = ant.AddComponent(new Animator { Tracks = { new AnimationTrack { Target = "Legs", Amount = 30f, Rate = 2f } } });
            ant.AddComponent(new NavigationAgent { Speed = 3.2f, Acceleration = 10f, AngularSpeed = 300f, Radius = 0.9f });
            ant.AddComponent(new AudioSource());
            ant.AddComponent(new AIUnit { antAnimator = animator, searchSound = call, attackSound = call });
        });
        arena.Host.StepSeconds(16f);
        Assert.All(ants, a =>
        {
            // Each reached the player's five units and stands there with its legs still; the later
            // ones did not shove the first on towards him.
            float distance = Vector3.Distance(a.Transform.Position, Vector3.Zero);
            Assert.True(distance is > 4f and < 5f, $"an ant stands {distance} from the player, at {a.Transform.Position}");
            Assert.Equal(0f, a.Get<Animator>().Speed);
        });
        AssertStandApart(arena, ants, 2 * 0.9f);
        Assert.DoesNotContain(arena.Host.Log.Lines, l => l.level == LogLevel.Error);
    }
}
