using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// The walkers of the running scene, so that they keep apart: two walkers nearer than the sum of
/// their radii are pushed apart. One on its way that meets one already where it was sent makes all
/// the room itself, and slides round its side, so a walker that stands where it was sent is not
/// shoved on; two alike make half the room each. One whose end of the way is already held by a
/// walker it touches waits beside it rather than walking into it. Walkers sent to one place
/// so gather round it, each on a spot of its own.
/// </summary>
internal sealed class NavigationCrowd
{
    /// <summary>Overlaps smaller than this are left alone, so walkers that stand apart stand still.</summary>
    private const float Slack = 1e-3f;
    /// <summary>Walkers this much further apart than their radii still count as touching (for a held goal).</summary>
    private const float TouchMargin = 0.1f;
    /// <summary>Apart by more than this in height, walkers are on different floors (a bridge and the path under it).</summary>
    private const float FloorGap = 1f;

    // In the order the walkers set out, so that the pushes come out the same in every run.
    private readonly List<NavigationAgent> walkers = new();

    public void Join(NavigationAgent agent)
    {
        if (!walkers.Contains(agent)) walkers.Add(agent);
    }

    public void Leave(NavigationAgent agent) => walkers.Remove(agent);

    private static bool Meets(NavigationAgent agent, NavigationAgent other, out Vector3 away, out float reach)
    {
        away = default;
        reach = agent.Radius + other.Radius;
        if (other == agent || other.Radius <= 0f || !other.IsActiveAndEnabled) return false;
        var offset = agent.Transform.Position - other.Transform.Position;
        if (MathF.Abs(offset.Y) > FloorGap) return false;
        away = new Vector3(offset.X, 0f, offset.Z);
        return away.LengthSquared() < (reach + TouchMargin) * (reach + TouchMargin);
    }

    /// <summary>
    /// Whether a walker it touches takes up the room round <paramref name="end"/>: one already where
    /// it was sent, or one still on its way that is at least as near (two arriving together both stop).
    /// </summary>
    public bool GoalHeld(NavigationAgent agent, Vector3 end)
    {
        if (agent.Radius <= 0f) return false;
        var position = agent.Transform.Position;
        float mine = Flat(end - position).LengthSquared();
        foreach (var other in walkers)
        {
            if (!Meets(agent, other, out _, out float reach)) continue;
            float theirs = Flat(end - other.Transform.Position).LengthSquared();
            if (theirs < reach * reach && (other.Settled || theirs <= mine)) return true;
        }
        return false;
    }

    /// <summary>
    /// How far this frame's pushes move the walker: out of its neighbours, and, while on its way,
    /// round the side of any that stands in the way it <paramref name="heads"/>; at most <paramref name="limit"/>,
    /// so that walkers part smoothly rather than jump.
    /// </summary>
    public Vector3 Separation(NavigationAgent agent, Vector3 heads, float limit)
    {
        if (agent.Radius <= 0f) return Vector3.Zero;
        var push = Vector3.Zero;
        float blocked = 0f;
        var heading = Flat(heads);
        bool walking = !agent.Settled && heading.LengthSquared() > 1e-6f;
        if (walking) heading = Vector3.Normalize(heading);
        for (int i = 0; i < walkers.Count; i++)
        {
            var other = walkers[i];
            if (!Meets(agent, other, out var away, out float reach)) continue;
            float distance = away.Length();
            float overlap = reach - distance;
            if (overlap < Slack) continue;
            // Two walkers on the very same spot part in directions of their own, not both the same way.
            var apart = distance > 1e-4f ? away / distance : Parting(walkers.IndexOf(agent));
            float share = agent.Settled == other.Settled ? 0.5f : agent.Settled ? 0f : 1f;
            push += apart * (overlap * share);
            float ahead = walking ? -Vector3.Dot(heading, apart) : 0f;
            if (ahead > 0f) blocked += overlap * ahead;
        }
        if (blocked > 0f)
        {
            // Round the side the pushes already lean to; wedged between two, always round the left,
            // so the sides of the two never cancel and leave it stuck.
            var side = new Vector3(-heading.Z, 0f, heading.X);
            if (Vector3.Dot(side, push) < -Slack) side = -side;
            push += side * blocked;
        }
        float length = push.Length();
        return length > limit ? push * (limit / length) : push;
    }

    /// <summary>A direction of its own for each walker, spread round the circle.</summary>
    private static Vector3 Parting(int index)
    {
        float angle = index * 2.39996f;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
