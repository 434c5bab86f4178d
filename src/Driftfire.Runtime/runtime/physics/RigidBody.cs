using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>The physics body of a scene object.</summary>
public sealed class RigidBody : Component
{
    public float Mass = 1f;
    public float Drag;
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public bool FreezeRotation;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
}
