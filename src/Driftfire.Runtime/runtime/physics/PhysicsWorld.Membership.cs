using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Driftfire.Runtime;

/// <summary>
/// Which colliders belong to which body. A collider joins the nearest rigid body on its object or an
/// ancestor, or stands alone as a static body. Joining is settled in <see cref="Flush"/> (before every
/// step and query); leaving takes effect at once.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> pending = new();
    private readonly List<RigidBody> dirtyBodies = new();
    private readonly Dictionary<ulong, Collider> collidersByShape = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    private int nextColliderId;

    // ---- components joining and leaving ----

    internal void ColliderEntered(Collider c)
    {
        if (c.Id == 0) c.Id = ++nextColliderId;
        CountTrigger(c);
        Queue(c);
    }

    internal void ColliderLeft(Collider c)
    {
        c.Queued = false;
        CountTrigger(c);
        Detach(c);
    }

    /// <summary>Size, centre or trigger flag changed: the collider is rebuilt before the next step or query.</summary>
    internal void ColliderChanged(Collider c)
    {
        CountTrigger(c);
        if (!c.InWorld) return;
        Detach(c);
        Queue(c);
    }

    private int triggerColliders;

    /// <summary>
    /// Whether any trigger collider is in the world. Only a collider in the world has engine shapes,
    /// so while there is none, no contact the engine finds needs holding back.
    /// </summary>
    internal bool HasTriggers => triggerColliders > 0;

    private void CountTrigger(Collider c)
    {
        bool counts = c.InWorld && c.IsTrigger;
        if (counts == c.CountedAsTrigger) return;
        c.CountedAsTrigger = counts;
        triggerColliders += counts ? 1 : -1;
    }

    internal void BodyEntered(RigidBody rb)
    {
        var kept = rb.SpareBody;
        rb.SpareBody = null;
        var engineBody = kept ?? world.CreateRigidBody();
        rb.Body = engineBody;
        rb.CenterOfMass = Vector3.Zero;
        rb.ConfigureEngineBody();
        SanitizePose(rb.Transform);
        engineBody.Position = rb.Transform.Position.ToJ();
        engineBody.Orientation = rb.Transform.Rotation.ToJ();
        engineBody.BeginCollide += onBeginCollide;
        engineBody.EndCollide += onEndCollide;
        if (kept != null) Rouse(rb);
        rb.Transform.AcknowledgedMoveVersion = rb.Transform.MoveVersion;
        rb.Transform.MoveWatcher = this;
        rb.AcknowledgedScaleVersion = rb.Transform.ScaleVersion;
        rb.ListIndex = bodies.Count;
        bodies.Add(rb);
        MarkDirty(rb);
        if (rb.ContinuousCollision) TrackCcd(rb);
        // Colliders below it that stood alone or belonged to an outer body now move with this one.
        RequeueCollidersUnder(rb.Object);
    }

    internal void BodyLeft(RigidBody rb)
    {
        var engineBody = rb.Body;
        if (engineBody == null) return;
        rb.KeepMotion();
        var colliders = ScratchLists<Collider>.Copy(rb.Colliders);
        foreach (var c in colliders)
        {
            Detach(c);
            if (c.InWorld) Queue(c);
        }
        ScratchLists<Collider>.Return(colliders);
        UntrackCcd(rb);
        engineBody.BeginCollide -= onBeginCollide;
        engineBody.EndCollide -= onEndCollide;
        if (rb.WakesAtNextStep) { rb.WakesAtNextStep = false; wakingCount--; }
        if (rb.Object.ReturningToPool) KeepForReuse(rb, engineBody);
        else world.Remove(engineBody);
        rb.Body = null!;
        int i = rb.ListIndex;
        var last = bodies[^1];
        bodies[i] = last;
        last.ListIndex = i;
        bodies.RemoveAt(bodies.Count - 1);
        rb.ListIndex = -1;
    }

    // ---- engine bodies kept by pooled objects (see TemplatePool) ----

    private readonly List<RigidBody> waking = new();
    private int wakingCount;

    /// <summary>
    /// A body whose object goes back to its template's pool stays in the engine, its shapes gone, at
    /// rest and asleep, for the object's next life: making one allocates, keeping one costs nothing per step.
    /// </summary>
    private void KeepForReuse(RigidBody rb, Jitter2.Dynamics.RigidBody engineBody)
    {
        engineBody.Velocity = default;
        engineBody.AngularVelocity = default;
        engineBody.Force = default;
        engineBody.Torque = default;
        engineBody.AffectedByGravity = false;
        // Untagged, it is no one's until its next life: one still awake for a step is not written back.
        engineBody.Tag = null;
        if (engineBody.IsActive)
        {
            if (engineBody.Island.Bodies.Count == 1) world.ForceSleepIsland(engineBody.Island);
            else engineBody.SetActivationState(false);
        }
        rb.SpareBody = engineBody;
    }

    /// <summary>A kept body in a new life: the engine wakes it as its next step starts; it counts as awake until then.</summary>
    private void Rouse(RigidBody rb)
    {
        rb.Body.Force = default;
        rb.Body.Torque = default;
        rb.Body.SetActivationState(true);
        rb.WakesAtNextStep = true;
        wakingCount++;
        waking.Add(rb);
    }

    private void WokenByStep()
    {
        if (waking.Count == 0) return;
        foreach (var rb in waking) rb.WakesAtNextStep = false;
        waking.Clear();
        wakingCount = 0;
    }

    /// <summary>A pooled object's kept engine body leaves the engine for good (its pool was emptied).</summary>
    internal void ReleaseKeptBody(RigidBody rb)
    {
        if (rb.SpareBody == null) return;
        world.Remove(rb.SpareBody);
        rb.SpareBody = null;
    }

    /// <summary>An object changed parent: its colliders may now belong to another body.</summary>
    internal void HierarchyChanged(SceneObject obj) => RequeueCollidersUnder(obj);

    private void RequeueCollidersUnder(SceneObject root)
    {
        var tree = ScratchLists<SceneObject>.Rent();
        root.AddSelfAndDescendants(tree);
        foreach (var o in tree)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider c && c.InWorld)
                {
                    Detach(c);
                    Queue(c);
                }
        }
        ScratchLists<SceneObject>.Return(tree);
    }

    private void Queue(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        pending.Add(c);
    }

    private void MarkDirty(RigidBody rb)
    {
        if (rb.ShapesDirty) return;
        rb.Unpark();
        rb.ShapesDirty = true;
        dirtyBodies.Add(rb);
    }

    /// <summary>Takes the collider's shapes out of the engine and off its body.</summary>
    private void Detach(Collider c)
    {
        var rb = c.AttachedBody;
        if (rb != null)
        {
            if (rb.Body != null)
                foreach (var shape in c.Shapes)
                    if (shape.RigidBody != null) rb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            c.AttachedBody = null;
            if (rb.Body != null) MarkDirty(rb);
        }
        if (c.StaticBody != null)
        {
            StaticGeometryChanged(c);
            world.Remove(c.StaticBody);
            c.StaticBody = null;
            int i = c.ListIndex;
            var last = statics[^1];
            statics[i] = last;
            last.ListIndex = i;
            statics.RemoveAt(statics.Count - 1);
            c.ListIndex = -1;
        }
        foreach (var shape in c.Shapes) collidersByShape.Remove(shape.ShapeId);
        c.Shapes.Clear();
        ForgetOverlaps(c);
    }

    // ---- settling membership ----

    /// <summary>Queued colliders join their bodies, and changed bodies get their compound shape rebuilt.</summary>
    internal void Flush()
    {
        if (pending.Count == 0 && dirtyBodies.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (!c.Queued) continue;
            c.Queued = false;
            if (!c.InWorld) continue;
            var rb = NearestBody(c.Object);
            if (rb != null && c.StaticOnly)
            {
                Runtime.Log.Warning($"{c.Object.Path}: a mesh collider cannot move with rigid body {rb.Object.Path}; it stays static where it is");
                rb = null;
            }
            c.Transform.MoveWatcher = this;
            if (rb != null)
            {
                c.AttachedBody = rb;
                rb.Colliders.Add(c);
                MarkDirty(rb);
            }
            else AddStatic(c);
            CheckOverlapsOf(c);
        }
        pending.Clear();
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            if (!rb.ShapesDirty) continue;
            rb.ShapesDirty = false;
            if (rb.Body != null) RebuildShapes(rb);
        }
        dirtyBodies.Clear();
    }

    private static RigidBody? NearestBody(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody rb && rb.Body != null) return rb;
        }
        return null;
    }

    private void AddStatic(Collider c)
    {
        var t = c.Transform;
        SanitizePose(t);
        var engineBody = world.CreateRigidBody();
        engineBody.MotionType = MotionType.Static;
        engineBody.Tag = c;
        engineBody.Position = t.Position.ToJ();
        engineBody.Orientation = t.Rotation.ToJ();
        c.BuildShapes(Vector3.Zero, Quaternion.Identity, t.LossyScale, true, c.Shapes);
        AddShapes(engineBody, c.Shapes);
        foreach (var shape in c.Shapes) collidersByShape[shape.ShapeId] = c;
        c.StaticBody = engineBody;
        c.AcknowledgedMoveVersion = t.MoveVersion;
        c.AcknowledgedScaleVersion = t.ScaleVersion;
        c.ListIndex = statics.Count;
        statics.Add(c);
        settlingStatics.Add(c);
        StaticGeometryChanged(c);
    }

    /// <summary>Builds the compound of all the body's colliders around its centre of mass.</summary>
    private void RebuildShapes(RigidBody rb)
    {
        var engineBody = rb.Body;
        foreach (var c in rb.Colliders)
        {
            foreach (var shape in c.Shapes)
            {
                if (shape.RigidBody != null) engineBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                collidersByShape.Remove(shape.ShapeId);
            }
            c.Shapes.Clear();
        }

        var bodyTransform = rb.Transform;
        var bodyPosition = bodyTransform.Position;
        var bodyRotation = bodyTransform.Rotation;
        var inverse = Quaternion.Conjugate(bodyRotation);
        shapeScratch.Clear();
        foreach (var c in rb.Colliders)
        {
            var t = c.Transform;
            var position = Vector3.Transform(t.Position - bodyPosition, inverse);
            var rotation = inverse * t.Rotation;
            // A compound is re-centred on its centre of mass, so only a lone collider may sit at the origin as it is.
            c.BuildShapes(position, rotation, t.LossyScale, rb.Colliders.Count == 1, c.Shapes);
            c.AcknowledgedMoveVersion = t.MoveVersion;
            c.AcknowledgedScaleVersion = t.ScaleVersion;
            shapeScratch.AddRange(c.Shapes);
        }

        var center = CenterOfMass(shapeScratch);
        if (center != Vector3.Zero)
            foreach (var shape in shapeScratch)
                if (shape is ColliderShape placed) placed.Translation -= center.ToJ();
        rb.CenterOfMass = center;
        // The whole pose goes to the engine, as the move is marked handled below: a turn made by game
        // code since the body was made would otherwise be undone by the next write-back.
        engineBody.Position = (bodyPosition + Vector3.Transform(center, bodyRotation)).ToJ();
        engineBody.Orientation = bodyRotation.ToJ();
        AddShapes(engineBody, shapeScratch);
        foreach (var c in rb.Colliders)
            foreach (var shape in c.Shapes) collidersByShape[shape.ShapeId] = c;
        ApplyMass(rb);
        rb.SmallestHalfExtent = SmallestHalfExtent(shapeScratch);
        rb.AcknowledgedScaleVersion = bodyTransform.ScaleVersion;
        bodyTransform.AcknowledgedMoveVersion = bodyTransform.MoveVersion;
        shapeScratch.Clear();
        UpdateSpeedCcd(rb);
        if (rb.TakeSleepRequest()) PutToSleep(rb);
    }

    /// <summary>One by one: the engine's call for several takes them as a sequence, which boxes the list's enumerator.</summary>
    private static void AddShapes(Jitter2.Dynamics.RigidBody engineBody, List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++) engineBody.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    internal void ApplyMass(RigidBody rb)
    {
        rb.Body.SetMassInertia(rb.Mass);
    }

    /// <summary>The volume-weighted centre of the solid shapes (all shapes if only triggers).</summary>
    private static Vector3 CenterOfMass(List<RigidBodyShape> shapes)
    {
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        for (int pass = 0; pass < 2 && total <= 0f; pass++)
            foreach (var shape in shapes)
            {
                if (pass == 0 && shape is IColliderShape { Collider.IsTrigger: true }) continue;
                shape.CalculateMassInertia(out _, out JVector com, out float mass);
                sum += com.ToNumerics() * mass;
                total += mass;
            }
        if (total <= 0f) return Vector3.Zero;
        var center = sum / total;
        return center.LengthSquared() < 1e-10f ? Vector3.Zero : center;
    }

    private static float SmallestHalfExtent(List<RigidBodyShape> shapes)
    {
        float smallest = float.MaxValue;
        foreach (var shape in shapes)
        {
            // The shape's own box, not its world box: under continuous collision the engine widens
            // that by the body's motion.
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            var size = (box.Max - box.Min).ToNumerics() * 0.5f;
            smallest = MathF.Min(smallest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        return smallest == float.MaxValue ? 0.5f : smallest;
    }

    internal Collider? ColliderOf(ulong shapeId) => collidersByShape.GetValueOrDefault(shapeId);
}
