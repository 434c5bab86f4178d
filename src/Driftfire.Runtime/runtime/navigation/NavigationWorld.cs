using System.Diagnostics;
using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// The navigation data of the running scene: the walkable grid, baked from the static colliders
/// the first time the scene asks for it (its <see cref="NavigationArea"/> does so before its first
/// frame; a reload is a new scene and bakes again), and the agents' path searches. A way that is a
/// straight walk needs no search; the others queue and share a fixed number of searched cells per
/// frame, so many agents chasing one player never make a frame slow. An agent keeps following its
/// old way until its new one is found.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>How far (in cells) a point may lie from walkable ground and still be reached.</summary>
    public const int SnapCells = 24;

    private readonly GameRuntime runtime;
    private readonly Queue<NavigationAgent> waiting = new();
    private Scene? bakedFor;
    // Made by the bake, which every query runs first (through Grid or EnsureBaked).
    private NavGrid grid = null!;
    private PathFinder shared = null!;
    private PathFinder queries = null!;
    private NavigationAgent? searching;
    private long workedFrame = -1;
    private NavSurvey? survey;
    private readonly List<(Vector3 min, Vector3 max)> changes = new();
    private float lastRebakeAt = float.NegativeInfinity;

    internal NavigationWorld(GameRuntime runtime) { this.runtime = runtime; }

    /// <summary>The scene's walkers, which keep apart from each other.</summary>
    internal NavigationCrowd Crowd { get; } = new();

    /// <summary>The walkable grid of the running scene (baked on first use).</summary>
    public NavGrid Grid { get { EnsureBaked(); return grid; } }

    /// <summary>Cells the agents' searches may expand in one frame, all agents together.</summary>
    public int CellsPerFrame { get; set; } = 1500;

    /// <summary>How long the last bake took, in milliseconds.</summary>
    public double BakeMilliseconds { get; private set; }

    /// <summary>Counts the grids baked for the scene: a walker that sees it change finds its place and its way again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Least real time between two bakes of the changed parts: fixed geometry that code moves every
    /// frame costs one partial bake per interval, and the ground is at most this stale.
    /// </summary>
    public float RebakeInterval { get; set; } = 0.25f;

    /// <summary>Cells the last <see cref="FindPath(Vector3, Vector3, List{Vector3})"/> expanded.</summary>
    public int LastExpanded => queries?.LastExpanded ?? 0;

    /// <summary>
    /// Bakes the grid if the running scene has none yet; where static colliders joined, left or
    /// moved since, bakes those columns again (at most once per <see cref="RebakeInterval"/>).
    /// </summary>
    public void EnsureBaked()
    {
        if (bakedFor != runtime.ActiveScene || grid == null) { Bake(); return; }
        if (survey == null || runtime.Clock.RealTime - lastRebakeAt < RebakeInterval) return;
        changes.Clear();
        if (!runtime.Physics.TakeStaticChanges(changes)) return;
        lastRebakeAt = runtime.Clock.RealTime;
        long started = Stopwatch.GetTimestamp();
        if (!NavGridBaker.Rebake(runtime.Physics, survey, changes, out var rebaked)) { Bake(); return; }
        if (rebaked == null) return;
        Use(rebaked);
        BakeMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>Bakes the grid again from the static colliders as they are now.</summary>
    public void Bake()
    {
        var scene = runtime.ActiveScene;
        NavigationArea? area = null;
        foreach (var o in scene.AllObjects())
            if (o.ActiveInHierarchy && o.Get<NavigationArea>() is { } a) { area = a; break; }
        long started = Stopwatch.GetTimestamp();
        NavGrid baked;
        InvalidOperationException? failure = null;
        // Changes from before this bake are in it already.
        runtime.Physics.WatchStaticChanges = true;
        changes.Clear();
        runtime.Physics.TakeStaticChanges(changes);
        lastRebakeAt = runtime.Clock.RealTime;
        try { baked = NavGridBaker.Bake(runtime.Physics, area, out survey); }
        catch (InvalidOperationException e)
        {
            // Reported once, by the caller's error report; the scene's walkers then stand still.
            failure = e;
            survey = null;
            baked = NavGridBaker.Empty(area?.StepHeight ?? 0.4f);
        }
        Use(baked);
        bakedFor = scene;
        BakeMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (failure != null) throw failure;
    }

    /// <summary>A new grid for the scene: searches under way were on the old one and are asked again.</summary>
    private void Use(NavGrid baked)
    {
        grid = baked;
        shared = new PathFinder(baked);
        queries = new PathFinder(baked);
        foreach (var agent in waiting) agent.SearchQueued = false;
        if (searching != null) searching.SearchQueued = false;
        waiting.Clear();
        searching = null;
        Version++;
    }

    /// <summary>
    /// The corners of a way over the ground from <paramref name="from"/> to the walkable point nearest
    /// <paramref name="to"/> that can be reached from there, into <paramref name="corners"/>; false when there is none.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var g = Grid;
        int start = g.Nearest(from, SnapCells);
        if (start < 0) return false;
        int goal = g.Nearest(to, SnapCells, g.Region(start));
        return queries.FindPath(start, from, goal, to, corners);
    }

    /// <summary>The way to <paramref name="to"/> when it is a straight walk, which needs no search; false otherwise.</summary>
    internal bool StraightPath(int start, Vector3 from, Vector3 to, List<Vector3> corners, out int goal)
    {
        corners.Clear();
        goal = grid.Nearest(to, SnapCells, grid.Region(start));
        return goal >= 0 && shared.StraightPath(start, from, goal, to, corners);
    }

    /// <summary>Puts an agent in line for a search; its request is in its own fields.</summary>
    internal void Request(NavigationAgent agent)
    {
        if (agent.SearchQueued) return;
        agent.SearchQueued = true;
        waiting.Enqueue(agent);
    }

    /// <summary>This frame's share of searching, done once per frame by whichever agent steps first.</summary>
    internal void Work()
    {
        long frame = runtime.Clock.FrameCount;
        if (frame == workedFrame) return;
        workedFrame = frame;
        int budget = CellsPerFrame;
        while (budget > 0)
        {
            if (searching == null)
            {
                if (!waiting.TryDequeue(out var next)) return;
                if (!next.Exists()) { next.SearchQueued = false; continue; }
                searching = next;
                shared.Begin(next.SearchStart, next.SearchGoal);
            }
            var state = shared.Continue(budget);
            budget -= Math.Max(1, shared.LastSlice);
            if (state == SearchState.Running) return;
            var agent = searching;
            searching = null;
            agent.SearchQueued = false;
            if (!agent.Exists()) continue;
            if (state == SearchState.Found)
            {
                shared.Corners(agent.SearchFrom, agent.SearchTo, agent.Found);
                agent.TakeFoundPath();
            }
        }
    }
}
