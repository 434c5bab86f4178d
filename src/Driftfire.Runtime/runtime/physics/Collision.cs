using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>A collision that began, as the behaviours of one of the two objects see it.</summary>
public sealed class Collision
{
    /// <summary>The other object: the owner of its rigid body, or the collider's own object where it has none.</summary>
    // The physics fills these in as it reports the contact.
    public SceneObject Other { get; internal set; } = null!;
    public Collider OtherCollider { get; internal set; } = null!;
    public RigidBody? OtherBody { get; internal set; }
    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>The contact normal, pointing from the other object towards this one.</summary>
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
}
