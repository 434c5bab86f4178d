using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Launches its templates in turn from its fire point, upward with a random spread, every
/// <see cref="productionRate"/> seconds, and holds off while the level already has 30 ornaments,
/// so the air never fills beyond what a player can take in.
/// </summary>
public sealed class SphereShooter : Behaviour
{
    private const string OrnamentTag = "Ornament";
    private const int OrnamentLimit = 30;
    private const float FirstLaunch = 0.2f;
    private const float SlowestLift = 10f;
    private const float FastestLift = 25f;
    private const float Spread = 10f;

    public Transform firePoint;
    /// <summary>Launched in list order, round and round; each needs a rigid body.</summary>
    public List<Template> launchables = new();
    /// <summary>Seconds between launches, read once when the shooter starts.</summary>
    public float productionRate = 5f;
    /// <summary>The template launched next.</summary>
    public int itemIndex;

    protected override void OnBeforeFirstFrame()
    {
        // A rate of zero or less would launch every frame and flood the level: report it and stay idle.
        if (productionRate <= 0f)
        {
            Log.Error($"{Object.Path}: SphereShooter productionRate must be above 0, not {productionRate}; it launches nothing");
            return;
        }
        CallRepeating(nameof(CreateObject), FirstLaunch, productionRate);
    }

    private void CreateObject()
    {
        if (Scene.FindAllWithTag(OrnamentTag).Count >= OrnamentLimit) return;
        var launched = Clone(launchables[itemIndex], firePoint.Position, firePoint.Rotation);
        float up = Random.Range(SlowestLift, FastestLift);
        float right = Random.Range(-Spread, Spread);
        float forward = Random.Range(-Spread, Spread);
        var t = launched.Transform;
        launched.Get<RigidBody>().Velocity = t.Up * up + t.Right * right + t.Forward * forward;
        launched.Get<Destroyable>()?.WakeupRb(false);
        itemIndex++;
        if (itemIndex == launchables.Count) itemIndex = 0;
    }
}
