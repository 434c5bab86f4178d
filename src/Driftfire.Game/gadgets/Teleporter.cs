using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A trigger pad that moves whatever enters it to its destination marker. The player is carried
/// with its character controller switched off for a moment and then rests for 2 seconds before any
/// pad switches it again (the cooldown lives on the player, so it holds across every pad); other
/// bodies are moved on every entry and, when the pad says so, removed a while after they arrive.
/// </summary>
public sealed class Teleporter : Behaviour
{
    private const float PlayerCooldown = 2f;
    private const float ControllerOffSeconds = 0.01f;

    /// <summary>The destination; only its world position is used.</summary>
    public SceneObject targetPosition;
    /// <summary>Objects other than the player are destroyed <see cref="destroyTime"/> seconds after arriving.</summary>
    public bool destroyObjects;
    public float destroyTime = 5f;
    /// <summary>Kept for level designers; the pad itself pulls nothing.</summary>
    public float pullRadius = 15f;
    /// <summary>Kept for level designers; the pad itself pulls nothing.</summary>
    public float pullForce = 10f;
    /// <summary>The player last carried, whose controller <see cref="ReEnable"/> switches back on.</summary>
    public SceneObject lastPlayer;

    protected override void OnTriggerEntered(Collider other)
    {
        // The object that moves is the one that owns the body: a child collider drags its whole body along.
        var entering = other.Owner;
        var destination = targetPosition.Transform.Position;
        var controller = entering.Get<CharacterController>();
        var player = controller != null ? entering.Get<CustomPlayer>() : null;
        if (controller != null && player.nextTeleportTime < Time.GameTime)
        {
            controller.Enabled = false;
            entering.Transform.Position = destination;
            lastPlayer = entering;
            player.nextTeleportTime = Time.GameTime + PlayerCooldown;
            Log.Info("Transport");
            CallLater(nameof(ReEnable), ControllerOffSeconds);
            return;
        }
        entering.Transform.Position = destination;
        // The player is never removed, not even by a pad that clears what it carries.
        if (destroyObjects && controller == null) Destroy(entering, destroyTime);
    }

    private void ReEnable() => lastPlayer.Get<CharacterController>().Enabled = true;
}
