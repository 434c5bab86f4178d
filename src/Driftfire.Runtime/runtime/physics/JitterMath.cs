using System.Numerics;
using Jitter2.LinearMath;

namespace Driftfire.Runtime;

/// <summary>Conversions between the game's System.Numerics types and the physics engine's own.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The engine's damping factor for a drag D: each step keeps 1/(1 + D·dt) of the velocity.</summary>
    public static float DampingFor(float drag, float dt)
    {
        if (drag <= 0f || dt <= 0f) return 0f;
        return drag * dt / (1f + drag * dt);
    }

    /// <summary>The engine matrix that scales along the local axes, then rotates.</summary>
    public static JMatrix RotationScale(Quaternion rotation, Vector3 scale)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        // System.Numerics rows are the images of the unit axes; the engine multiplies column vectors.
        return new JMatrix(
            r.M11 * scale.X, r.M21 * scale.Y, r.M31 * scale.Z,
            r.M12 * scale.X, r.M22 * scale.Y, r.M32 * scale.Z,
            r.M13 * scale.X, r.M23 * scale.Y, r.M33 * scale.Z);
    }
}
