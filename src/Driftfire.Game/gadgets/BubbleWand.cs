using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A wand that blows a burst of bubbles from its fire point, one after another at short random
/// intervals, when a shot flies into it or a ray or beam hits it. A burst runs to its end before
/// another can start.
/// </summary>
public sealed class BubbleWand : Behaviour
{
    private const float SlowestPuff = 3f;
    private const float FastestPuff = 6f;
    private const float Drift = 2f;
    private const float ShortestGap = 0.2f;
    private const float LongestGap = 0.4f;

    /// <summary>Bubble templates, each with a rigid body; one is picked at random for every bubble.</summary>
    public List<Template> bubbles = new();
    /// <summary>Bubbles appear here, moving along its forward axis.</summary>
    public SceneObject firePoint;
    /// <summary>Bubbles in one burst; a burst always makes at least one.</summary>
    public int bubbleBurst = 30;
    /// <summary>Bubbles made so far in the current burst.</summary>
    public int currentBurst;
    /// <summary>A burst is under way.</summary>
    public bool isActive;

    /// <summary>Starts a burst, unless one is already under way.</summary>
    public void ActivateBubbles()
    {
        if (isActive) return;
        currentBurst = 0;
        isActive = true;
        CreateBubble();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Get<Shot>() != null) ActivateBubbles();
    }

    private void CreateBubble()
    {
        var template = bubbles[Random.Range(0, bubbles.Count)];
        var point = firePoint.Transform;
        var bubble = Clone(template, point.Position, point.Rotation);
        float forward = Random.Range(SlowestPuff, FastestPuff);
        float right = Random.Range(-Drift, Drift);
        float up = Random.Range(-Drift, Drift);
        var t = bubble.Transform;
        bubble.Get<RigidBody>().Velocity = t.Forward * forward + t.Right * right + t.Up * up;

        currentBurst++;
        if (currentBurst < bubbleBurst) CallLater(nameof(CreateBubble), Random.Range(ShortestGap, LongestGap));
        else isActive = false;
    }
}
