/*
 * Checks that walkers find their way over ground baked from the scene's colliders, round walls, up
 * a ramp and after the level changes. Yard builds a floor, whatever the test adds and one
 * kinematic walker, and steps a frame; most tests then set Destination and step until the walker
 * arrives or a time limit runs out. The others call FindPath on the runtime's navigation and judge
 * the list of corners it fills. The navigation object is kept when a new level is loaded, and
 * walls moved by code show up after RebakeInterval, so frames must be stepped between a change and
 * the question.
 */
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.World;

public class NavigationTests
{
    /// <summary>A yard of 30 by 30 metres (ground at height 0) with whatever the test builds, and one walker.</summary>
    private static (Arena arena, NavigationAgent agent) Yard(Vector3 start, Action<Scene> build, float speed = 4f)
    {
        NavigationAgent agent = null;
        var arena = Arena.Create((a, scene) =>
        {
            // The box is 1 thick and centred at -0.5, which puts its top at height 0.
            Critters.Floor(scene, new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "Ground");
            build(scene);
            var walker = scene.CreateObject("Walker");
            walker.Transform.Position = start;
            walker.AddComponent(new RigidBody { IsKinematic = true });
            // Centred half its height up, the capsule has its lower end at the object's position,
            // so a walker on the ground has Y = 0.
            walker.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1f, Center = new Vector3(0, 0.5f, 0) });
            agent = walker.AddComponent(new NavigationAgent { Speed = speed });
        });
        // The first frame has run before a test gets the walker; a destination given earlier has a
        // test of its own.
        arena.Host.Step();
        return (arena, agent);
    }

    /// <summary>
    /// A wall is the same static box as a floor under another name. With its centre at 1.5 and a
    /// height of 3 it stands on the ground.
    /// </summary>
    private static SceneObject Wall(Scene scene, Vector3 centre, Vector3 size) => Critters.Floor(scene, centre, size, "Wall");

    /// <summary>
    /// Widens the box's footprint by the margin and looks at points below its top, so a walker
    /// standing on the box does not count as inside.
    /// </summary>
    private static bool Inside(Vector3 p, Vector3 centre, Vector3 size, float margin) =>
        MathF.Abs(p.X - centre.X) < size.X / 2 + margin && MathF.Abs(p.Z - centre.Z) < size.Z / 2 + margin && p.Y < centre.Y + size.Y / 2;

    [Theory]
    [InlineData(1f / 60f, 1500)]
    [InlineData(1f / 3f, 1500)] // the slowest frame the clock lets through
    [InlineData(1f / 60f, 40)] // a search spread over dozens of frames
    public void AWalkerGoesRoundAWallToReachWhatIsBehindIt(float frameTime, int cellsPerFrame)
    {
        // With a width of 23 the wall runs from x = -15, the yard's edge, to x = 8, so the one way
        // round is past its right end.
        var wallCentre = new Vector3(-3.5f, 1.5f, 0);
        var wallSize = new Vector3(23, 3, 1);
        var (arena, agent) = Yard(new Vector3(0, 0, -8), s => Wall(s, wallCentre, wallSize));
        arena.Host.FrameTime = frameTime;
        // Both settings are made before the destination, so that the whole search and walk run
        // under them.
        arena.Runtime.Navigation.CellsPerFrame = cellsPerFrame;
        var goal = new Vector3(0, 0, 8);
        agent.Destination = goal;
        float walked = 0f;
        var last = agent.Transform.Position;
        // The condition is also the measuring: each call adds the distance just walked and checks
        // that the walker is outside the wall.
        bool reached = arena.Host.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            walked += Vector3.Distance(p, last);
            last = p;
            Assert.False(Inside(p, wallCentre, wallSize, 0.2f), $"walked into the wall at {p}");
            return Vector3.Distance(p, goal) < 0.3f;
        }, 60 * 20);
        Assert.True(reached, $"stuck at {agent.Transform.Position}");
        // Round the wall's open end, not through it: far longer than the straight 16 m.
        Assert.True(walked > 24f, $"walked only {walked}");
        Assert.Equal(0f, agent.Transform.Position.Y, 2);
        // At the end it stands.
        arena.Host.Step(60);
        // After 60 frames to settle, the position must not change at all over 30 more.
        var stood = agent.Transform.Position;
        arena.Host.Step(30);
        Assert.Equal(stood, agent.Transform.Position);
        Assert.True(Vector3.Distance(stood, goal) < 0.1f);
    }

    [Fact]
    public void AWalkerToldToStayWhereItIsStopsOnTheSpot()
    {
        var (arena, agent) = Yard(new Vector3(-10, 0, 0), _ => { });
        agent.Destination = new Vector3(10, 0, 0);
        arena.Host.StepSeconds(2f);
        // Nearly the full speed of 4, so the stop that follows is made from a run.
        Assert.True(agent.Velocity.Length() > 3.9f);
        var here = agent.Transform.Position;
        agent.Destination = here;
        arena.Host.Step(30);
        // Compared exactly: the walker may not glide past the spot or turn back to it.
        Assert.Equal(here, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void ADestinationGivenBeforeTheFirstFrameStandsWhereverItIs()
    {
        // The world's origin too, which is where a walker's way was thought to end before it had one.
        NavigationAgent agent = null;
        var arena = Arena.Create((a, scene) =>
        {
            Critters.Floor(scene, new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
            var walker = scene.CreateObject("Walker");
            walker.Transform.Position = new Vector3(-6, 0, 0);
            agent = walker.AddComponent(new NavigationAgent { Speed = 4f });
            // Set before any frame has run, and equal to a vector's default value, which must
            // still count as a real destination.
            agent.Destination = Vector3.Zero;
        });
        Assert.True(arena.Host.StepUntil(() => Vector3.Distance(agent.Transform.Position, Vector3.Zero) < 0.1f, 60 * 5), $"stayed at {agent.Transform.Position}");
    }

    [Fact]
    public void AWalkerClimbsARampOntoADeck()
    {
        // A deck 2 m high, reached by a ramp rising along z from the yard.
        var (arena, agent) = Yard(new Vector3(-8, 0, -10), s =>
        {
            // The deck's top is at height 2 and its near edge at z = 4.
            Wall(s, new Vector3(8, 1, 8), new Vector3(8, 2, 8));
            // 0.2747 radians is the 15.74 degrees of the rotation below. A length of 8.26 at that
            // slope rises about 2.24, so the upper face runs from just under the ground to just
            // above the deck, leaving no step at either end.
            var ramp = Critters.Floor(s, new Vector3(8, 1 - 0.25f * MathF.Cos(0.2747f), 0.2f), new Vector3(3, 0.5f, 8.26f), "Ramp");
            ramp.Transform.Rotation = Rotations.FromEuler(-15.74f, 0, 0);
        });
        var goal = new Vector3(8, 2, 9);
        agent.Destination = goal;
        float highest = 0f;
        bool reached = arena.Host.StepUntil(() =>
        {
            highest = MathF.Max(highest, agent.Transform.Position.Y);
            return Vector3.Distance(agent.Transform.Position, goal) < 0.3f;
        }, 60 * 20);
        Assert.True(reached, $"stuck at {agent.Transform.Position}");
        Assert.Equal(2f, agent.Transform.Position.Y, 1);
    }

    [Fact]
    public void AWalkerFollowsADestinationThatMoves()
    {
        // The wall covers z from -10 to 10 in a yard that reaches from -15 to 15, so both of its
        // ends can be walked round.
        var (arena, agent) = Yard(new Vector3(-10, 0, -10), s => Wall(s, new Vector3(0, 1.5f, 0), new Vector3(1, 3, 20)));
        agent.Destination = new Vector3(10, 0, -10);
        arena.Host.StepSeconds(2f);
        // The target runs to the far corner behind the wall; the walker is told every frame, as a chaser is.
        var target = new Vector3(10, 0, 10);
        bool reached = arena.Host.StepUntil(() =>
        {
            // Setting the same place again in every frame must not keep the walker from getting on
            // with its way.
            agent.Destination = target;
            return Vector3.Distance(agent.Transform.Position, target) < 0.3f;
        }, 60 * 20);
        Assert.True(reached, $"stuck at {agent.Transform.Position}");
    }

    [Fact]
    public void ADestinationNoWalkerCanReachBringsItToTheNearestPlace()
    {
        // A pen closed on all four sides: its inside is ground no walker outside can reach.
        var (arena, agent) = Yard(new Vector3(-10, 0, 0), s =>
        {
            // The four walls overlap at the corners, so no gap is left; the inside runs from x =
            // 4.5 to 11.5.
            Wall(s, new Vector3(8, 1.5f, 4), new Vector3(9, 3, 1));
            Wall(s, new Vector3(8, 1.5f, -4), new Vector3(9, 3, 1));
            Wall(s, new Vector3(4, 1.5f, 0), new Vector3(1, 3, 9));
            Wall(s, new Vector3(12, 1.5f, 0), new Vector3(1, 3, 9));
        });
        agent.Destination = new Vector3(6.5f, 0, 0);
        arena.Host.StepSeconds(8f);
        var p = agent.Transform.Position;
        // The outer face of the pen's near wall is at x = 3.5, straight in the walker's way, so it
        // should end beside it with z near 0.
        Assert.InRange(p.X, 1.5f, 4f);
        Assert.InRange(p.Z, -2f, 2f);
        Assert.DoesNotContain(arena.Host.Log.Lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void AReloadedLevelIsBakedAfresh()
    {
        var (arena, _) = Yard(Vector3.Zero, s => Wall(s, new Vector3(0, 1.5f, 0), new Vector3(30, 3, 1)));
        var navigation = arena.Runtime.Navigation;
        var corners = new List<Vector3>();
        // FindPath may succeed with a way to the nearest reachable place, so its result alone
        // proves nothing. What must not happen is a path that ends within 1 m of the goal.
        Assert.False(navigation.FindPath(new Vector3(0, 0, -8), new Vector3(0, 0, 8), corners) && corners.Count > 0
            && Vector3.Distance(corners[^1], new Vector3(0, 0, 8)) < 1f);
        // The same level without its wall: the way across is straight.
        arena.Host.Load("Open", scene => Critters.Floor(scene, new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30)));
        arena.Host.Step();
        Assert.True(navigation.FindPath(new Vector3(0, 0, -8), new Vector3(0, 0, 8), corners));
        // The list leaves out the start, so a straight way has one corner, the goal itself.
        Assert.Single(corners);
        Assert.Equal(8f, corners[0].Z, 2);
    }

    [Fact]
    public void BadNavigationDataIsReportedByName()
    {
        var arena = Arena.Create((a, scene) =>
        {
            Critters.Floor(scene, new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
            // A cell size of 0 is the bad value that the error must name.
            scene.CreateObject("Navigation").AddComponent(new NavigationArea { CellSize = 0f });
            for (int i = 0; i < 3; i++) scene.CreateObject("Walker").AddComponent(new NavigationAgent()).Destination = new Vector3(5, 0, 5);
        });
        // Three walkers over 30 frames give 90 chances to repeat the message.
        arena.Host.Step(30);
        // Said once, not once a frame for every walker; the walkers stand where they are.
        Assert.Single(arena.Host.Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("NavigationArea.CellSize"));
        Assert.All(arena.Scene.AllObjects().Where(o => o.Name == "Walker"), w => Assert.Equal(Vector3.Zero, w.Transform.Position));
    }

    /// <summary>
    /// Adds the stretch from the start to the first corner, since the list does not hold the start.
    /// An empty list gives 0.
    /// </summary>
    private static float PathLength(Vector3 from, List<Vector3> corners)
    {
        float length = 0f;
        var at = from;
        foreach (var c in corners) { length += Vector3.Distance(at, c); at = c; }
        return length;
    }

    [Fact]
    public void WallsThatCodeTakesAwayOrMovesChangeTheGroundTheWalkersSee()
    {
        var wallCentre = new Vector3(-3.5f, 1.5f, 0);
        var wallSize = new Vector3(23, 3, 1);
        SceneObject wall = null, gate = null;
        // Parked in the far corner, the gate is clear of the way between z = -8 and z = 8.
        var gateParked = new Vector3(13, 1.5f, 13);
        var (arena, agent) = Yard(new Vector3(0, 0, -8), s =>
        {
            wall = Wall(s, wallCentre, wallSize);
            gate = Wall(s, gateParked, new Vector3(6, 3, 1));
        });
        var navigation = arena.Runtime.Navigation;
        var start = new Vector3(0, 0, -8);
        var goal = new Vector3(0, 0, 8);
        var corners = new List<Vector3>();
        Assert.True(navigation.FindPath(start, goal, corners));
        Assert.True(PathLength(start, corners) > 24f);

        // Taken away, the wall's ground is walkable again and the way is straight, within a quarter second.
        arena.Runtime.Destroy(wall);
        // A moment more than the interval, so that the new bake is in place when FindPath is
        // asked.
        arena.Host.StepSeconds(navigation.RebakeInterval + 0.05f);
        Assert.True(navigation.FindPath(start, goal, corners));
        // The straight way from z = -8 to z = 8 is 16 m, against more than 24 m round the wall.
        Assert.InRange(PathLength(start, corners), 15.9f, 16.1f);
        Assert.True(navigation.Grid.Nearest(new Vector3(-3.5f, 0, 0), 0) >= 0);

        // A gate moved into the way while a walker is on it: the walker goes round it.
        agent.Destination = goal;
        // In 20 frames at a speed of 4 the walker covers at most about 1.3 m. It is on its way but
        // still well short of the gate's new place, which leaves time for the ground to be baked
        // again.
        arena.Host.Step(20);
        var gateAt = new Vector3(0, 1.5f, 0);
        gate.Transform.Position = gateAt;
        bool reached = arena.Host.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            Assert.False(Inside(p, gateAt, new Vector3(6, 3, 1), 0.2f), $"walked into the gate at {p}");
            return Vector3.Distance(p, goal) < 0.3f;
        }, 60 * 20);
        Assert.True(reached, $"stuck at {agent.Transform.Position}");
        // The gate's centre is 1.5 up, so Y is set to 0 to ask about the ground under its old
        // place.
        Assert.True(navigation.Grid.Nearest(gateParked with { Y = 0 }, 0) >= 0, "the gate's old place is ground again");
        Assert.DoesNotContain(arena.Host.Log.Lines, l => l.level == LogLevel.Error);
    }
}
