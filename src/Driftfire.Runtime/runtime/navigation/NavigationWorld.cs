using System.Diagnostics;
using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// The navigation data of the running scene: the walkable grid, baked from the static colliders
/// the first time the scene asks for it (its <see cref="NavigationArea"/> does so before its first
/// frame; a reload is a new scene and bakes again), and the path queries the agents share, a few per frame.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>How far (in cells) a point may lie from walkable ground and still be reached.</summary>
    public const int SnapCells = 24;

    private readonly GameRuntime runtime;
    private Scene bakedFor;
    private PathFinder finder;
    private long budgetFrame = -1;
    private int queriesThisFrame;

    internal NavigationWorld(GameRuntime runtime) { this.runtime = runtime; }

    /// <summary>The walkable grid of the running scene (baked on first use).</summary>
    public NavGrid Grid { get { EnsureBaked(); return grid; } }
    private NavGrid grid;

    /// <summary>A* searches one frame may run for the agents; the others wait for the next frame.</summary>
    public int MaxSearchesPerFrame { get; set; } = 4;

    /// <summary>How long the last bake took, in milliseconds.</summary>
    public double BakeMilliseconds { get; private set; }

    /// <summary>Spans the last A* search expanded.</summary>
    public int LastExpanded => finder?.LastExpanded ?? 0;

    /// <summary>Bakes the grid if the running scene has none yet.</summary>
    public void EnsureBaked()
    {
        if (bakedFor == runtime.ActiveScene && grid != null) return;
        Bake();
    }

    /// <summary>Bakes the grid again from the static colliders as they are now.</summary>
    public void Bake()
    {
        var scene = runtime.ActiveScene;
        NavigationArea area = null;
        foreach (var o in scene.AllObjects())
            if (o.ActiveInHierarchy && o.Get<NavigationArea>() is { } a) { area = a; break; }
        long started = Stopwatch.GetTimestamp();
        grid = NavGridBaker.Bake(runtime.Physics, area);
        finder = new PathFinder(grid);
        bakedFor = scene;
        BakeMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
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
        return start >= 0 && FindPath(start, from, to, corners);
    }

    internal bool FindPath(int start, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        int goal = grid.Nearest(to, SnapCells, grid.Region(start));
        return finder.FindPath(start, from, goal, to, corners);
    }

    /// <summary>The way to <paramref name="to"/> when it is a straight walk, which needs no search; false otherwise.</summary>
    internal bool StraightPath(int start, Vector3 from, Vector3 to, List<Vector3> corners, out bool unreachable)
    {
        corners.Clear();
        int goal = grid.Nearest(to, SnapCells, grid.Region(start));
        unreachable = goal < 0;
        return !unreachable && finder.StraightPath(start, from, goal, to, corners);
    }

    /// <summary>Whether this frame's budget of searches has room for one more; takes it if so.</summary>
    internal bool TakeSearch()
    {
        long frame = runtime.Clock.FrameCount;
        if (frame != budgetFrame) { budgetFrame = frame; queriesThisFrame = 0; }
        if (queriesThisFrame >= MaxSearchesPerFrame) return false;
        queriesThisFrame++;
        return true;
    }
}
