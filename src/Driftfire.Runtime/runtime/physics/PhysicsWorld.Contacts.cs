using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Driftfire.Runtime;

/// <summary>
/// Contacts of one step: collision-began pairs recorded by the engine's callbacks, trigger overlaps
/// recorded by the collision filter and by sweeping fast bodies, all turned into moments after the step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<BeganContact> begun = new();
    private readonly HashSet<Arbiter> begunSet = new();
    private readonly List<ContactEvent> contactEvents = new();
    private readonly List<ContactEvent> delivering = new();
    private readonly object overlapLock = new();
    private readonly List<ColliderPair> overlapsThisStep = new();
    private HashSet<ColliderPair> overlaps = new();
    private HashSet<ColliderPair> nextOverlaps = new();
    private DynamicTree.SweepCastFilterPre sweepPre;
    private DynamicTree.SweepCastFilterPost sweepPost;
    private RigidBody sweeping;
    private readonly Dictionary<(ulong, ulong), int> recentlyEnded = new();
    private readonly List<(ulong, ulong)> expired = new();
    private readonly List<Collider> overlapChecks = new();
    private int stepNumber;

    private readonly struct ContactEvent
    {
        public ContactEvent(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 velocityA, Vector3 velocityB)
        {
            A = a; B = b; Point = point; Normal = normal; VelocityA = velocityA; VelocityB = velocityB;
        }

        public Collider A { get; }
        public Collider B { get; }
        /// <summary>Null for a trigger entry.</summary>
        public Vector3 Point { get; }
        /// <summary>From A towards B.</summary>
        public Vector3 Normal { get; }
        public Vector3 VelocityA { get; }
        public Vector3 VelocityB { get; }
        public bool IsTrigger => A.IsTrigger || B.IsTrigger;
    }

    /// <summary>A contact as the engine announced it; fast bodies' predicted contacts are gone after the step, so it is copied at once.</summary>
    private readonly record struct BeganContact(Arbiter Arbiter, bool HasPoint, Vector3 Point, Vector3 Normal, Vector3 Velocity1, Vector3 Velocity2);

    /// <summary>Two colliders in a fixed order (lower id first), so each overlap has one key.</summary>
    internal readonly record struct ColliderPair(Collider First, Collider Second)
    {
        public static ColliderPair Of(Collider a, Collider b) => a.Id < b.Id ? new(a, b) : new(b, a);
    }

    // ---- recording, during the engine's step ----

    private void RecordBegin(Arbiter arbiter)
    {
        if (!begunSet.Add(arbiter)) return;
        NoteSweptContact(arbiter);
        // A fast body's predicted contact ends and the real one begins a step later: still one collision.
        var key = (arbiter.Handle.Data.Key.Key1, arbiter.Handle.Data.Key.Key2);
        if (recentlyEnded.Remove(key)) return;
        bool hasPoint = FirstContact(ref arbiter.Handle.Data, out var relative, out var normal);
        begun.Add(new BeganContact(arbiter, hasPoint, arbiter.Body1.Position.ToNumerics() + relative, normal,
            arbiter.Body1.Velocity.ToNumerics(), arbiter.Body2.Velocity.ToNumerics()));
    }

    private void RecordEnd(Arbiter arbiter) =>
        recentlyEnded[(arbiter.Handle.Data.Key.Key1, arbiter.Handle.Data.Key.Key2)] = stepNumber;

    /// <summary>Called by the collision filter, possibly on worker threads.</summary>
    internal void RecordTriggerOverlap(Collider a, Collider b)
    {
        var pair = ColliderPair.Of(a, b);
        lock (overlapLock) overlapsThisStep.Add(pair);
    }

    private void BeforeEngineStep()
    {
        stepNumber++;
        if (recentlyEnded.Count > 0)
        {
            foreach (var (key, step) in recentlyEnded)
                if (step < stepNumber - 2) expired.Add(key);
            foreach (var key in expired) recentlyEnded.Remove(key);
            expired.Clear();
        }
        begun.Clear();
        begunSet.Clear();
        sweptContacts.Clear();
        overlapsThisStep.Clear();
        swept.RememberStarts();
    }

    // ---- after the step: everything copied out before any handler runs ----

    private void AfterEngineStep()
    {
        foreach (var contact in begun) CollectBegin(contact);
        begun.Clear();
        begunSet.Clear();
        SweepFastBodiesThroughTriggers();
        CheckOverlapsTheEngineSkips();
        UpdateTriggerOverlaps();
    }

    private void CollectBegin(in BeganContact contact)
    {
        var arbiter = contact.Arbiter;
        ref var data = ref arbiter.Handle.Data;
        var a = ColliderOf(data.Key.Key1);
        var b = ColliderOf(data.Key.Key2);
        if (a == null || b == null || !a.InWorld || !b.InWorld) return;
        if (EngineBodyOf(a) != arbiter.Body1) (a, b) = (b, a);
        var point = contact.Point;
        var normal = contact.Normal;
        if (!contact.HasPoint)
        {
            if (FirstContact(ref data, out var relative, out normal)) point = arbiter.Body1.Position.ToNumerics() + relative;
            else
            {
                point = arbiter.Body2.Position.ToNumerics();
                normal = Vector3.Normalize(point - arbiter.Body1.Position.ToNumerics());
            }
        }
        contactEvents.Add(new ContactEvent(a, b, point, normal, contact.Velocity1, contact.Velocity2));
    }

    private static bool FirstContact(ref ContactData data, out Vector3 relativeToBody1, out Vector3 normal)
    {
        uint used = data.UsageMask;
        ref var contact = ref data.Contact0;
        if ((used & ContactData.MaskContact0) != 0) contact = ref data.Contact0;
        else if ((used & ContactData.MaskContact1) != 0) contact = ref data.Contact1;
        else if ((used & ContactData.MaskContact2) != 0) contact = ref data.Contact2;
        else if ((used & ContactData.MaskContact3) != 0) contact = ref data.Contact3;
        else { relativeToBody1 = default; normal = default; return false; }
        relativeToBody1 = contact.RelativePosition1.ToNumerics();
        // From the first body towards the second, as the engine gives it.
        normal = contact.Normal.ToNumerics();
        return true;
    }

    private static Jitter2.Dynamics.RigidBody EngineBodyOf(Collider c) => c.AttachedBody?.Body ?? c.StaticBody;

    private void UpdateTriggerOverlaps()
    {
        nextOverlaps.Clear();
        foreach (var pair in overlapsThisStep)
            if (pair.First.InWorld && pair.Second.InWorld) nextOverlaps.Add(pair);
        overlapsThisStep.Clear();
        foreach (var pair in overlaps)
        {
            if (nextOverlaps.Contains(pair)) continue;
            // The engine does not test pairs where nothing awake and dynamic takes part: ask directly.
            if (!EngineTestsPair(pair.First) && !EngineTestsPair(pair.Second) && StillOverlap(pair.First, pair.Second))
                nextOverlaps.Add(pair);
        }
        foreach (var pair in nextOverlaps)
            if (!overlaps.Contains(pair)) contactEvents.Add(new ContactEvent(pair.First, pair.Second, default, default, default, default));
        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
    }

    private static bool EngineTestsPair(Collider c)
    {
        var body = c.AttachedBody?.Body;
        return body != null && body.IsActive && body.MotionType == MotionType.Dynamic;
    }

    private static bool StillOverlap(Collider a, Collider b)
    {
        var bodyA = EngineBodyOf(a);
        var bodyB = EngineBodyOf(b);
        if (bodyA == null || bodyB == null) return false;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        foreach (var sa in a.Shapes)
            foreach (var sb in b.Shapes)
                if (NarrowPhase.Overlap(sa, sb, orientationA, orientationB, positionA, positionB)) return true;
        return false;
    }

    /// <summary>A collider left the world: its overlaps end without an exit, so a return counts as a new entry.</summary>
    private void ForgetOverlaps(Collider c)
    {
        if (overlaps.Count == 0) return;
        overlaps.RemoveWhere(p => p.First == c || p.Second == c);
    }

    /// <summary>A collider that joined or was moved by game code where nothing awake and dynamic takes part.</summary>
    internal void CheckOverlapsOf(Collider c)
    {
        if (!c.CheckOverlapsQueued) { c.CheckOverlapsQueued = true; overlapChecks.Add(c); }
    }

    /// <summary>
    /// The engine only tests pairs with an awake dynamic body, so colliders that joined, static ones moved by
    /// game code and moving kinematic bodies are tested against triggers here.
    /// </summary>
    private void CheckOverlapsTheEngineSkips()
    {
        for (int i = 0; i < overlapChecks.Count; i++)
        {
            var c = overlapChecks[i];
            c.CheckOverlapsQueued = false;
            if (!c.InWorld || EngineTestsPair(c)) continue;
            var body = EngineBodyOf(c);
            if (body == null) continue;
            foreach (var shape in c.Shapes)
            {
                candidates.Clear();
                var sink = new CandidateSink(candidates);
                var box = shape.WorldBoundingBox;
                world.DynamicTree.Query(ref sink, box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not IColliderShape { Collider: var other } || other == c) continue;
                    if (!c.IsTrigger && !other.IsTrigger) continue;
                    // Scenery meeting scenery is no event: a trigger reports only what has a rigid body on one side.
                    if (c.AttachedBody == null && other.AttachedBody == null) continue;
                    if (EngineTestsPair(other) || EngineBodyOf(other) == body || !filter.Accepts(c, other)) continue;
                    var otherShape = (RigidBodyShape)proxy;
                    var otherBody = otherShape.RigidBody;
                    if (NarrowPhase.Overlap(shape, otherShape, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position))
                        overlapsThisStep.Add(ColliderPair.Of(c, other));
                }
            }
        }
        overlapChecks.Clear();
        candidates.Clear();
    }

    // ---- fast bodies and triggers ----

    /// <summary>A body that covers more than its own size in one step can jump over a thin trigger: sweep its path.</summary>
    private void SweepFastBodiesThroughTriggers()
    {
        sweepPre ??= SweepAccepts;
        sweepPost ??= SweepRecords;
        for (int i = 0; i < swept.Count; i++)
        {
            var rb = swept[i];
            var engineBody = rb.Body;
            var from = rb.PositionBeforeStep;
            var path = engineBody.Position - from;
            if (path.LengthSquared() < 1e-12f || rb.Colliders.Count == 0) continue;
            sweeping = rb;
            float radius = MathF.Max(rb.SmallestHalfExtent, Collider.MinimumExtent);
            world.DynamicTree.SweepCastSphere(radius, from, path, 1f, sweepPre, sweepPost, out _, out _, out _, out _, out _);
        }
        sweeping = null;
    }

    private bool SweepAccepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: { IsTrigger: true } trigger } && trigger.AttachedBody != sweeping;

    private bool SweepRecords(DynamicTree.SweepCastResult hit)
    {
        var trigger = ((IColliderShape)hit.Entity).Collider;
        foreach (var c in sweeping.Colliders)
            if (filter.Accepts(c, trigger)) overlapsThisStep.Add(ColliderPair.Of(c, trigger));
        return false; // keep sweeping: every trigger on the path counts
    }

    // ---- delivery, on the main thread ----

    /// <summary>Collision-began and trigger-entered moments for the step just taken, to the behaviours of both sides.</summary>
    internal void DeliverContacts()
    {
        if (contactEvents.Count == 0) return;
        delivering.Clear();
        delivering.AddRange(contactEvents);
        contactEvents.Clear();
        foreach (var e in delivering)
        {
            if (e.IsTrigger)
            {
                DeliverTrigger(e.A, e.B);
                DeliverTrigger(e.B, e.A);
            }
            else
            {
                DeliverCollision(e.A, e.B, e.Point, -e.Normal, e.VelocityA - e.VelocityB);
                DeliverCollision(e.B, e.A, e.Point, e.Normal, e.VelocityB - e.VelocityA);
            }
        }
        delivering.Clear();
    }

    private void DeliverCollision(Collider self, Collider other, Vector3 point, Vector3 normalTowardsSelf, Vector3 relativeVelocity)
    {
        var collision = new Collision
        {
            Other = other.Owner,
            OtherCollider = other,
            OtherBody = other.AttachedBody,
            Point = point,
            Normal = normalTowardsSelf,
            RelativeVelocity = relativeVelocity,
        };
        var owner = self.Owner;
        if (owner.IsAlive) Runtime.DeliverCollision(owner, collision);
        if (self.Object != owner && self.Object.IsAlive) Runtime.DeliverCollision(self.Object, collision);
    }

    private void DeliverTrigger(Collider self, Collider other)
    {
        var owner = self.Owner;
        if (owner.IsAlive) Runtime.DeliverTrigger(owner, other);
        if (self.Object != owner && self.Object.IsAlive) Runtime.DeliverTrigger(self.Object, other);
    }

    private void ClearContacts()
    {
        begun.Clear();
        begunSet.Clear();
        sweptContacts.Clear();
        contactEvents.Clear();
        overlapsThisStep.Clear();
        overlaps.Clear();
        recentlyEnded.Clear();
        foreach (var c in overlapChecks) c.CheckOverlapsQueued = false;
        overlapChecks.Clear();
        nextOverlaps.Clear();
        swept.Clear();
    }
}
