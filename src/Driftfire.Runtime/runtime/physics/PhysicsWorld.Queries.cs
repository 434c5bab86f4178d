using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Driftfire.Runtime;

/// <summary>
/// Ray casts and overlap queries through the engine's bounding-volume tree. Layer masks are bit masks of
/// the colliders' object layers (bit n = layer n). No allocation per query once the result lists have grown.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    // Each query keeps its arguments in a state of its own, taken from a pool for the length of the
    // call: a query asked while another runs (from a filter, say) gets a fresh one.
    private readonly Stack<RayQuery> rayQueries = new();
    private readonly Stack<OverlapQuery> overlapQueries = new();

    /// <summary>
    /// Every collider the ray touches within <paramref name="maxDistance"/>, in the engine's order (not
    /// sorted by distance), into <paramref name="results"/> (cleared first). Triggers are hit too unless told otherwise.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        float length = direction.Length();
        if (!(length > 0f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return 0;
        Flush();
        var query = rayQueries.Count > 0 ? rayQueries.Pop() : new RayQuery();
        try
        {
            query.Begin(origin.ToJ(), (direction / length).ToJ(), layerMask, hitTriggers, results);
            world.DynamicTree.RayCast(query.Origin, query.Direction, MathF.Min(maxDistance, float.MaxValue), query.Accepts, query.Records, out _, out _, out _);
        }
        finally
        {
            query.End();
            rayQueries.Push(query);
        }
        return results.Count;
    }

    /// <summary>The nearest hit within the distance, if any.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 0f) || !(maxDistance > 0f)) return false;
        Flush();
        var query = rayQueries.Count > 0 ? rayQueries.Pop() : new RayQuery();
        bool found;
        JVector normal;
        float lambda;
        IDynamicTreeProxy? proxy;
        try
        {
            query.Begin(origin.ToJ(), (direction / length).ToJ(), layerMask, hitTriggers, null);
            found = world.DynamicTree.RayCast(query.Origin, query.Direction, maxDistance, query.Accepts, null, out proxy, out normal, out lambda);
        }
        finally
        {
            query.End();
            rayQueries.Push(query);
        }
        if (!found) return false;
        var at = origin + direction / length * lambda;
        hit = new RayHit(((IColliderShape)proxy!).Collider, at, normal.ToNumerics(), lambda);
        return true;
    }

    private static bool Selected(Collider c, int mask, bool triggers) =>
        (mask & (1 << c.Object.Layer)) != 0 && (triggers || !c.IsTrigger);

    /// <summary>One ray query's arguments and its filters, which the engine calls back.</summary>
    private sealed class RayQuery
    {
        // The list of a query that collects every hit; Records runs only for those.
        private List<RayHit>? hits;
        private int mask;
        private bool triggers;

        public RayQuery()
        {
            Accepts = proxy => proxy is IColliderShape s && Selected(s.Collider, mask, triggers);
            Records = hit =>
            {
                var collider = ((IColliderShape)hit.Entity!).Collider;
                hits!.Add(new RayHit(collider, (Origin + Direction * hit.Lambda).ToNumerics(), hit.Normal.ToNumerics(), hit.Lambda));
                return false; // refuse every hit, so the engine goes on and reports the next one
            };
        }

        public JVector Origin { get; private set; }
        public JVector Direction { get; private set; }
        public DynamicTree.RayCastFilterPre Accepts { get; }
        public DynamicTree.RayCastFilterPost Records { get; }

        public void Begin(JVector origin, JVector direction, int layerMask, bool hitTriggers, List<RayHit>? results)
        {
            Origin = origin;
            Direction = direction;
            mask = layerMask;
            triggers = hitTriggers;
            hits = results;
        }

        public void End() => hits = null;
    }

    /// <summary>Colliders that overlap a sphere, each once, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f)) return 0;
        var support = new SphereSupport(MathF.Max(radius, 1e-6f));
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        return Overlap(ref support, JQuaternion.Identity, center.ToJ(), box, layerMask, results, hitTriggers);
    }

    /// <summary>Colliders that overlap an axis-aligned box, each once, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask, List<Collider> results, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        halfExtents = Vector3.Abs(halfExtents);
        var support = new BoxSupport(Vector3.Max(halfExtents, new Vector3(1e-6f)).ToJ());
        var box = new JBoundingBox((center - halfExtents).ToJ(), (center + halfExtents).ToJ());
        return Overlap(ref support, JQuaternion.Identity, center.ToJ(), box, layerMask, results, hitTriggers);
    }

    private int Overlap<T>(ref T support, JQuaternion orientation, JVector position, JBoundingBox box, int layerMask, List<Collider> results, bool hitTriggers)
        where T : struct, ISupportMappable
    {
        Flush();
        var query = overlapQueries.Count > 0 ? overlapQueries.Pop() : new OverlapQuery();
        try
        {
            var sink = new CandidateSink(query.Candidates);
            world.DynamicTree.Query(ref sink, box);
            foreach (var proxy in query.Candidates)
            {
                if (proxy is not IColliderShape s || !Selected(s.Collider, layerMask, hitTriggers) || query.Seen.Contains(s.Collider)) continue;
                var shape = (RigidBodyShape)proxy;
                var body = shape.RigidBody;
                if (body == null) continue;
                var bodyOrientation = body.Orientation;
                var bodyPosition = body.Position;
                if (!NarrowPhase.Overlap(support, shape, orientation, bodyOrientation, position, bodyPosition)) continue;
                query.Seen.Add(s.Collider);
                results.Add(s.Collider);
            }
        }
        finally
        {
            query.Candidates.Clear();
            query.Seen.Clear();
            overlapQueries.Push(query);
        }
        return results.Count;
    }

    /// <summary>One overlap query's scratch lists.</summary>
    private sealed class OverlapQuery
    {
        public readonly List<IDynamicTreeProxy> Candidates = new();
        public readonly HashSet<Collider> Seen = new();
    }

    private readonly struct SphereSupport : ISupportMappable
    {
        private readonly float radius;
        public SphereSupport(float radius) { this.radius = radius; }

        public void SupportMap(in JVector direction, out JVector result)
        {
            float length = direction.Length();
            result = length > 1e-12f ? direction * (radius / length) : new JVector(radius, 0, 0);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    private readonly struct BoxSupport : ISupportMappable
    {
        private readonly JVector half;
        public BoxSupport(JVector half) { this.half = half; }

        public void SupportMap(in JVector direction, out JVector result) =>
            result = new JVector(
                direction.X >= 0f ? half.X : -half.X,
                direction.Y >= 0f ? half.Y : -half.Y,
                direction.Z >= 0f ? half.Z : -half.Z);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
