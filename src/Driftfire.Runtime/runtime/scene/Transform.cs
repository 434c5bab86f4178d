using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// Where a scene object is: local position, rotation and scale relative to its parent,
/// with world-space views computed through the parent chain.
/// Moves made by game code mark the transform so the physics world pushes them to the body
/// before its next step; the physics write-back uses the internal setters and leaves no mark.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner, List<SceneObject> children)
    {
        Object = owner;
        this.children = children;
    }

    public SceneObject Object { get; }
    // Kept here rather than read through the object: the physics write-back stores every awake
    // body's pose each step, and the fewer objects it touches the less of the engine's data it evicts.
    public Transform? Parent { get; internal set; }
    private readonly List<SceneObject> children;

    /// <summary>Raised to version on every move by game code; the physics world compares it.</summary>
    public int MoveVersion { get; private set; }
    /// <summary>Raised on every scale change; colliders rebuild their shapes when it changes.</summary>
    public int ScaleVersion { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { if (Refuses(value, "position")) return; localPosition = value; Moved(); } }
    public Quaternion LocalRotation { get => localRotation; set { if (Refuses(value, "rotation")) return; localRotation = value; Moved(); } }
    public Vector3 LocalScale { get => localScale; set { if (Refuses(value, "scale")) return; localScale = value; ScaleVersion++; MarkScaleTree(); Moved(); } }
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(localRotation); set => LocalRotation = Rotations.FromEuler(value); }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition * Parent.LossyScale, Parent.Rotation) + Parent.Position;
        set { if (Refuses(value, "position")) return; localPosition = ToLocalPoint(value); Moved(); }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation * localRotation;
        set { if (Refuses(value, "rotation")) return; localRotation = ToLocalRotation(value); Moved(); }
    }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.FromEuler(value); }

    /// <summary>The world scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object in its own frame: new local rotation = old × <paramref name="by"/>.</summary>
    public void Turn(Quaternion by) => LocalRotation = localRotation * by;
    public void Turn(Vector3 eulerDegrees) => Turn(Rotations.FromEuler(eulerDegrees));
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Refuses(position, "position") || Refuses(rotation, "rotation")) return;
        localPosition = ToLocalPoint(position);
        localRotation = ToLocalRotation(rotation);
        Moved();
    }

    public Matrix4x4 LocalToWorld => Matrix4x4.Transpose(WorldTransposed);

    // ---- the world matrix, kept while neither this transform nor one above it has changed ----

    private static long stamps;
    /// <summary>Raised by every change of the local pose: game code's moves, the physics write-back, copies.</summary>
    private int poseVersion;
    private int cachedPoseVersion = -1;
    /// <summary>The parent's <see cref="worldStamp"/> the cache was made from; 0 for a root.</summary>
    private long cachedParentStamp;
    /// <summary>New, and unique among all transforms, each time the world matrix is remade.</summary>
    private long worldStamp;
    // Kept only transposed (as the GPU reads it, and every frame of drawing needs it): one matrix per object, not two.
    private Matrix4x4 worldTransposed;
    private float worldMaxScale;

    /// <summary>The world matrix transposed, column-major as the GPU reads it.</summary>
    internal ref readonly Matrix4x4 WorldTransposed { get { RefreshWorld(); return ref worldTransposed; } }

    /// <summary>The longest of the world matrix's three axes: how much the object's own size is scaled.</summary>
    internal float WorldMaxScale { get { RefreshWorld(); return worldMaxScale; } }

    /// <summary>What the renderer needs of an object each frame, brought up to date once.</summary>
    internal ref readonly Matrix4x4 WorldForDrawing(out float maxScale)
    {
        RefreshWorld();
        maxScale = worldMaxScale;
        return ref worldTransposed;
    }

    private void RefreshWorld()
    {
        var parent = Parent;
        long parentStamp = 0;
        if (parent != null)
        {
            parent.RefreshWorld();
            parentStamp = parent.worldStamp;
        }
        if (cachedPoseVersion == poseVersion && cachedParentStamp == parentStamp) return;
        // Scale × rotation × translation, composed in place: the same numbers as the two products, without them.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.M11 *= localScale.X; local.M12 *= localScale.X; local.M13 *= localScale.X;
        local.M21 *= localScale.Y; local.M22 *= localScale.Y; local.M23 *= localScale.Y;
        local.M31 *= localScale.Z; local.M32 *= localScale.Z; local.M33 *= localScale.Z;
        local.Translation = localPosition;
        // A root's world matrix is its local one: no product with the identity.
        var world = parent == null ? local : local * Matrix4x4.Transpose(parent.worldTransposed);
        worldTransposed = Matrix4x4.Transpose(world);
        float x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        worldMaxScale = MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
        cachedPoseVersion = poseVersion;
        cachedParentStamp = parentStamp;
        worldStamp = Interlocked.Increment(ref stamps);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Physics write-back: sets the world pose without marking a move by game code.</summary>
    internal void SetPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        localPosition = ToLocalPoint(position);
        localRotation = ToLocalRotation(rotation);
        poseVersion++;
        AcknowledgedMoveVersion = MoveVersion;
        // The write-back moves only this transform; what hangs under it moved with it on screen.
        RedrawTree();
    }

    /// <summary>The move version the physics world last pushed or wrote back.</summary>
    internal int AcknowledgedMoveVersion;

    /// <summary>A pooled object's transform becomes what a new one is: at the origin, unmoved, watched by no one.</summary>
    internal void ResetForReuse()
    {
        localPosition = Vector3.Zero;
        localRotation = Quaternion.Identity;
        localScale = Vector3.One;
        MoveVersion = 0;
        ScaleVersion = 0;
        poseVersion = 0;
        cachedPoseVersion = -1;
        cachedParentStamp = 0;
        worldStamp = 0;
        worldTransposed = default;
        worldMaxScale = 0f;
        AcknowledgedMoveVersion = 0;
        MoveWatcher = null;
        MoveReported = false;
        ParkedBody = null;
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        Moved();
    }

    /// <summary>A new parent and the same local pose: the world pose changed with no move of this transform's own.</summary>
    internal void ParentChanged() => RedrawTree();

    internal void KeepWorldPoseAcrossParentChange(Vector3 worldPosition, Quaternion worldRotation)
    {
        localPosition = ToLocalPoint(worldPosition);
        localRotation = ToLocalRotation(worldRotation);
        Moved();
    }

    private Vector3 ToLocalPoint(Vector3 world)
    {
        if (Parent == null) return world;
        var offset = Vector3.Transform(world - Parent.Position, Quaternion.Conjugate(Parent.Rotation));
        var s = Parent.LossyScale;
        return new Vector3(Div(offset.X, s.X), Div(offset.Y, s.Y), Div(offset.Z, s.Z));
    }

    private Quaternion ToLocalRotation(Quaternion world) =>
        Parent == null ? world : Quaternion.Conjugate(Parent.Rotation) * world;

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>The physics world, once a body or collider of this object joined it: told of moves so it need not poll every transform.</summary>
    internal PhysicsWorld? MoveWatcher;
    internal bool MoveReported;
    /// <summary>The body whose resting behaviours a move of this transform (or a parent) wakes.</summary>
    internal RigidBody? ParkedBody;

    // A pose that is not a number would reach the physics engine, which cannot step with it: refused
    // (with an error report) on transforms that carry a body or collider.
    private bool Refuses(Vector3 value, string what) =>
        MoveWatcher != null && !FiniteValues.IsFinite(value) && MoveWatcher.RefuseMove(this, what, value.ToString());

    private bool Refuses(Quaternion value, string what) =>
        MoveWatcher != null && !FiniteValues.IsFinite(value) && MoveWatcher.RefuseMove(this, what, value.ToString());

    /// <summary>The renderers on this object, linked through each other, told when its world matrix may change.</summary>
    internal MeshRenderer? FirstDrawn;

    private void RedrawTree()
    {
        for (var r = FirstDrawn; r != null; r = r.NextOnObject) r.Changed();
        for (int i = 0; i < children.Count; i++) children[i].Transform.RedrawTree();
    }

    private void Moved()
    {
        MoveVersion++;
        poseVersion++;
        for (var r = FirstDrawn; r != null; r = r.NextOnObject) r.Changed();
        ParkedBody?.Unpark();
        if (MoveWatcher != null && !MoveReported)
        {
            MoveReported = true;
            MoveWatcher.TransformMoved(this);
        }
        // Indexed: a foreach over the read-only list would allocate an enumerator on every move.
        for (int i = 0; i < children.Count; i++) children[i].Transform.Moved();
    }

    private void MarkScaleTree()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Transform;
            child.ScaleVersion++;
            child.MarkScaleTree();
        }
    }
}
