using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// A collision that began, as the behaviours of one of the two objects see it. A value, not an object:
/// a contact costs no garbage, and a behaviour that keeps one keeps its own copy.
/// </summary>
public readonly struct Collision
{
    /// <summary>The other object: the owner of its rigid body, or the collider's own object where it has none.</summary>
    // The physics fills these in as it reports the contact.
    public SceneObject Other { get; internal init; }
    public Collider OtherCollider { get; internal init; }
    public RigidBody? OtherBody { get; internal init; }
    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal init; }
    /// <summary>The contact normal, pointing from the other object towards this one.</summary>
    public Vector3 Normal { get; internal init; }
    public Vector3 RelativeVelocity { get; internal init; }
}
