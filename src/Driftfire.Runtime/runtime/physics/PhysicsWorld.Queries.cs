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

    private DynamicTree.RayCastFilterPre rayPre;
    private DynamicTree.RayCastFilterPost rayPost;
    private List<RayHit> rayHits;
    private JVector rayOrigin;
    private JVector rayDirection;
    private int queryMask;
    private bool queryTriggers;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly HashSet<Collider> seen = new();

    private void InitQueries()
    {
        rayPre = RayAccepts;
        rayPost = RayRecords;
    }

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
        var unit = (direction / length).ToJ();
        rayOrigin = origin.ToJ();
        rayDirection = unit;
        rayHits = results;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        try
        {
            world.DynamicTree.RayCast(rayOrigin, unit, MathF.Min(maxDistance, float.MaxValue), rayPre, rayPost, out _, out _, out _);
        }
        finally { rayHits = null; }
        return results.Count;
    }

    /// <summary>The nearest hit within the distance, if any.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 0f) || !(maxDistance > 0f)) return false;
        Flush();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        var unit = (direction / length).ToJ();
        if (!world.DynamicTree.RayCast(origin.ToJ(), unit, maxDistance, rayPre, null, out var proxy, out var normal, out float lambda)) return false;
        var at = origin + direction / length * lambda;
        hit = new RayHit(((IColliderShape)proxy).Collider, at, normal.ToNumerics(), lambda);
        return true;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Selected(s.Collider);

    private bool RayRecords(DynamicTree.RayCastResult hit)
    {
        var collider = ((IColliderShape)hit.Entity).Collider;
        rayHits.Add(new RayHit(collider, (rayOrigin + rayDirection * hit.Lambda).ToNumerics(), hit.Normal.ToNumerics(), hit.Lambda));
        return false; // refuse every hit, so the engine goes on and reports the next one
    }

    private bool Selected(Collider c) =>
        (queryMask & (1 << c.Object.Layer)) != 0 && (queryTriggers || !c.IsTrigger);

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
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        candidates.Clear();
        seen.Clear();
        var sink = new CandidateSink(candidates);
        world.DynamicTree.Query(ref sink, box);
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape s || !Selected(s.Collider) || seen.Contains(s.Collider)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            if (body == null) continue;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(support, shape, orientation, bodyOrientation, position, bodyPosition)) continue;
            seen.Add(s.Collider);
            results.Add(s.Collider);
        }
        candidates.Clear();
        seen.Clear();
        return results.Count;
    }

    private readonly struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> into;
        public CandidateSink(List<IDynamicTreeProxy> into) { this.into = into; }
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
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
