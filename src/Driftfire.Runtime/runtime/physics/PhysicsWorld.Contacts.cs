using System.Numerics;
using Jitter2.Dynamics;

namespace Driftfire.Runtime;

/// <summary>
/// Contacts of one step, from the engine's callbacks and the trigger overlaps to the behaviours of
/// both objects: recorded during the step, turned into events after it, delivered on the main thread.
/// </summary>
public sealed partial class PhysicsWorld
{
    // ---- during the engine's step ----

    private void RecordBegin(Arbiter arbiter)
    {
        if (!contacts.IsNew(arbiter)) return;
        bounces.Note(arbiter);
        contacts.Began(arbiter);
    }

    private void RecordEnd(Arbiter arbiter) => contacts.Ended(arbiter);

    /// <summary>Called by the collision filter, possibly on worker threads.</summary>
    internal void RecordTriggerOverlap(Collider a, Collider b) => triggers.Record(a, b);

    /// <summary>A collider that joined or was moved by game code where nothing awake and dynamic takes part.</summary>
    internal void CheckOverlapsOf(Collider c) => triggers.Check(c);

    private void ForgetOverlaps(Collider c) => triggers.Forget(c);

    private void BeforeEngineStep()
    {
        // The engine calls its filters for every overlapping pair in every step; while ours have
        // nothing to hold back (no layer kept apart, no ignored pair, no trigger) it is not asked.
        world.BroadPhaseFilter = FiltersPairs ? filter : null;
        world.NarrowPhaseFilter = HasTriggers ? filter : null;
        contacts.BeginStep();
        bounces.Clear();
        triggers.BeginStep();
        swept.RememberStarts();
    }

    /// <summary>Everything is copied out of the engine before any handler runs.</summary>
    private void AfterEngineStep()
    {
        contacts.CollectCollisions();
        triggers.AfterStep(swept, contacts);
    }

    // ---- delivery, on the main thread ----

    /// <summary>Collision-began and trigger-entered moments for the step just taken, to the behaviours of both sides.</summary>
    internal void DeliverContacts()
    {
        var events = contacts.TakeEvents();
        if (events.Count == 0) return;
        foreach (var e in events)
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
        events.Clear();
    }

    private void DeliverCollision(Collider self, Collider other, Vector3 point, Vector3 normalTowardsSelf, Vector3 relativeVelocity)
    {
        var owner = self.Owner;
        bool toOwner = owner.IsAlive && Runtime.HearsCollisions(owner), toSelf = self.Object != owner && self.Object.IsAlive && Runtime.HearsCollisions(self.Object);
        // Most contacts have no one listening on this side: nothing is made for them.
        if (!toOwner && !toSelf) { WakeResting(owner, self.Object); return; }
        var collision = new Collision
        {
            Other = other.Owner,
            OtherCollider = other,
            OtherBody = other.AttachedBody,
            Point = point,
            Normal = normalTowardsSelf,
            RelativeVelocity = relativeVelocity,
        };
        if (owner.IsAlive) Runtime.DeliverCollision(owner, in collision);
        if (self.Object != owner && self.Object.IsAlive) Runtime.DeliverCollision(self.Object, in collision);
    }

    /// <summary>A contact no behaviour hears still counts as a disturbance for behaviours resting on the objects.</summary>
    private static void WakeResting(SceneObject owner, SceneObject obj)
    {
        if (owner.IsAlive) GameRuntime.WakeParkedSteps(owner);
        if (obj != owner && obj.IsAlive) GameRuntime.WakeParkedSteps(obj);
    }

    private void DeliverTrigger(Collider self, Collider other)
    {
        var owner = self.Owner;
        if (owner.IsAlive) Runtime.DeliverTrigger(owner, other);
        if (self.Object != owner && self.Object.IsAlive) Runtime.DeliverTrigger(self.Object, other);
    }

    private void ClearContacts()
    {
        contacts.Clear();
        triggers.Clear();
        bounces.Clear();
        swept.Clear();
    }
}
