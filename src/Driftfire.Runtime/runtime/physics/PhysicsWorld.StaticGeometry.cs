using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>What the level's fixed geometry covers, for data baked from it (navigation).</summary>
public sealed partial class PhysicsWorld
{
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
