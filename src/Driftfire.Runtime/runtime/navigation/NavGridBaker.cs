using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// Bakes a <see cref="NavGrid"/> from the static colliders in the physics world: one ray straight
/// down through each column finds every upward-facing surface; a surface counts where it is not too
/// steep and nothing static stands in a walker's headroom above it. Neighbours within a step are
/// linked, and cells within the walker's radius of a wall or a drop are left out.
/// </summary>
internal static class NavGridBaker
{
    /// <summary>Grids beyond this many columns ask for a larger cell instead.</summary>
    public const int MaxColumns = 1 << 20;

    /// <summary>How many columns of cells cover a box of this width and depth.</summary>
    public static (int width, int depth) Columns(float sizeX, float sizeZ, float cell) =>
        (Math.Max(1, (int)Math.Min(int.MaxValue, MathF.Ceiling(sizeX / cell))), Math.Max(1, (int)Math.Min(int.MaxValue, MathF.Ceiling(sizeZ / cell))));

    public static NavGrid Bake(PhysicsWorld physics, NavigationArea? area) => Bake(physics, area, out _);

    /// <summary>Bakes the grid and keeps what each column's survey found, so parts can be baked again later.</summary>
    public static NavGrid Bake(PhysicsWorld physics, NavigationArea? area, out NavSurvey? survey)
    {
        survey = null;
        var settings = area ?? new NavigationArea();
        settings.Check();
        Vector3 min, max;
        bool fixedBox = area != null && area.Size != Vector3.Zero;
        if (fixedBox)
        {
            var centre = area!.Transform.Position;
            min = centre - area.Size * 0.5f;
            max = centre + area.Size * 0.5f;
        }
        else if (!physics.StaticBounds(out min, out max))
            return Empty(settings.StepHeight);

        float cell = settings.CellSize;
        var (width, depth) = Columns(max.X - min.X, max.Z - min.Z, cell);
        if ((long)width * depth > MaxColumns)
            throw new InvalidOperationException(
                $"navigation grid of {width} x {depth} cells is too large (at most {MaxColumns}); raise NavigationArea.CellSize or shrink its Size");

        survey = new NavSurvey(settings, min, max, width, depth, fixedBox);
        Survey(physics, survey, 0, 0, width - 1, depth - 1);
        return Finish(survey);
    }

    /// <summary>
    /// Surveys again the columns under a box whose fixed geometry changed and bakes the grid from
    /// the survey; false when the box reaches past the surveyed area (the whole grid must be baked).
    /// </summary>
    public static bool Rebake(PhysicsWorld physics, NavSurvey survey, List<(Vector3 min, Vector3 max)> changed, out NavGrid? grid)
    {
        grid = null;
        bool surveyed = false;
        foreach (var (changedMin, changedMax) in changed)
        {
            if (!survey.FixedBox && (changedMin.X < survey.Min.X || changedMin.Z < survey.Min.Z || changedMax.X > survey.Max.X
                || changedMax.Z > survey.Max.Z || changedMax.Y > survey.Max.Y || changedMin.Y < survey.Min.Y))
                return false;
            // A column's probes reach 0.4 of a cell round its centre: one cell of margin covers them.
            float cell = survey.Settings.CellSize;
            int x0 = Math.Max(0, Cell(changedMin.X - survey.Min.X, cell) - 1);
            int z0 = Math.Max(0, Cell(changedMin.Z - survey.Min.Z, cell) - 1);
            int x1 = Math.Min(survey.Width - 1, Cell(changedMax.X - survey.Min.X, cell) + 1);
            int z1 = Math.Min(survey.Depth - 1, Cell(changedMax.Z - survey.Min.Z, cell) + 1);
            if (x0 > x1 || z0 > z1) continue;
            Survey(physics, survey, x0, z0, x1, z1);
            surveyed = true;
        }
        // Grid-wide steps follow (links, the walkers' clearance, regions), but they are quick next to the survey.
        if (surveyed) grid = Finish(survey);
        return true;
    }

    private static int Cell(float offset, float cell) => (int)Math.Clamp(MathF.Floor(offset / cell), -2f, MaxColumns);

