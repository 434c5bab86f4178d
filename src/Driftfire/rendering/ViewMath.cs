using System.Numerics;

namespace Driftfire.Desktop;

/// <summary>
/// View and projection matrices in the game's own frame (+X right, +Y up, +Z forward), as
/// System.Numerics row-vector matrices with OpenGL's depth range. Projecting the left-handed world
/// straight to the screen is the X mirror raylib's right-handed meshes need: their front faces come
/// out clockwise, so the renderer culls the other side.
/// </summary>
internal static class ViewMath
{
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>A view looking along <paramref name="forward"/> from <paramref name="eye"/>.</summary>
    public static Matrix4x4 LookAlong(Vector3 eye, Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var up = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, right);
        return new Matrix4x4(
            right.X, u.X, f.X, 0,
            right.Y, u.Y, f.Y, 0,
            right.Z, u.Z, f.Z, 0,
            -Vector3.Dot(eye, right), -Vector3.Dot(eye, u), -Vector3.Dot(eye, f), 1);
    }

    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
