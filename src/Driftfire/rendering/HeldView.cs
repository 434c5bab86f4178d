using System.Numerics;

namespace Driftfire.Desktop;

/// <summary>
/// The projection of what the player holds (the objects under the camera, such as the gun). It is
/// drawn after the world, in a depth range of its own in front of everything, so it never sinks into
/// a wall. It keeps its look whatever the window's shape: as big against the window's shorter side
/// as on a 16:9 screen (which is the world's own scale, the camera keeping its angle across that
/// side), with its anchor (the held object's place under the camera) as far across the window and as
/// high above its bottom edge, counted in that side, as there. On a 16:9 screen it is the scene's own
/// projection.
/// </summary>
internal static class HeldView
{
    public const float ReferenceAspect = 16f / 9f;
    public const float Near = 0.01f, Far = 10f;
    /// <summary>The share of the depth buffer, at its very front, the held objects draw into.</summary>
    public const float DepthShare = 0.05f;

    /// <summary>A row-vector projection (OpenGL depth range) for a held object whose pivot sits at <paramref name="anchor"/> in camera space.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, Vector3 anchor)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        // The scene's own scales, as in its perspective.
        float sx = f / aspect, sy = f;
        // The scale across the shorter side, which a 16:9 screen has across its height.
        float shorter = f / MathF.Min(aspect, 1f);
        float depth = MathF.Max(anchor.Z, Near);
        // Across, the anchor goes where a 16:9 screen shows it. Up, the view's centre-line sits half
        // the shorter side above the bottom edge, as on a 16:9 screen: lower in a portrait window.
        float shiftX = anchor.X / depth * (shorter / ReferenceAspect - sx);
        float shiftY = MathF.Min(aspect, 1f) - 1f;
        float z = (Far + Near) / (Far - Near), w = -2f * Far * Near / (Far - Near);
        // The held pass's own depth, squeezed into the front of the buffer: ndc' = -1 + share * (ndc + 1).
        float zScale = DepthShare, zOffset = DepthShare - 1f;
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            shiftX, shiftY, z * zScale + zOffset, 1,
            0, 0, w * zScale, 0);
    }

    /// <summary>
    /// The camera-space point the scene's own projection shows where the held projection shows
    /// <paramref name="viewPoint"/>, at the same depth. What leaves a held object (the beam from the
    /// muzzle) starts there, so it meets the gun as drawn: in a narrow or portrait window the
    /// muzzle's true place can be off the screen's edge while the gun is not.
    /// </summary>
    public static Vector3 ShownAt(Vector3 viewPoint, float fovDegrees, float aspect, Vector3 anchor)
    {
        if (viewPoint.Z <= Near) return viewPoint;
        var clip = Vector4.Transform(new Vector4(viewPoint, 1f), Projection(fovDegrees, aspect, anchor));
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        float depth = viewPoint.Z;
        return new Vector3(clip.X / clip.W * depth * aspect / f, clip.Y / clip.W * depth / f, depth);
    }
}
