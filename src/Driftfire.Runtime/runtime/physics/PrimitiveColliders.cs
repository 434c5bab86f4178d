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
        Place(new Box(new JVector(Positive(s.X), Positive(s.Y), Positive(s.Z))), position, rotation, scale, mayUseOrigin, into);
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
        Place(new Sphere(Positive(radius * s)), position, rotation, scale, mayUseOrigin, into);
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
        Place(new Capsule(r, length), position, rotation, scale, mayUseOrigin, into);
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
        Place(new Cylinder(Positive(height * scale.Y), r), position, rotation, scale, mayUseOrigin, into);
    }
}

// The sizes of the four primitives, for Collider.Place.

internal readonly record struct Box(JVector Size) : Collider.IPrimitive
{
    public RigidBodyShape MakeOwn(Collider collider) => new ColliderBox(collider, Size);
    public RigidBodyShape MakeBare() => new BoxShape(Size);
    public bool Fits(RigidBodyShape kept) => kept is BoxShape box && box.Size == Size;
}

internal readonly record struct Sphere(float Radius) : Collider.IPrimitive
{
    public RigidBodyShape MakeOwn(Collider collider) => new ColliderSphere(collider, Radius);
    public RigidBodyShape MakeBare() => new SphereShape(Radius);
    public bool Fits(RigidBodyShape kept) => kept is SphereShape sphere && sphere.Radius == Radius;
}

internal readonly record struct Capsule(float Radius, float Length) : Collider.IPrimitive
{
    public RigidBodyShape MakeOwn(Collider collider) => new ColliderCapsule(collider, Radius, Length);
    public RigidBodyShape MakeBare() => new CapsuleShape(Radius, Length);
    public bool Fits(RigidBodyShape kept) => kept is CapsuleShape capsule && capsule.Radius == Radius && capsule.Length == Length;
}

internal readonly record struct Cylinder(float Height, float Radius) : Collider.IPrimitive
{
    public RigidBodyShape MakeOwn(Collider collider) => new ColliderCylinder(collider, Height, Radius);
    public RigidBodyShape MakeBare() => new CylinderShape(Height, Radius);
    public bool Fits(RigidBodyShape kept) => kept is CylinderShape cylinder && cylinder.Height == Height && cylinder.Radius == Radius;
}
