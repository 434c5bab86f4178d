using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Driftfire.Runtime;

/// <summary>
/// A collision shape of a scene object, sized in the object's own units and scaled by its transform.
/// It belongs to the nearest rigid body on its object or an ancestor; with none it is static.
/// A trigger reports entries and has no physical response.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The shape's centre in the object's own units.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>The object that answers for this collider: its body's object, or its own where it has none.</summary>
    public SceneObject Owner => AttachedBody != null ? AttachedBody.Object : Object;

    // Set while the collider is in the physics world, which alone reads them; null outside it.
    internal PhysicsWorld World = null!;
    /// <summary>The engine shapes currently standing for this collider.</summary>
    [KeptOnReuse] internal List<RigidBodyShape> Shapes = new();
    /// <summary>The engine body of a static collider.</summary>
    internal JBody? StaticBody;
    internal bool Queued;
    internal bool CheckOverlapsQueued;
    /// <summary>A number for this collider's lifetime in the world, to order trigger pairs.</summary>
    internal int Id;
    /// <summary>Place in the world's list of static colliders.</summary>
    internal int ListIndex = -1;
    internal int AcknowledgedMoveVersion;
    internal int AcknowledgedScaleVersion;
    /// <summary>Counted among the world's trigger colliders.</summary>
    internal bool CountedAsTrigger;

    /// <summary>
    /// Adds this collider's engine shapes to <paramref name="into"/>, placed in a body frame where the
    /// collider's object sits at <paramref name="position"/> with <paramref name="rotation"/>, with world scale <paramref name="scale"/>.
    /// With <paramref name="mayUseOrigin"/> a shape that lands exactly on the body's origin is used as it is.
    /// </summary>
    internal abstract void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool mayUseOrigin, List<RigidBodyShape> into);

    /// <summary>Triangle meshes can only stand still.</summary>
    internal virtual bool StaticOnly => false;

    protected void ShapeChanged() => World?.ColliderChanged(this);

    protected internal override void OnEnterWorld()
    {
        World = Runtime.Physics;
        World.ColliderEntered(this);
    }

    protected internal override void OnLeaveWorld() => World?.ColliderLeft(this);

    protected internal override void OnCloned()
    {
        DropEngineState();
        Shapes = new List<RigidBodyShape>();
        wrappedPrimitive = null;
    }

    /// <summary>Reused from a pool: no engine shapes yet, in the list of its last life (emptied when it left the world).</summary>
    protected internal override void OnReused()
    {
        DropEngineState();
        Shapes.Clear();
    }

    private void DropEngineState()
    {
        World = null!;
        StaticBody = null;
        AttachedBody = null;
        Queued = false;
        CheckOverlapsQueued = false;
        Id = 0;
        ListIndex = -1;
        CountedAsTrigger = false;
    }

    /// <summary>
    /// Puts a primitive (already sized, scale included) at <see cref="Center"/> in the body frame: as it
    /// is where it lands on the body's origin, otherwise wrapped in a placed shape.
    /// </summary>
    internal void Place<TPrimitive>(in TPrimitive primitive, Vector3 position, Quaternion rotation, Vector3 objectScale, bool mayUseOrigin, List<RigidBodyShape> into)
        where TPrimitive : struct, IPrimitive
    {
        var translation = position + Vector3.Transform(center * objectScale, rotation);
        bool atOrigin = translation.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
        if (mayUseOrigin && atOrigin) { into.Add(primitive.MakeOwn(this)); return; }
        into.Add(new ColliderShape(this, Wrapped(primitive), translation.ToJ(), JitterMath.RotationScale(rotation, Vector3.One)));
    }

    /// <summary>
    /// The primitive inside a placed shape never enters the engine itself, so a clone back from its pool
    /// wraps the one it kept when the size is the same. Taking the id that a new primitive would have
    /// taken keeps every later shape's id what it is in unpooled play: the engine orders contacts by them.
    /// </summary>
    private RigidBodyShape Wrapped<TPrimitive>(in TPrimitive primitive) where TPrimitive : struct, IPrimitive
    {
        if (wrappedPrimitive != null && primitive.Fits(wrappedPrimitive))
        {
            Jitter2.World.RequestId();
            return wrappedPrimitive;
        }
        return wrappedPrimitive = primitive.MakeBare();
    }

    /// <summary>The primitive that this collider's last placed shape wrapped.</summary>
    [KeptOnReuse] private RigidBodyShape? wrappedPrimitive;

    /// <summary>A primitive's kind and size, made into an engine shape only when one is needed.</summary>
    internal interface IPrimitive
    {
        /// <summary>A shape that answers for the collider in the engine.</summary>
        RigidBodyShape MakeOwn(Collider collider);
        /// <summary>A shape to wrap.</summary>
        RigidBodyShape MakeBare();
        bool Fits(RigidBodyShape kept);
    }

    /// <summary>Sizes below this are treated as this, so a squashed collider still makes a valid shape.</summary>
    internal const float MinimumExtent = 1e-4f;

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), MinimumExtent);
}
