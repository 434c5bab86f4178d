using Jitter2.LinearMath;

namespace Driftfire.Runtime;

/// <summary>
/// The bodies under continuous collision, with where each stood and how fast it went as the step
/// began: after the step their paths are swept through triggers and checked against thin walls.
/// </summary>
internal sealed class SweptBodies
{
    private readonly List<RigidBody> bodies = new();

    public int Count => bodies.Count;
    public RigidBody this[int index] => bodies[index];

    public void Track(RigidBody rb)
    {
        if (rb.CcdTracked) return;
        rb.CcdTracked = true;
        rb.PositionBeforeStep = rb.Body.Position;
        rb.VelocityBeforeStep = rb.Body.Velocity;
        bodies.Add(rb);
    }

    public void Untrack(RigidBody rb)
    {
        if (!rb.CcdTracked) return;
        rb.CcdTracked = false;
        bodies.Remove(rb);
    }

    /// <summary>Called just before the engine steps.</summary>
    public void RememberStarts()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var engineBody = bodies[i].Body;
            bodies[i].PositionBeforeStep = engineBody.Position;
            bodies[i].VelocityBeforeStep = engineBody.Velocity;
        }
    }

    public void Clear()
    {
        foreach (var rb in bodies) rb.CcdTracked = false;
        bodies.Clear();
    }

    /// <summary>How far the body went in the step just taken.</summary>
    public static JVector PathOf(RigidBody rb) => rb.Body.Position - rb.PositionBeforeStep;
}
