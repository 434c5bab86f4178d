using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>Sends its object off along its forward direction once, at 10 units a second.</summary>
public sealed class TestMove : Behaviour
{
    private const float LaunchSpeed = 10f;

    protected override void OnBeforeFirstFrame() => Object.Get<RigidBody>().Velocity = Transform.Forward * LaunchSpeed;
}
