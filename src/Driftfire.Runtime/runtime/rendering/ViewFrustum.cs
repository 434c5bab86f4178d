using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// The six clip planes of a view (pointing inwards, normalised), with a number that changes only
/// when the view does, so culling that depends on nothing else can be kept from frame to frame.
/// </summary>
internal sealed class ViewFrustum
{
    private static long views;
    private readonly Vector4[] planes = new Vector4[6];
    private Matrix4x4 viewProjection;

    /// <summary>Unique among all frustums and all their views; 0 before the first.</summary>
    public long Id { get; private set; }
    public ReadOnlySpan<Vector4> Planes => planes;

    /// <summary>Takes a row-vector view-projection (OpenGL depth range); the same matrix as last time keeps the id.</summary>
    public void Update(in Matrix4x4 m)
    {
        if (Id != 0 && m == viewProjection) return;
        viewProjection = m;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++) planes[i] /= new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
        Id = Interlocked.Increment(ref views);
    }

    /// <summary>Whether a sphere (centre, radius in W) reaches inside every plane.</summary>
    public bool Touches(Vector4 sphere)
    {
        var c = new Vector4(sphere.X, sphere.Y, sphere.Z, 1f);
        for (int i = 0; i < 6; i++)
            if (Vector4.Dot(planes[i], c) < -sphere.W) return false;
        return true;
    }

    public enum Overlap { Outside, Partly, Inside }

    /// <summary>Where an axis-aligned box lies: wholly outside one plane, wholly inside all, or across.</summary>
    public Overlap Classify(Vector3 min, Vector3 max)
    {
        var centre = new Vector4((min + max) * 0.5f, 1f);
        var half = (max - min) * 0.5f;
        var result = Overlap.Inside;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float distance = Vector4.Dot(p, centre);
            float reach = MathF.Abs(p.X) * half.X + MathF.Abs(p.Y) * half.Y + MathF.Abs(p.Z) * half.Z;
            if (distance + reach < 0) return Overlap.Outside;
            if (distance - reach < 0) result = Overlap.Partly;
        }
        return result;
    }
}
