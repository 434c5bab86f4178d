using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// Objects flattened by a scale of 0 on one axis (their own or a parent's), such as a patch of
/// meadow laid on the grass. Their world matrix has no inverse, and the lit shader takes normals
/// through the inverse: drawn as they are, they come out black. The renderer draws them as very
/// thin instead, with a sliver of thickness along the normal of the plane they were squashed into.
/// Every other object's matrix is handed over untouched.
/// </summary>
internal static class FlatObjects
{
    /// <summary>The thickness a flat object is drawn with, as a share of its longest axis.</summary>
    public const float Thickness = 1e-4f;

    /// <summary>Whether an object with this (transposed) world matrix is thinner than <see cref="Thickness"/> allows.</summary>
    public static bool IsFlat(in Matrix4x4 transposedWorld, float maxScale) =>
        MathF.Abs(Determinant(transposedWorld)) <= Thickness * maxScale * maxScale * maxScale;

    /// <summary>
    /// The matrix with its collapsed direction given <see cref="Thickness"/>: the local direction
    /// the matrix sends to nothing now reaches out of the plane, keeping the matrix's handedness
    /// unmirrored. An object squashed onto a line or a point has no faces to light and is returned as it is.
    /// </summary>
    public static Matrix4x4 Thickened(in Matrix4x4 transposedWorld, float maxScale)
    {
        var m = transposedWorld;
        // The columns are where the local axes go, and their cross products stand on the plane they
        // span; the rows' cross products are the local direction that goes nowhere.
        var a = new Vector3(m.M11, m.M21, m.M31);
        var b = new Vector3(m.M12, m.M22, m.M32);
        var c = new Vector3(m.M13, m.M23, m.M33);
        var normal = Longest(Vector3.Cross(b, c), Vector3.Cross(c, a), Vector3.Cross(a, b));
        var rowX = new Vector3(m.M11, m.M12, m.M13);
        var rowY = new Vector3(m.M21, m.M22, m.M23);
        var rowZ = new Vector3(m.M31, m.M32, m.M33);
        var collapsed = Longest(Vector3.Cross(rowY, rowZ), Vector3.Cross(rowZ, rowX), Vector3.Cross(rowX, rowY));
        if (normal == Vector3.Zero || collapsed == Vector3.Zero) return m;
        normal = Vector3.Normalize(normal);
        collapsed = Vector3.Normalize(collapsed);
        var thick = With(m, normal * (Thickness * maxScale), collapsed);
        return Determinant(thick) >= 0f ? thick : With(m, normal * (-Thickness * maxScale), collapsed);
    }

    private static Matrix4x4 With(Matrix4x4 m, Vector3 offset, Vector3 collapsed)
    {
        m.M11 += offset.X * collapsed.X; m.M12 += offset.X * collapsed.Y; m.M13 += offset.X * collapsed.Z;
        m.M21 += offset.Y * collapsed.X; m.M22 += offset.Y * collapsed.Y; m.M23 += offset.Y * collapsed.Z;
        m.M31 += offset.Z * collapsed.X; m.M32 += offset.Z * collapsed.Y; m.M33 += offset.Z * collapsed.Z;
        return m;
    }

    private static Vector3 Longest(Vector3 p, Vector3 q, Vector3 r)
    {
        var longest = p.LengthSquared() >= q.LengthSquared() ? p : q;
        return longest.LengthSquared() >= r.LengthSquared() ? longest : r;
    }

    private static float Determinant(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
        - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
        + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
