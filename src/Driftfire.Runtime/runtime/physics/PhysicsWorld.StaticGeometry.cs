using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>What the level's fixed geometry covers, for data baked from it (navigation).</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<(Vector3 min, Vector3 max)> staticChanges = new();

    /// <summary>
    /// While set, each solid static collider that joins the world, leaves it or is moved leaves the
    /// boxes it covered (before and after) for <see cref="TakeStaticChanges"/>, so what was baked
    /// from the fixed geometry can be baked again where it changed. A new scene turns it off.
    /// </summary>
    internal bool WatchStaticChanges { get; set; }

    /// <summary>Moves the boxes changed since the last call into <paramref name="into"/>; false when there are none.</summary>
    internal bool TakeStaticChanges(List<(Vector3 min, Vector3 max)> into)
    {
        if (staticChanges.Count == 0) return false;
        into.AddRange(staticChanges);
        staticChanges.Clear();
        return true;
    }

    private void StaticGeometryChanged(Collider c)
    {
        if (!WatchStaticChanges || c.IsTrigger) return;
        foreach (var shape in c.Shapes)
        {
            var box = shape.WorldBoundingBox;
            staticChanges.Add((box.Min.ToNumerics(), box.Max.ToNumerics()));
        }
        // Geometry moved every frame with nobody asking: one box around it all is as good.
        if (staticChanges.Count > MaxStaticChanges)
        {
            var (min, max) = staticChanges[0];
            foreach (var (a, b) in staticChanges) { min = Vector3.Min(min, a); max = Vector3.Max(max, b); }
            staticChanges.Clear();
            staticChanges.Add((min, max));
        }
    }

    private const int MaxStaticChanges = 256;

    private void ForgetStaticChanges()
    {
        staticChanges.Clear();
        WatchStaticChanges = false;
    }

    /// <summary>The box around every solid static collider (triggers left out); false when there is none.</summary>
    public bool StaticBounds(out Vector3 min, out Vector3 max)
    {
        Flush();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var c in statics)
        {
            if (c.IsTrigger) continue;
            foreach (var shape in c.Shapes)
            {
                var box = shape.WorldBoundingBox;
                min = Vector3.Min(min, box.Min.ToNumerics());
                max = Vector3.Max(max, box.Max.ToNumerics());
                any = true;
            }
        }
        return any;
    }
}
