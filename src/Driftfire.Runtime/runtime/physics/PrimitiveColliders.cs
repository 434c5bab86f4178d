using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Driftfire.Runtime;

/// <summary>A box of <see cref="Size"/> (full extents) around the centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; ShapeChanged(); }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into) =>
        AddPrimitive(new BoxShape(Positive(size.X), Positive(size.Y), Positive(size.Z)), position, rotation, scale, scale, into);
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeChanged(); }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // A sphere stays round: the largest scale axis sizes it.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        AddPrimitive(new SphereShape(Positive(radius * s)), position, rotation, Vector3.One, scale, into);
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

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // The caps stay round: the radius takes the larger sideways scale, the length the Y scale.
        float side = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float r = Positive(radius * side);
        float length = MathF.Max(0f, MathF.Abs(height * scale.Y) - 2f * r);
        AddPrimitive(new CapsuleShape(r, length), position, rotation, Vector3.One, scale, into);
    }
}

/// <summary>A cylinder along the object's Y axis.</summary>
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

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into) =>
        AddPrimitive(new CylinderShape(Positive(height), Positive(radius)), position, rotation, scale, scale, into);
}
