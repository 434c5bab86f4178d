using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A fired round. It flies as a rigid body, detonates by itself after its lifetime or on the
/// contacts its flags name, and otherwise carries the flags that a struck object reads to decide
/// what the hit does (damage, grow, shrink, clone, gravity). A struck object uses it up through
/// <see cref="shotHealth"/>.
/// </summary>
public sealed class Shot : Behaviour
{
    private const float SplashSpacing = 1f;
    private const float WaterDrag = 10f;

    public Template hitEffect;
    public Template waterEffect;
    /// <summary>Launch speed along the fire direction; read by the weapon that fires it.</summary>
    public float shotSpeed = 30f;
    /// <summary>Extra launch speed along the shot's own up direction; read by the weapon.</summary>
    public float upwardSpeed = 0f;
    public int damage = 10;
    /// <summary>Hits survived; the striking object detonates the shot when this reaches exactly 0.</summary>
    public int shotHealth = 1;
    public bool shotImmunete;
    public bool destroyOnContact;
    public bool destroyOnShotHit;
    public bool antiGravShot;
    public bool gravityShot;
    public bool noDamage;
    public bool cloneShot;
    public bool destroyOnWater;
    public bool grow;
    public bool shrink;
    /// <summary>The shooter, from whom a struck object measures its range bonus.</summary>
    public SceneObject parent;
    public bool autoDestroyShot = true;
    public float ammoDestroyTime = 15f;
    /// <summary>Set when the shot detonates because of water, so the splash replaces the hit effect.</summary>
    public bool waterHit;
    public float nextSplashTime;

    protected override void OnBeforeFirstFrame()
    {
        if (autoDestroyShot) CallLater(nameof(Detonate), ammoDestroyTime);
        CheckShadows();
    }

    private void CheckShadows() => ShadowSetting.Apply(Settings, Object);

    /// <summary>Leaves the effect in the shot's place and removes the shot at the end of the frame.</summary>
    public void Detonate()
    {
        var effect = waterHit && waterEffect != null ? waterEffect : hitEffect;
        if (effect != null) Clone(effect, Transform.Position, effect.Prototype.Transform.Rotation);
        Destroy(Object);
    }

    protected override void OnCollisionBegan(Collision collision) => ApplyContactRules(collision.Other, byTrigger: false);

    protected override void OnTriggerEntered(Collider other) => ApplyContactRules(other.Owner, byTrigger: true);

    // A detonation only marks the shot for removal, so every rule still runs for the same contact
    // and a shot can detonate twice in it.
    private void ApplyContactRules(SceneObject other, bool byTrigger)
    {
        bool isWater = other.CompareTag(GameTags.Water);
        if (destroyOnContact && other.Get<Destroyable>() == null && !isWater) Detonate();
        if (destroyOnShotHit && other.Get<Shot>() is { destroyOnShotHit: false }) Detonate();
        if (!isWater) return;

        if (destroyOnWater)
        {
            waterHit = true;
            Detonate();
        }
        // A shot that drowns on a collision still splashes; in a trigger its detonation is the splash.
        if (!byTrigger || !destroyOnWater) Splash();
        if (byTrigger && Object.Get<RigidBody>() is { } body) body.Drag = WaterDrag;
    }

    private void Splash()
    {
        if (waterEffect == null || nextSplashTime >= Time.GameTime) return;
        Clone(waterEffect, Transform.Position, waterEffect.Prototype.Transform.Rotation);
        nextSplashTime = Time.GameTime + SplashSpacing;
    }
}
