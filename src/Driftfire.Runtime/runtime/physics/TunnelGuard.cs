using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Driftfire.Runtime;

/// <summary>
/// The engine's continuous collision can hold a fast body at a thin wall's face for a step or two
/// without a contact, then let it through in one step. After each step the path of every swept
/// body is checked against the solid scenery that stood (nearly) still during it: static colliders,
/// sleeping bodies and bodies that barely moved, such as a pane just placed that has not yet gone to
/// sleep. A body found past a face it crossed is put back where it met the face, moving
/// as it was, so the next step meets the wall with a real contact (which stops it, pushes a loose
/// pane, and reports the collision).
/// </summary>
internal sealed class TunnelGuard
{
    /// <summary>The sweep is a little smaller than the body, so a body touching a wall does not start inside it.</summary>
    private const float SweepShrink = 0.9f;

    private readonly World world;
    private readonly CollisionFilter filter;
    private readonly DynamicTree.SweepCastFilterPre accepts;
    private RigidBody? sweeping;
    private float stillBelow;
    private float stepLength;

    public TunnelGuard(World world, CollisionFilter filter)
    {
        this.world = world;
        this.filter = filter;
        accepts = Accepts;
    }

    /// <summary>Bodies put back in front of a wall since the world was made (for tests and the overlay).</summary>
    public int Caught { get; private set; }

    public void Check(SweptBodies swept, float stepLength)
    {
        this.stepLength = stepLength;
        for (int i = 0; i < swept.Count; i++) Check(swept[i]);
        sweeping = null;
    }

    private void Check(RigidBody rb)
    {
        var engineBody = rb.Body;
        if (rb.IsKinematic || rb.Colliders.Count == 0 || !engineBody.IsActive) return;
        var path = SweptBodies.PathOf(rb);
        float radius = SweepShrink * MathF.Max(rb.SmallestHalfExtent, Collider.MinimumExtent);
        // A body that went less than its own size cannot have crossed anything.
        if (path.LengthSquared() < radius * radius) return;
        sweeping = rb;
        // Others that moved less than this in the step count as standing where they are now.
        stillBelow = 0.25f * path.Length();
        var from = rb.PositionBeforeStep;
        if (!world.DynamicTree.SweepCastSphere(radius, from, path, 1f, accepts, null, out _, out _, out _, out var normal, out float lambda)) return;
        if (lambda <= 0f || lambda >= 1f) return; // started touching (the engine's own case), or never reached it
        var into = -normal;
        if (JVector.Dot(path, into) < 0f) into = normal;
        var met = from + path * lambda;
        // Past the face by more than the shrink margin and a half: through it, not resting on it.
        float beyond = JVector.Dot(engineBody.Position - met, into);
        if (beyond <= 0.5f * radius) return;
        engineBody.Position = met;
        Caught++;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Collider: var other } || other.IsTrigger) return false;
        if (other.AttachedBody == sweeping) return false;
        // Only what stood still during the step: its pose now is where it was when the body passed.
        var otherBody = other.AttachedBody?.Body;
        if (otherBody != null && otherBody.IsActive && otherBody.MotionType != MotionType.Static
            && otherBody.Velocity.Length() * stepLength >= stillBelow) return false;
        foreach (var mine in sweeping!.Colliders)
            if (!mine.IsTrigger && filter.Accepts(mine, other)) return true;
        return false;
    }
}
