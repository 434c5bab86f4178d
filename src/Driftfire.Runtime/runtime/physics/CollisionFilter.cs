using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Driftfire.Runtime;

/// <summary>
/// Decides which shape pairs the engine looks at (layer table, ignored pairs) and keeps triggers
/// from pushing: a trigger overlap is recorded for the world and gets no contact.
/// Runs on the engine's worker threads during a multithreaded step: it only reads game state.
/// The world hands it to the engine only for the steps where it has something to hold back.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld world;

    public CollisionFilter(PhysicsWorld world) { this.world = world; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        return Accepts(a.Collider, b.Collider);
    }

    public bool Accepts(Collider a, Collider b)
    {
        if (!world.LayersCollide(a.Object.Layer, b.Object.Layer)) return false;
        return !world.IgnoresPair(a.Owner, b.Owner);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;
        // Predicted contacts of fast bodies come with a negative penetration: not an overlap yet.
        if (penetration >= 0f) world.RecordTriggerOverlap(ca, cb);
        return false;
    }
}
