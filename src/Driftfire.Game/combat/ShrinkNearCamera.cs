using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Keeps a round from filling the view while it is close to the eye. The round's look lives in its
/// direct children (its own object keeps the collider, whose size must not change); they are drawn
/// together smaller, about the round's centre, until the round spans no more than
/// <see cref="maxScreenShare"/> of the screen's shorter side, and at full size once it is far enough
/// away. A ball leaves the muzzle as a small dot and grows into itself as it flies off.
/// </summary>
public sealed class ShrinkNearCamera : Behaviour
{
    /// <summary>The most of the screen's shorter side the round's outline may span.</summary>
    public float maxScreenShare = 0.08f;

    // Lists, not arrays: a round that comes back from its template's pool fills the ones it had.
    private readonly List<Transform> parts = new();
    private readonly List<Vector3> fullPositions = new(), fullScales = new();
    private float fullRadius;

    protected override void OnCreated()
    {
        // Plain loops: every round fired makes these, and a query would add its iterators to each shot.
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var part = children[i].Transform;
            parts.Add(part);
            fullPositions.Add(part.LocalPosition);
            fullScales.Add(part.LocalScale);
        }
        fullRadius = LookRadius(Object, Transform.Position);
        Fit();
    }

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        var camera = Runtime.Rendering.MainCamera;
        if (camera == null || fullRadius <= 0f) return;
        var screen = Runtime.Screen;
        float aspect = screen.Height > 0 ? screen.Width / (float)screen.Height : 1f;
        float halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Depth along the view, not distance: a round beside or behind the eye may not grow.
        float depth = Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward);
        float visibleHalf = MathF.Max(depth, 0f) * halfHeight * MathF.Min(1f, aspect);
        // Never quite zero: a collapsed transform has no inverse for the lighting.
        float scale = Math.Clamp(maxScreenShare * visibleHalf / fullRadius, 0.001f, 1f);
        for (int i = 0; i < parts.Count; i++)
        {
            parts[i].LocalPosition = fullPositions[i] * scale;
            parts[i].LocalScale = fullScales[i] * scale;
        }
    }

    /// <summary>The radius of a sphere about <paramref name="centre"/> that holds the shapes of the object and all below it, in world units.</summary>
    private static float LookRadius(SceneObject part, Vector3 centre)
    {
        float radius = 0f;
        if (part.Get<MeshRenderer>() is { } renderer)
        {
            var world = part.Transform.LocalToWorld;
            float stretch = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            radius = Vector3.Distance(world.Translation, centre) + PrimitiveMeshBounds.Radius(renderer.Mesh) * stretch;
        }
        var children = part.Children;
        for (int i = 0; i < children.Count; i++) radius = MathF.Max(radius, LookRadius(children[i], centre));
        return radius;
    }
}
