using System.Numerics;
using Jitter2.LinearMath;

namespace Driftfire.Runtime;

/// <summary>Poses between the scene and the engine: game code's moves in before a step, the engine's motion out after it.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Transform> moved = new();

    /// <summary>A move to a pose that is not a number was refused; always true.</summary>
    internal bool RefuseMove(Transform t, string what, string value)
    {
        Runtime.ReportRefusal(null, $"{t.Object.Path}: {what} {value} refused: not a finite number");
        return true;
    }

    /// <summary>
    /// A body or collider joining with a pose that is not a number (set before it carried physics)
    /// starts at the origin instead, with a report.
    /// </summary>
    private void SanitizePose(Transform t)
    {
        bool position = FiniteValues.IsFinite(t.Position), rotation = FiniteValues.IsFinite(t.Rotation);
        if (position && rotation) return;
        Runtime.ReportRefusal(null, $"{t.Object.Path}: pose {t.Position} {t.Rotation} is not a finite number; placed at the origin");
        t.SetPoseFromPhysics(position ? t.Position : Vector3.Zero, rotation ? t.Rotation : Quaternion.Identity);
    }

    /// <summary>Game code moved or rescaled a transform that carries a body or collider (or sits under one).</summary>
    internal void TransformMoved(Transform t) => moved.Add(t);

    /// <summary>Moves and scale changes by game code since the last step reach the engine.</summary>
    private void PushMoves()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.MoveReported = false;
            var components = t.Object.Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is RigidBody rb) { if (rb.Body != null) PushBody(rb); }
                else if (components[k] is Collider c && c.InWorld) PushCollider(c);
            }
        }
        moved.Clear();
    }

    private void PushBody(RigidBody rb)
    {
        var t = rb.Transform;
        if (t.ScaleVersion != rb.AcknowledgedScaleVersion) { MarkDirty(rb); return; }
        if (t.MoveVersion == t.AcknowledgedMoveVersion || rb.ShapesDirty) return;
        t.AcknowledgedMoveVersion = t.MoveVersion;
        var rotation = t.Rotation;
        rb.Body.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, rotation)).ToJ();
        rb.Body.Orientation = rotation.ToJ();
        if (rb.IsKinematic) CheckOverlapsOfBody(rb);
    }

    private void PushCollider(Collider c)
    {
        var t = c.Transform;
        if (c.StaticBody != null)
        {
            if (t.ScaleVersion != c.AcknowledgedScaleVersion) { ColliderChanged(c); return; }
            if (t.MoveVersion == c.AcknowledgedMoveVersion) return;
            c.AcknowledgedMoveVersion = t.MoveVersion;
            StaticGeometryChanged(c);
            c.StaticBody.Position = t.Position.ToJ();
            c.StaticBody.Orientation = t.Rotation.ToJ();
            StaticGeometryChanged(c);
            settlingStatics.Add(c);
            CheckOverlapsOf(c);
            return;
        }
        // A child collider moved or rescaled: its place in the body's compound changed.
        var owner = c.AttachedBody;
        if (owner != null && c.Object != owner.Object
            && (t.MoveVersion != c.AcknowledgedMoveVersion || t.ScaleVersion != c.AcknowledgedScaleVersion))
            MarkDirty(owner);
    }

    private void ForgetMoves()
    {
        foreach (var t in moved) t.MoveReported = false;
        moved.Clear();
    }

    /// <summary>Awake bodies from which the write-back is spread over the engine's threads.</summary>
    private const int ParallelWriteBackFrom = 512;

    private readonly List<RigidBody> writeBackFollowUps = new();
    private readonly object followUpLock = new();
    private static readonly Comparison<RigidBody> ByJoining = static (a, b) => a.ListIndex.CompareTo(b.ListIndex);
    private Action<Jitter2.Parallelization.Parallel.Batch>? writeBackBatch;

    /// <summary>
    /// Awake bodies' poses go back to their transforms; flags the engine forgets while asleep are re-stated.
    /// Runs inside the engine's step, while its workers are still awake after a threaded one.
    /// </summary>
    private void WriteBack(bool threaded)
    {
        int count = world.RigidBodies.ActiveCount;
        if (threaded && count >= ParallelWriteBackFrom)
        {
            writeBackBatch ??= batch => WriteBackRange(batch.Start, batch.End);
            var pool = Jitter2.Parallelization.ThreadPool.Instance;
            Jitter2.Parallelization.Parallel.ForBatch(0, count, pool.ThreadCount, writeBackBatch);
        }
        else WriteBackRange(0, count);
        // What touches the world's own lists runs here, on the main thread, in the order of the world's
        // list of bodies: the engine's own order of awake bodies shifts when a kept body is woken rather than made.
        if (writeBackFollowUps.Count > 1) writeBackFollowUps.Sort(ByJoining);
        foreach (var rb in writeBackFollowUps)
        {
            if (rb.Body == null) continue;
            SyncCcdTracking(rb);
            if (rb.IsKinematic) CheckOverlapsOfBody(rb);
        }
        writeBackFollowUps.Clear();
    }

    /// <summary>May run on several threads at once: each body writes only its own transform and flags.</summary>
    private void WriteBackRange(int start, int end)
    {
        var active = world.RigidBodies.Active;
        for (int i = start; i < end; i++)
        {
            if (active[i].Tag is not RigidBody rb) continue;
            if (rb.HasParked) rb.Unpark();
            var engineBody = rb.Body;
            var rotation = engineBody.Orientation.ToNumerics();
            var position = engineBody.Position.ToNumerics();
            if (rb.CenterOfMass != Vector3.Zero) position -= Vector3.Transform(rb.CenterOfMass, rotation);
            rb.Transform.SetPoseFromPhysics(position, rotation);
            if (engineBody.AffectedByGravity != rb.UseGravity) engineBody.AffectedByGravity = rb.UseGravity;
            if (DecideCcd(rb) != rb.CcdTracked || rb.IsKinematic)
                lock (followUpLock) writeBackFollowUps.Add(rb);
        }
    }

    private void CheckOverlapsOfBody(RigidBody rb)
    {
        foreach (var c in rb.Colliders) CheckOverlapsOf(c);
    }

    /// <summary>
    /// Continuous collision for bodies that are told to use it and for any body that moves more than its
    /// own half size in one step (switched off again once it is well below that).
    /// </summary>
    internal void UpdateSpeedCcd(RigidBody rb)
    {
        if (rb.Body == null) return;
        DecideCcd(rb);
        SyncCcdTracking(rb);
    }

    private bool DecideCcd(RigidBody rb)
    {
        var engineBody = rb.Body;
        float reach = engineBody.Velocity.ToNumerics().Length() * StepLength;
        float half = rb.SmallestHalfExtent;
        if (!rb.SpeedCcd && reach > half) rb.SpeedCcd = true;
        else if (rb.SpeedCcd && reach < 0.5f * half) rb.SpeedCcd = false;
        bool wanted = rb.ContinuousCollision || rb.SpeedCcd;
        if (engineBody.EnableCcd != wanted) engineBody.EnableCcd = wanted;
        return wanted;
    }

    private void SyncCcdTracking(RigidBody rb)
    {
        if (rb.Body.EnableCcd) TrackCcd(rb); else UntrackCcd(rb);
    }

    private void TrackCcd(RigidBody rb) => swept.Track(rb);

    private void UntrackCcd(RigidBody rb) => swept.Untrack(rb);
}
