using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Driftfire.Runtime;

// Sizes are in the object's own units; the world scale is baked into the primitive's dimensions.

/// <summary>A box of <see cref="Size"/> (full extents) around the centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; ShapeChanged(); }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool mayUseOrigin, List<RigidBodyShape> into)
    {
        var s = size * scale;
        Place(new ColliderBox(this, new JVector(Positive(s.X), Positive(s.Y), Positive(s.Z))), position, rotation, scale, mayUseOrigin, into);
    }
}

/// <summary>A sphere; it stays round under any scale, sized by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeChanged(); }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool mayUseOrigin, List<RigidBodyShape> into)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        Place(new ColliderSphere(this, Positive(radius * s)), position, rotation, scale, mayUseOrigin, into);
    }
}

/// <summary>A capsule along the object's Y axis; <see cref="Height"/> is the whole length, end caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; ShapeChanged(); }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool mayUseOrigin, List<RigidBodyShape> into)
    {
        // The caps stay round: the radius takes the larger sideways scale, the length the Y scale.
        float r = Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float length = MathF.Max(0f, MathF.Abs(height * scale.Y) - 2f * r);
        Place(new ColliderCapsule(this, r, length), position, rotation, scale, mayUseOrigin, into);
    }
}

/// <summary>A cylinder along the object's Y axis; round under any scale, its radius from the larger sideways scale.</summary>
public sealed class CylinderCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; ShapeChanged(); }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool mayUseOrigin, List<RigidBodyShape> into)
    {
        float r = Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        Place(new ColliderCylinder(this, Positive(height * scale.Y), r), position, rotation, scale, mayUseOrigin, into);
    }
}
