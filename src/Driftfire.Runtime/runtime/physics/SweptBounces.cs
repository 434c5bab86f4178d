using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Driftfire.Runtime;

/// <summary>
/// Bounces for swept bodies. Continuous collision meets a fast body with a predicted contact a step
/// before impact that only lets it close the gap, so it arrives at the surface with its approach speed
/// used up; the engine, which gives a contact its bounce from the approach speed when the contact is
/// new, then has nothing left to bounce. Here the approach speed from before the step is given back as
/// the bounce once the predicted contact has caught the body.
/// </summary>
internal sealed class SweptBounces
{
    /// <summary>Contacts closing slower than this do not bounce (the engine's own threshold).</summary>
    private const float BounceFromApproachSpeed = 1f;

    private readonly List<SweptContact> sweptContacts = new();

    /// <summary>A new contact of a swept bouncy body, with both bodies' velocities from before the predicted contact acted.</summary>
    private readonly record struct SweptContact(Arbiter Arbiter, JVector Velocity1, JVector Velocity2);

    /// <summary>Called for every new contact during the step.</summary>
    public void Note(Arbiter arbiter)
    {
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        if (!body1.EnableCcd && !body2.EnableCcd) return;
        if (MathF.Max(body1.Restitution, body2.Restitution) <= 0f) return;
        sweptContacts.Add(new SweptContact(arbiter, VelocityBeforeStep(body1), VelocityBeforeStep(body2)));
    }

    /// <summary>A swept body's velocity as the step began (the engine's sweep has already changed it by the time contacts begin).</summary>
    private static JVector VelocityBeforeStep(JBody body) =>
        PhysicsWorld.BodyOf(body) is { CcdTracked: true } rb ? rb.VelocityBeforeStep : body.Velocity;

    public void Clear() => sweptContacts.Clear();

    /// <summary>After the engine's step: each swept bouncy body caught by a predicted contact gets its bounce.</summary>
    public void Apply()
    {
        foreach (var contact in sweptContacts) Bounce(contact);
        sweptContacts.Clear();
    }

    private static void Bounce(in SweptContact contact)
    {
        var arbiter = contact.Arbiter;
        if (arbiter.Handle.IsZero) return;
        ref var data = ref arbiter.Handle.Data;
        if (!PushingNormal(ref data, out var normal)) return; // the bodies never met this step
        float approach = JVector.Dot(contact.Velocity2 - contact.Velocity1, normal);
        if (approach > -BounceFromApproachSpeed) return;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        float wanted = -data.Restitution * approach;
        float separating = JVector.Dot(body2.Velocity - body1.Velocity, normal);
        if (separating >= wanted) return; // an ordinary contact: the engine bounced it already
        float weight1 = InverseMass(body1);
        float weight2 = InverseMass(body2);
        if (weight1 + weight2 <= 0f) return;
        float impulse = (wanted - separating) / (weight1 + weight2);
        if (weight1 > 0f) body1.Velocity -= normal * (impulse * weight1);
        if (weight2 > 0f) body2.Velocity += normal * (impulse * weight2);
    }

    private static float InverseMass(JBody body) => body.MotionType == MotionType.Dynamic ? 1f / body.Mass : 0f;

    /// <summary>The normal (from the first body to the second) of the contact point that pushed hardest in the step just solved.</summary>
    private static bool PushingNormal(ref ContactData data, out JVector normal)
    {
        // The upper four bits of the mask tell which points took part in the solve.
        uint solved = data.UsageMask >> 4;
        float strongest = 0f;
        normal = default;
        if ((solved & ContactData.MaskContact0) != 0) Stronger(ref data.Contact0, ref strongest, ref normal);
        if ((solved & ContactData.MaskContact1) != 0) Stronger(ref data.Contact1, ref strongest, ref normal);
        if ((solved & ContactData.MaskContact2) != 0) Stronger(ref data.Contact2, ref strongest, ref normal);
        if ((solved & ContactData.MaskContact3) != 0) Stronger(ref data.Contact3, ref strongest, ref normal);
        return strongest > 0f;
    }

    private static void Stronger(ref ContactData.Contact contact, ref float strongest, ref JVector normal)
    {
        if (contact.Impulse <= strongest) return;
        strongest = contact.Impulse;
        normal = contact.Normal;
    }
}
