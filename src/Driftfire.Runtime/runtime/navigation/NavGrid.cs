using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// The walkable ground of a level, baked from its static colliders: a grid of square columns, each
/// holding the walkable surfaces ("spans") found in it, one above another where floors overlap.
/// Neighbouring spans whose heights differ by at most the step height are linked, in the four
/// straight and the four diagonal directions (a diagonal only where both straight ways are open).
/// Spans that are linked directly or through others share a region number.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Column offsets of the eight directions: four straight, then four diagonal.</summary>
    internal static readonly int[] StepX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] StepZ = { 0, 1, 0, -1, 1, 1, -1, -1 };
    internal const int Directions = 8;

    private readonly int[] columnFirst;
    private readonly float[] heights;
    private readonly int[] columns;
    private readonly int[] links;
    private readonly int[] regions;
    private readonly Vector3[] centres;

    internal NavGrid(Vector2 origin, float cellSize, int width, int depth, float stepHeight,
        int[] columnFirst, float[] heights, int[] columns, int[] links, int[] regions)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        StepHeight = stepHeight;
        this.columnFirst = columnFirst;
        this.heights = heights;
        this.columns = columns;
        this.links = links;
        this.regions = regions;
        centres = new Vector3[heights.Length];
        for (int s = 0; s < heights.Length; s++)
            centres[s] = new Vector3(origin.X + (columns[s] % width + 0.5f) * cellSize, heights[s], origin.Y + (columns[s] / width + 0.5f) * cellSize);
    }

    /// <summary>World x and z of the grid's lowest corner.</summary>
    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public float StepHeight { get; }
    public int SpanCount => heights.Length;

    public float Height(int span) => heights[span];
    public int Region(int span) => regions[span];

    /// <summary>The neighbour in direction <paramref name="direction"/> (0 to 7), or -1.</summary>
    public int Link(int span, int direction) => links[span * Directions + direction];

    /// <summary>The centre of the span's cell, on its surface.</summary>
    public Vector3 Position(int span) => centres[span];

    internal int ColumnOf(int span) => columns[span];

    /// <summary>The column a point lies over, or -1 outside the grid.</summary>
    public int ColumnAt(Vector3 point)
    {
        int x = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((point.Z - Origin.Y) / CellSize);
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : z * Width + x;
    }

    /// <summary>
    /// The span a point stands on in its own column: the highest surface at most a step above the
    /// point, else the lowest one over it; -1 where the column has no walkable ground.
    /// </summary>
    public int SpanAt(Vector3 point)
    {
        int column = ColumnAt(point);
        return column < 0 ? -1 : SpanInColumn(column, point.Y, -1);
    }

    private int SpanInColumn(int column, float y, int region)
    {
        int best = -1;
        int above = -1;
        for (int s = columnFirst[column]; s < columnFirst[column + 1]; s++)
        {
            if (region >= 0 && regions[s] != region) continue;
            if (heights[s] <= y + StepHeight) { if (best < 0 || heights[s] > heights[best]) best = s; }
            else if (above < 0 || heights[s] < heights[above]) above = s;
        }
        return best >= 0 ? best : above;
    }

    /// <summary>
    /// The walkable span nearest to a point, searched in growing rings of columns up to
    /// <paramref name="maxCells"/> away; with <paramref name="region"/> 0 or more only that region counts. -1 if none.
    /// </summary>
    public int Nearest(Vector3 point, int maxCells, int region = -1)
    {
        int cx = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((point.Z - Origin.Y) / CellSize);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int ring = 0; ring <= maxCells; ring++)
        {
            // Once something is found, a farther ring cannot hold anything nearer than its own inner edge.
            if (best >= 0 && (ring - 1) * CellSize > MathF.Sqrt(bestDistance)) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx;
                    if (x >= 0 && x < Width)
                    {
                        int s = SpanInColumn(z * Width + x, point.Y, region);
                        if (s >= 0)
                        {
                            float d = Vector3.DistanceSquared(Position(s), point);
                            if (d < bestDistance) { bestDistance = d; best = s; }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The span reached from <paramref name="span"/> by moving to the column under <paramref name="to"/>
    /// (at most one column away along each axis), or -1 where no link leads there.
    /// </summary>
    public int Step(int span, Vector3 to)
    {
        int column = columns[span];
        int toColumn = ColumnAt(to);
        if (toColumn == column) return span;
        if (toColumn < 0) return -1;
        int dx = toColumn % Width - column % Width;
        int dz = toColumn / Width - column / Width;
        if (dx is < -1 or > 1 || dz is < -1 or > 1) return -1;
        return Link(span, DirectionOf(dx, dz));
    }

    internal static int DirectionOf(int dx, int dz) => (dx, dz) switch
    {
        (1, 0) => 0, (0, 1) => 1, (-1, 0) => 2, (0, -1) => 3,
        (1, 1) => 4, (-1, 1) => 5, (-1, -1) => 6, _ => 7,
    };

    /// <summary>
    /// Whether a walker can go straight from <paramref name="from"/> (standing on <paramref name="span"/>)
    /// to the column of <paramref name="to"/> without leaving the walkable ground; the span it arrives on in <paramref name="end"/>.
    /// </summary>
    public bool Walkable(int span, Vector3 from, Vector3 to, out int end)
    {
        end = span;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        int samples = (int)MathF.Ceiling(length / (CellSize * 0.5f));
        int current = span;
        for (int i = 1; i <= samples; i++)
        {
            float t = (float)i / samples;
            current = Step(current, new Vector3(from.X + dx * t, 0f, from.Z + dz * t));
            if (current < 0) return false;
        }
        end = current;
        return true;
    }

    /// <summary>The ground height under a point near the span, blended with its neighbours so ramps come out smooth.</summary>
    public float SampleHeight(int span, Vector3 point)
    {
        var centre = Position(span);
        float fx = (point.X - centre.X) / CellSize;
        float fz = (point.Z - centre.Z) / CellSize;
        int sx = fx >= 0f ? 1 : -1;
        int sz = fz >= 0f ? 1 : -1;
        float h = heights[span];
        int nx = Link(span, DirectionOf(sx, 0));
        int nz = Link(span, DirectionOf(0, sz));
        int nxz = Link(span, DirectionOf(sx, sz));
        float hx = nx >= 0 ? heights[nx] : h;
        float hz = nz >= 0 ? heights[nz] : h;
        float hxz = nxz >= 0 ? heights[nxz] : hx + hz - h;
        float ax = MathF.Min(MathF.Abs(fx), 0.5f), az = MathF.Min(MathF.Abs(fz), 0.5f);
        return h + (hx - h) * ax + (hz - h) * az + (hxz - hx - hz + h) * ax * az;
    }
}
