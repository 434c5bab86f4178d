using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Driftfire.Runtime;

/// <summary>One collision began or trigger entered in the step just taken, ready for both sides' behaviours.</summary>
internal readonly struct ContactEvent
{
    public ContactEvent(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 velocityA, Vector3 velocityB)
    {
        A = a; B = b; Point = point; Normal = normal; VelocityA = velocityA; VelocityB = velocityB;
    }

    public Collider A { get; }
    public Collider B { get; }
    /// <summary>Nothing for a trigger entry.</summary>
    public Vector3 Point { get; }
    /// <summary>From A towards B.</summary>
    public Vector3 Normal { get; }
    public Vector3 VelocityA { get; }
    public Vector3 VelocityB { get; }
    public bool IsTrigger => A.IsTrigger || B.IsTrigger;
}

/// <summary>
/// The contacts of each step: collisions the engine announced as they began (copied at once, as a
/// fast body's predicted contact is gone after the step) and trigger entries, turned into events
/// that are handed out after the step, before any handler runs.
/// </summary>
internal sealed class StepContacts
{
    private readonly Func<ulong, Collider?> colliderOf;
    private readonly List<BeganContact> begun = new();
    private readonly HashSet<Arbiter> begunSet = new();
    private readonly Dictionary<(ulong, ulong), int> recentlyEnded = new();
    private readonly List<(ulong, ulong)> expired = new();
    private List<ContactEvent> events = new();
    private List<ContactEvent> delivering = new();
    private int stepNumber;

    private readonly record struct BeganContact(Arbiter Arbiter, bool HasPoint, Vector3 Point, Vector3 Normal, Vector3 Velocity1, Vector3 Velocity2);

    public StepContacts(Func<ulong, Collider?> colliderOf) { this.colliderOf = colliderOf; }

    public void BeginStep()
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
    }

    /// <summary>The engine announced a contact; false when it did already in this step.</summary>
    public bool IsNew(Arbiter arbiter) => begunSet.Add(arbiter);

    /// <summary>A new contact, unless it is the real contact that follows a fast body's predicted one: still one collision.</summary>
    public void Began(Arbiter arbiter)
    {
        var key = (arbiter.Handle.Data.Key.Key1, arbiter.Handle.Data.Key.Key2);
        if (recentlyEnded.Remove(key)) return;
        bool hasPoint = FirstContact(ref arbiter.Handle.Data, out var relative, out var normal);
        begun.Add(new BeganContact(arbiter, hasPoint, arbiter.Body1.Position.ToNumerics() + relative, normal,
            arbiter.Body1.Velocity.ToNumerics(), arbiter.Body2.Velocity.ToNumerics()));
    }

    public void Ended(Arbiter arbiter) =>
        recentlyEnded[(arbiter.Handle.Data.Key.Key1, arbiter.Handle.Data.Key.Key2)] = stepNumber;

    /// <summary>After the step: the collisions that began become events.</summary>
    public void CollectCollisions()
    {
        foreach (var contact in begun) Collect(contact);
        begun.Clear();
        begunSet.Clear();
    }

    public void AddTriggerEntry(Collider a, Collider b) => events.Add(new ContactEvent(a, b, default, default, default, default));

    /// <summary>The step's events, handed over once; events raised while they are handled wait for the next step.</summary>
    public List<ContactEvent> TakeEvents()
    {
        (events, delivering) = (delivering, events);
        events.Clear();
        return delivering;
    }

    public void Clear()
    {
        begun.Clear();
        begunSet.Clear();
        events.Clear();
        delivering.Clear();
        recentlyEnded.Clear();
    }

    private void Collect(in BeganContact contact)
    {
        var arbiter = contact.Arbiter;
        ref var data = ref arbiter.Handle.Data;
        var a = colliderOf(data.Key.Key1);
        var b = colliderOf(data.Key.Key2);
        if (a == null || b == null || !a.InWorld || !b.InWorld) return;
        if (TriggerOverlaps.EngineBodyOf(a) != arbiter.Body1) (a, b) = (b, a);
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
        events.Add(new ContactEvent(a, b, point, normal, contact.Velocity1, contact.Velocity2));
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
}
