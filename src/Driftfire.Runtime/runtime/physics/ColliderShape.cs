using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Driftfire.Runtime;

/// <summary>An engine shape that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A primitive placed and turned in its body's frame (used where it does not sit at the body's origin).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix linear)
        : base(primitive, translation, linear)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}

// The primitives themselves, used directly where a collider sits at its body's origin: the engine then
// takes its fast paths for boxes, spheres, capsules and cylinders.

internal sealed class ColliderBox : BoxShape, IColliderShape
{
    public ColliderBox(Collider collider, JVector size) : base(size) { Collider = collider; }
    public Collider Collider { get; }
}

internal sealed class ColliderSphere : SphereShape, IColliderShape
{
    public ColliderSphere(Collider collider, float radius) : base(radius) { Collider = collider; }
    public Collider Collider { get; }
}

internal sealed class ColliderCapsule : CapsuleShape, IColliderShape
{
    public ColliderCapsule(Collider collider, float radius, float length) : base(radius, length) { Collider = collider; }
    public Collider Collider { get; }
}

internal sealed class ColliderCylinder : CylinderShape, IColliderShape
{
    public ColliderCylinder(Collider collider, float height, float radius) : base(height, radius) { Collider = collider; }
    public Collider Collider { get; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
