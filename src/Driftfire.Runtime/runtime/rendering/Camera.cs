using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// A view into the scene from its object, looking along the object's forward (+Z) with +X to
/// the right of the screen. The main camera (the one tagged "MainCamera", else the first that
/// joined) is the one the screen shows.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = Tags.MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    [ValueRange(1, 179)]
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 1000f;

    /// <summary>
    /// A world point as a screen point: x and y in pixels from the bottom-left corner, z its
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Runtime.Screen;
        var view = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float halfHeight = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = screen.Height > 0 ? screen.Width / (float)screen.Height : 1f;
        // Behind the camera the division flips the point through the centre, as a projection does.
        float depth = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        float nx = view.X / (depth * halfHeight * aspect);
        float ny = view.Y / (depth * halfHeight);
        return new Vector3((nx + 1f) * 0.5f * screen.Width, (ny + 1f) * 0.5f * screen.Height, view.Z);
    }

    /// <summary>The world ray through a screen point (pixels from the bottom-left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Runtime.Screen;
        float halfHeight = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = screen.Height > 0 ? screen.Width / (float)screen.Height : 1f;
        float nx = screenPoint.X / Math.Max(1, screen.Width) * 2f - 1f;
        float ny = screenPoint.Y / Math.Max(1, screen.Height) * 2f - 1f;
        var local = Vector3.Normalize(new Vector3(nx * halfHeight * aspect, ny * halfHeight, 1f));
        return (Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    protected internal override void OnEnterWorld() => Runtime.Rendering.Add(this);
    protected internal override void OnLeaveWorld() => Runtime.Rendering.Remove(this);
}
