using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>One hit of a ray cast.</summary>
public readonly struct RayHit
{
    internal RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The owner of the rigid body that was hit, or the collider's own object where it has none.</summary>
    public SceneObject Object => Collider.Owner;
    public Collider Collider { get; }
    public RigidBody? Body => Collider.AttachedBody;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance { get; }

    public override string ToString() => $"{Object?.Path} at {Point} ({Distance:F2})";
}
