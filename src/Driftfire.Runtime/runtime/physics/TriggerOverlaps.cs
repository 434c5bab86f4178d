using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Driftfire.Runtime;

/// <summary>Two colliders in a fixed order (lower id first), so each overlap has one key.</summary>
internal readonly record struct ColliderPair(Collider First, Collider Second)
{
    public static ColliderPair Of(Collider a, Collider b) => a.Id < b.Id ? new(a, b) : new(b, a);
}

/// <summary>
/// Which colliders overlap a trigger, step by step, so each overlap is entered once. The engine's
/// narrow phase reports the overlaps it tests (through the collision filter, maybe on worker
/// threads); the pairs it skips (nothing awake and dynamic in them), colliders just joined or moved
/// by game code, and fast bodies that jump a thin trigger within one step are tested here.
/// </summary>
internal sealed class TriggerOverlaps
{
    private readonly World world;
    private readonly CollisionFilter filter;
    private readonly object gate = new();
    private readonly List<ColliderPair> thisStep = new();
    private readonly List<Collider> checks = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly DynamicTree.SweepCastFilterPre sweepAccepts;
    private readonly DynamicTree.SweepCastFilterPost sweepRecords;
    private HashSet<ColliderPair> overlaps = new();
    private HashSet<ColliderPair> next = new();
    private RigidBody? sweeping;

    public TriggerOverlaps(World world, CollisionFilter filter)
    {
        this.world = world;
        this.filter = filter;
        sweepAccepts = SweepAccepts;
        sweepRecords = SweepRecords;
    }

    /// <summary>The overlaps standing after the last step.</summary>
    public int Count => overlaps.Count;

    /// <summary>An overlap the engine found in this step; may be called from worker threads.</summary>
    public void Record(Collider a, Collider b)
    {
        var pair = ColliderPair.Of(a, b);
        lock (gate) thisStep.Add(pair);
    }

    public void BeginStep() => thisStep.Clear();

    /// <summary>A collider that joined or was moved by game code where nothing awake and dynamic takes part.</summary>
    public void Check(Collider c)
    {
        if (!c.CheckOverlapsQueued) { c.CheckOverlapsQueued = true; checks.Add(c); }
    }

    /// <summary>A collider left the world: its overlaps end without an exit, so a return counts as a new entry.</summary>
    public void Forget(Collider c)
    {
        if (overlaps.Count == 0) return;
        // Without a predicate, whose closure would be made for every collider that leaves.
        var gone = ScratchLists<ColliderPair>.Rent();
        foreach (var p in overlaps)
            if (p.First == c || p.Second == c) gone.Add(p);
        foreach (var p in gone) overlaps.Remove(p);
        ScratchLists<ColliderPair>.Return(gone);
    }

    /// <summary>After the engine's step: every way of overlapping is looked at, and new overlaps go to the log as entries.</summary>
    public void AfterStep(SweptBodies swept, StepContacts log)
    {
        SweepFastBodies(swept);
        CheckWhatTheEngineSkips();
        next.Clear();
        foreach (var pair in thisStep)
            if (pair.First.InWorld && pair.Second.InWorld) next.Add(pair);
        thisStep.Clear();
        foreach (var pair in overlaps)
        {
            if (next.Contains(pair)) continue;
            // The engine does not test pairs where nothing awake and dynamic takes part: ask directly.
            if (!EngineTestsPair(pair.First) && !EngineTestsPair(pair.Second) && StillOverlap(pair.First, pair.Second))
                next.Add(pair);
        }
        foreach (var pair in next)
            if (!overlaps.Contains(pair)) log.AddTriggerEntry(pair.First, pair.Second);
        (overlaps, next) = (next, overlaps);
    }

    public void Clear()
    {
        thisStep.Clear();
        overlaps.Clear();
        next.Clear();
        foreach (var c in checks) c.CheckOverlapsQueued = false;
        checks.Clear();
        candidates.Clear();
    }

    internal static JBody? EngineBodyOf(Collider c) => c.AttachedBody?.Body ?? c.StaticBody;

    private static bool EngineTestsPair(Collider c)
    {
        var rb = c.AttachedBody;
        return rb?.Body != null && rb.Awake && rb.Body.MotionType == MotionType.Dynamic;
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

    /// <summary>The engine only tests pairs with an awake dynamic body: colliders that joined, statics moved by game code and moving kinematic bodies are tested against triggers here.</summary>
    private void CheckWhatTheEngineSkips()
    {
        for (int i = 0; i < checks.Count; i++)
        {
            var c = checks[i];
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
                        thisStep.Add(ColliderPair.Of(c, other));
                }
            }
        }
        checks.Clear();
        candidates.Clear();
    }

    /// <summary>A body that covers more than its own size in one step can jump over a thin trigger: its path is swept.</summary>
    private void SweepFastBodies(SweptBodies swept)
    {
        for (int i = 0; i < swept.Count; i++)
        {
            var rb = swept[i];
            var path = SweptBodies.PathOf(rb);
            if (path.LengthSquared() < 1e-12f || rb.Colliders.Count == 0) continue;
            sweeping = rb;
            float radius = MathF.Max(rb.SmallestHalfExtent, Collider.MinimumExtent);
            world.DynamicTree.SweepCastSphere(radius, rb.PositionBeforeStep, path, 1f, sweepAccepts, sweepRecords, out _, out _, out _, out _, out _);
        }
        sweeping = null;
    }

    private bool SweepAccepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: { IsTrigger: true } trigger } && trigger.AttachedBody != sweeping;

    private bool SweepRecords(DynamicTree.SweepCastResult hit)
    {
        var trigger = ((IColliderShape)hit.Entity!).Collider;
        foreach (var c in sweeping!.Colliders)
            if (filter.Accepts(c, trigger)) thisStep.Add(ColliderPair.Of(c, trigger));
        return false; // keep sweeping: every trigger on the path counts
    }
}

/// <summary>Collects the engine tree's candidates for a box into a list, without allocating.</summary>
internal readonly struct CandidateSink : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
{
    private readonly List<IDynamicTreeProxy> into;
    public CandidateSink(List<IDynamicTreeProxy> into) { this.into = into; }
    public void Add(in IDynamicTreeProxy item) => into.Add(item);
}
