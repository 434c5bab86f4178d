using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A spherical well that pulls bodies to its centre for a limited lifetime. As a black hole it
/// swallows what reaches its core; as a white hole it leaves destroyable objects floating.
/// </summary>
public sealed class BlackHole : Behaviour
{
    // In the zero-gravity level objects float anyway: the white hole takes longer to stop them.
    private const string ZeroGravityLevel = "ZeroGWorld";
    private const float ZeroGravityDelay = 30f;
    private const float SwallowDelay = 1f;

    public float pullRadius = 15f;
    public float pullForce = 10f;
    /// <summary>The hole's lifetime; for a white hole also the delay before objects lose their gravity.</summary>
    public float destroyTime = 15f;
    public bool isWhiteHole;
    public SceneObject mainLight;
    public SceneObject player;
    public SceneObject blackZoneEntry;

    private readonly List<Collider> inRange = new();

    protected override void OnBeforeFirstFrame()
    {
        player = FindWithTag(GameTags.Player);
        mainLight = FindWithTag(GameTags.MainLight);
        blackZoneEntry = FindWithTag("BlackHoleEntry");
        Destroy(Object, destroyTime);
    }

    protected override void OnPhysicsStep()
    {
        var centre = Transform.Position;
        int count = Physics.OverlapSphere(centre, pullRadius, PhysicsWorld.AllLayers, inRange);
        for (int i = 0; i < count; i++)
        {
            var obj = inRange[i].Owner;
            var body = obj.Get<RigidBody>();
            if (body == null || obj.Get<Player3D>() != null) continue;
            GravityPull.Apply(body, centre, pullForce, Time.FixedStep);

            var destroyable = obj.Get<Destroyable>();
            bool isPad = obj.CompareTag("Pad");
            if (isWhiteHole && (destroyable != null || isPad))
            {
                if (isPad)
                {
                    body.UseGravity = false;
                    continue;
                }
                if (Scenes.ActiveSceneName.Contains(ZeroGravityLevel, StringComparison.Ordinal)) destroyTime = ZeroGravityDelay;
                destroyable.BeginGravityDisable(destroyTime);
                destroyable.WakeupRb(false);
                continue;
            }
            // Shots that burst on contact hang in the hole; everything else falls while it is drawn in.
            var shot = obj.Get<Shot>();
            body.UseGravity = !(shot != null && shot.destroyOnShotHit);
            destroyable?.WakeupRb(false);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var entering = other.Owner;
        if (isWhiteHole || entering.Get<CustomPlayer>() != null) return;
        Destroy(entering, SwallowDelay);
    }
}