    private static NavGrid Finish(NavSurvey survey)
    {
        var settings = survey.Settings;
        int width = survey.Width, depth = survey.Depth;
        var surfaces = new List<(float height, int column)>();
        var columnFirst = new int[width * depth + 1];
        for (int column = 0; column < width * depth; column++)
        {
            columnFirst[column] = surfaces.Count;
            foreach (float h in survey.Heights[column]) surfaces.Add((h, column));
        }
        columnFirst[width * depth] = surfaces.Count;
        float cell = settings.CellSize;
        var raw = Link(surfaces, columnFirst, width, depth, settings.StepHeight);
        int radiusCells = (int)MathF.Round(settings.AgentRadius / cell);
        var keep = Erode(raw, surfaces.Count, radiusCells);
        return Compact(survey.Origin, cell, width, depth, settings.StepHeight, surfaces, columnFirst, keep);
    }

    /// <summary>A grid with no walkable ground at all.</summary>
    public static NavGrid Empty(float stepHeight) =>
        new(Vector2.Zero, 1f, 1, 1, stepHeight, new int[2], Array.Empty<float>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>());

    private static bool Solid(Collider c) => c.AttachedBody == null && !c.IsTrigger;

    /// <summary>Finds the walkable surfaces of the columns from (x0, z0) to (x1, z1), both included.</summary>
    private static void Survey(PhysicsWorld physics, NavSurvey survey, int x0, int z0, int x1, int z1)
    {
        var s = survey.Settings;
        var (min, max, origin) = (survey.Min, survey.Max, survey.Origin);
        float cell = s.CellSize;
        float top = max.Y + 1f;
        float rayLength = max.Y - min.Y + 2f;
        float flattest = MathF.Cos(s.MaxSlope * Rotations.DegToRad);
        float headroom = s.AgentHeight - s.StepHeight;
        var probeHalf = new Vector3(cell * 0.4f, headroom * 0.5f, cell * 0.4f);
        var hits = new List<RayHit>();
        var overlaps = new List<Collider>();
        var found = new List<float>();
        var walkable = new List<float>();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int column = z * survey.Width + x;
                float wx = origin.X + (x + 0.5f) * cell, wz = origin.Y + (z + 0.5f) * cell;
                physics.RaycastAll(new Vector3(wx, top, wz), -Vector3.UnitY, rayLength, PhysicsWorld.AllLayers, hits, hitTriggers: false);
                found.Clear();
                foreach (var hit in hits)
                {
                    if (!Solid(hit.Collider) || hit.Normal.Y < flattest) continue;
                    float h = hit.Point.Y;
                    if (h < min.Y - 0.01f || h > max.Y + 0.01f) continue;
                    if (found.Exists(f => MathF.Abs(f - h) < 0.01f)) continue;
                    found.Add(h);
                }
                found.Sort((a, b) => a.CompareTo(b));
                walkable.Clear();
                foreach (float h in found)
                {
                    // A surface just under another solid (ground beneath a floor slab) is buried, not walkable.
                    physics.OverlapBox(new Vector3(wx, h + 0.05f, wz), new Vector3(0.01f), PhysicsWorld.AllLayers, overlaps, hitTriggers: false);
                    if (overlaps.Exists(Solid)) continue;
                    var probe = new Vector3(wx, h + s.StepHeight + headroom * 0.5f, wz);
                    physics.OverlapBox(probe, probeHalf, PhysicsWorld.AllLayers, overlaps, hitTriggers: false);
                    if (overlaps.Exists(Solid)) continue;
                    walkable.Add(h);
                }
                survey.Heights[column] = walkable.Count == 0 ? Array.Empty<float>() : walkable.ToArray();
            }
    }

    /// <summary>Links of every surface to its neighbours within a step: 8 per surface, -1 for none.</summary>
    private static int[] Link(List<(float height, int column)> surfaces, int[] columnFirst, int width, int depth, float step)
    {
        int count = surfaces.Count;
        var links = new int[count * NavGrid.Directions];
        Array.Fill(links, -1);
        for (int s = 0; s < count; s++)
        {
            var (h, column) = surfaces[s];
            int x = column % width, z = column / width;
            for (int d = 0; d < 4; d++)
            {
                int nx = x + NavGrid.StepX[d], nz = z + NavGrid.StepZ[d];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                links[s * NavGrid.Directions + d] = Closest(surfaces, columnFirst, nz * width + nx, h, step);
            }
        }
        for (int s = 0; s < count; s++)
            for (int d = 4; d < 8; d++)
            {
                // A diagonal is open only where both straight ways round its corner are.
                int a = links[s * NavGrid.Directions + DirectionOf(NavGrid.StepX[d], 0)];
                int b = links[s * NavGrid.Directions + DirectionOf(0, NavGrid.StepZ[d])];
                if (a < 0 || b < 0) continue;
                int viaA = links[a * NavGrid.Directions + DirectionOf(0, NavGrid.StepZ[d])];
                int viaB = links[b * NavGrid.Directions + DirectionOf(NavGrid.StepX[d], 0)];
                if (viaA >= 0 && viaA == viaB && MathF.Abs(surfaces[viaA].height - surfaces[s].height) <= step)
                    links[s * NavGrid.Directions + d] = viaA;
            }
        return links;
    }

    private static int DirectionOf(int dx, int dz) => NavGrid.DirectionOf(dx, dz);

    private static int Closest(List<(float height, int column)> surfaces, int[] columnFirst, int column, float h, float step)
    {
        int best = -1;
        float bestDelta = float.MaxValue;
        for (int t = columnFirst[column]; t < columnFirst[column + 1]; t++)
        {
            float delta = MathF.Abs(surfaces[t].height - h);
            if (delta <= step && delta < bestDelta) { bestDelta = delta; best = t; }
        }
        return best;
    }

    /// <summary>Which surfaces stay: those at least <paramref name="radiusCells"/> straight steps from any edge.</summary>
    private static bool[] Erode(int[] links, int count, int radiusCells)
    {
        var keep = new bool[count];
        if (radiusCells <= 0) { Array.Fill(keep, true); return keep; }
        var distance = new int[count];
        Array.Fill(distance, int.MaxValue);
        var queue = new Queue<int>();
        for (int s = 0; s < count; s++)
            for (int d = 0; d < 4; d++)
                if (links[s * NavGrid.Directions + d] < 0) { distance[s] = 0; queue.Enqueue(s); break; }
        while (queue.Count > 0)
        {
            int s = queue.Dequeue();
            if (distance[s] + 1 >= radiusCells) continue;
            for (int d = 0; d < 4; d++)
            {
                int n = links[s * NavGrid.Directions + d];
                if (n >= 0 && distance[n] > distance[s] + 1) { distance[n] = distance[s] + 1; queue.Enqueue(n); }
            }
        }
        for (int s = 0; s < count; s++) keep[s] = distance[s] >= radiusCells;
        return keep;
    }

    private static NavGrid Compact(Vector2 origin, float cell, int width, int depth, float step,
        List<(float height, int column)> surfaces, int[] rawFirst, bool[] keep)
    {
        var newIndex = new int[surfaces.Count];
        var heights = new List<float>();
        var columns = new List<int>();
        var columnFirst = new int[width * depth + 1];
        for (int column = 0; column < width * depth; column++)
        {
            columnFirst[column] = heights.Count;
            for (int s = rawFirst[column]; s < rawFirst[column + 1]; s++)
            {
                newIndex[s] = -1;
                if (!keep[s]) continue;
                newIndex[s] = heights.Count;
                heights.Add(surfaces[s].height);
                columns.Add(column);
            }
        }
        columnFirst[width * depth] = heights.Count;
        var kept = heights.Select((h, i) => (h, columns[i])).ToList();
        var links = Link(kept, columnFirst, width, depth, step);
        var regions = Regions(links, kept.Count);
        return new NavGrid(origin, cell, width, depth, step, columnFirst, heights.ToArray(), columns.ToArray(), links, regions);
    }

    private static int[] Regions(int[] links, int count)
    {
        var regions = new int[count];
        Array.Fill(regions, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int s = 0; s < count; s++)
        {
            if (regions[s] >= 0) continue;
            regions[s] = next;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                for (int d = 0; d < NavGrid.Directions; d++)
                {
                    int n = links[c * NavGrid.Directions + d];
                    if (n >= 0 && regions[n] < 0) { regions[n] = next; stack.Push(n); }
                }
            }
            next++;
        }
        return regions;
    }
}
