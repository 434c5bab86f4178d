using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>The pull that gravity fields and holes share: full strength at any distance, no falloff.</summary>
internal static class GravityPull
{
    // Below this a body counts as sitting on the target and gets no push either way.
    private const float MinDistance = 0.00001f;

    /// <summary>A continuous force towards the target for the next physics step, scaled by the step length.</summary>
    public static void Apply(RigidBody body, Vector3 target, float pullForce, float fixedStep) =>
        Apply(body, body.Transform.Position, target, pullForce, fixedStep);

    /// <summary>The same pull, aimed from a given point of the body (one of its colliders) rather than its origin.</summary>
    public static void Apply(RigidBody body, Vector3 from, Vector3 target, float pullForce, float fixedStep)
    {
        var toTarget = target - from;
        float distance = toTarget.Length();
        var direction = distance > MinDistance ? toTarget / distance : Vector3.Zero;
        body.AddForce(direction * pullForce * fixedStep);
    }
}
