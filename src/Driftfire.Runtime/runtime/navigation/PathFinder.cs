using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// A* over a <see cref="NavGrid"/>'s spans, and the straightening of the result into the few
/// corners a walker heads for. Its working arrays are sized to the grid once, so a query allocates nothing.
/// </summary>
internal enum SearchState { Idle, Running, Found, Failed }

internal sealed class PathFinder
{
    private static readonly float Diagonal = MathF.Sqrt(2f);

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] cameFrom;
    private readonly int[] seenStamp;
    private readonly int[] closedStamp;
    private int stamp;
    private int[] heapNodes;
    private float[] heapKeys;
    private int heapCount;
    private readonly List<int> spans = new();

    public PathFinder(NavGrid grid)
    {
        this.grid = grid;
        int n = grid.SpanCount;
        cost = new float[n];
        cameFrom = new int[n];
        seenStamp = new int[n];
        closedStamp = new int[n];
        heapNodes = new int[Math.Max(16, n)];
        heapKeys = new float[heapNodes.Length];
    }

    /// <summary>Cells the last search expanded in all (for tests and benchmarks).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// The corners from <paramref name="from"/> (standing on <paramref name="start"/>) to <paramref name="to"/>
    /// (over <paramref name="goal"/>), the last one the goal itself, into <paramref name="corners"/>. False when no way leads there.
    /// </summary>
    public bool FindPath(int start, Vector3 from, int goal, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (start < 0 || goal < 0 || grid.Region(start) != grid.Region(goal)) return false;
        if (StraightPath(start, from, goal, to, corners)) return true;
        Begin(start, goal);
        if (Continue(int.MaxValue) != SearchState.Found) return false;
        Corners(from, to, corners);
        return true;
    }

    /// <summary>The one-corner way when the goal can be walked to in a straight line.</summary>
    public bool StraightPath(int start, Vector3 from, int goal, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var end = GoalPoint(goal, to);
        if (!grid.Walkable(start, from, end, out _)) return false;
        corners.Add(end);
        return true;
    }

    /// <summary>The destination on the goal span's surface, or the span's centre when the point lies off its cell.</summary>
    private Vector3 GoalPoint(int goal, Vector3 to)
    {
        var centre = grid.Position(goal);
        return grid.ColumnAt(to) == grid.ColumnOf(goal) ? new Vector3(to.X, grid.SampleHeight(goal, to), to.Z) : centre;
    }

    public SearchState State { get; private set; }

    /// <summary>Starts a search; <see cref="Continue"/> carries it on a slice at a time.</summary>
    public void Begin(int start, int goal)
    {
        searchStart = start;
        searchGoal = goal;
        LastExpanded = 0;
        if (start < 0 || goal < 0 || grid.Region(start) != grid.Region(goal)) { State = SearchState.Failed; return; }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        target = grid.Position(goal);
        heapCount = 0;
        cost[start] = 0f;
        cameFrom[start] = start;
        seenStamp[start] = stamp;
        Push(start, Estimate(grid.Position(start), target));
        State = SearchState.Running;
    }

    private int searchStart;
    private int searchGoal;
    private Vector3 target;

    /// <summary>Expands at most <paramref name="budget"/> more cells of the running search; how many it took in <see cref="LastSlice"/>.</summary>
    public SearchState Continue(int budget)
    {
        LastSlice = 0;
        while (State == SearchState.Running && LastSlice < budget)
        {
            if (heapCount == 0) { State = SearchState.Failed; break; }
            int s = Pop();
            if (closedStamp[s] == stamp) continue;
            closedStamp[s] = stamp;
            LastSlice++;
            LastExpanded++;
            if (s == searchGoal) { State = SearchState.Found; break; }
            var here = grid.Position(s);
            for (int d = 0; d < NavGrid.Directions; d++)
            {
                int n = grid.Link(s, d);
                if (n < 0 || closedStamp[n] == stamp) continue;
                float climb = MathF.Abs(grid.Height(n) - here.Y);
                float g = cost[s] + (d < 4 ? grid.CellSize : grid.CellSize * Diagonal) + climb;
                if (seenStamp[n] == stamp && g >= cost[n]) continue;
                seenStamp[n] = stamp;
                cost[n] = g;
                cameFrom[n] = s;
                Push(n, g + Estimate(grid.Position(n), target));
            }
        }
        return State;
    }

    /// <summary>Cells the last slice expanded.</summary>
    public int LastSlice { get; private set; }

    /// <summary>The straightened corners of a found search, from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Corners(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        spans.Clear();
        for (int s = searchGoal; s != searchStart; s = cameFrom[s]) spans.Add(s);
        spans.Add(searchStart);
        spans.Reverse();
        Straighten(from, GoalPoint(searchGoal, to), corners);
        State = SearchState.Idle;
    }

    /// <summary>
    /// The octile distance over the ground, a hair long: among the many equally short ways over open
    /// ground the search then follows one instead of widening over all of them.
    /// </summary>
    private static float Estimate(Vector3 a, Vector3 b)
    {
        float dx = MathF.Abs(a.X - b.X), dz = MathF.Abs(a.Z - b.Z);
        return (MathF.Max(dx, dz) + (Diagonal - 1f) * MathF.Min(dx, dz)) * TieBreak;
    }

    private const float TieBreak = 1.001f;

    /// <summary>
    /// Keeps only the corners a walker must turn at: from each kept corner, the farthest turn of the
    /// grid path that can be walked to in a straight line.
    /// </summary>
    private void Straighten(Vector3 from, Vector3 end, List<Vector3> corners)
    {
        int anchor = spans[0];
        var anchorPoint = from;
        int last = spans.Count - 1;
        for (int i = 1; i < last; i++)
        {
            if (!IsTurn(i)) continue;
            // Can the walker reach the turn after this one straight from the anchor? Then this turn is not needed.
            int next = NextTurn(i);
            var nextPoint = next == last ? end : grid.Position(spans[next]);
            if (grid.Walkable(anchor, anchorPoint, nextPoint, out _)) continue;
            anchor = spans[i];
            anchorPoint = grid.Position(anchor);
            corners.Add(anchorPoint);
        }
        corners.Add(end);
    }

    private int NextTurn(int i)
    {
        int last = spans.Count - 1;
        for (int k = i + 1; k < last; k++) if (IsTurn(k)) return k;
        return last;
    }

    private bool IsTurn(int i)
    {
        int a = grid.ColumnOf(spans[i - 1]), b = grid.ColumnOf(spans[i]), c = grid.ColumnOf(spans[i + 1]);
        return b - a != c - b;
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapNodes.Length * 2);
            Array.Resize(ref heapKeys, heapKeys.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heapKeys[parent] <= key) break;
            heapNodes[i] = heapNodes[parent];
            heapKeys[i] = heapKeys[parent];
            i = parent;
        }
        heapNodes[i] = node;
        heapKeys[i] = key;
    }

    private int Pop()
    {
        int top = heapNodes[0];
        int lastNode = heapNodes[--heapCount];
        float lastKey = heapKeys[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child]) child++;
            if (heapKeys[child] >= lastKey) break;
            heapNodes[i] = heapNodes[child];
            heapKeys[i] = heapKeys[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heapNodes[i] = lastNode;
            heapKeys[i] = lastKey;
        }
        return top;
    }
}
