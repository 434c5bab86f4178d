using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A level object the player can shoot. It is held asleep until something disturbs it, takes
/// damage from shots, rays, beams and the ground, scores and breaks (explosion, maybe a dropped
/// item) when its health falls below 0, is replaced by a larger or smaller version or joined by a
/// clone on special shots, loses and regains gravity, and splashes, slows and sinks away in water.
/// </summary>
// Its frame step holds the body asleep, gives gravity back high up and removes what fell out of the
// level: nothing that can change while the body sleeps untouched, so a sleeping crate costs nothing.
[FrameStepWhileBodyMoves]
public sealed class Destroyable : Behaviour
{
    private const float RegainGravityHeight = 500f;
    private const float FallenOutHeight = -15f;
    private const float SplashSpacing = 2f;
    private const float SlowDragDelay = 1f;
    private const float SlowDrag = 5f;
    private const float WaterLifetime = 25f;
    private const int DropChancePercent = 60;

    /// <summary>What a clone shot spawns beside the object.</summary>
    public Template clone;
    public Template waterEffect;
    /// <summary>Points when destroyed by damage; also the damage the ground deals with <see cref="destroyOnGround"/>.</summary>
    public int scoreValue = 10;
    /// <summary>The object is destroyed when this falls below 0; at exactly 0 it still lives.</summary>
    public int health = 10;
    public Template explosion;
    /// <summary>When false every contact (water, ground, shots) is ignored.</summary>
    public bool active = true;
    public bool destroyOnGround;
    public bool immune;
    public Template largerObject;
    public Template smallerObject;
    public List<Template> droppables = new();
    /// <summary>The HUD object, which keeps the score.</summary>
    public SceneObject userInterface;
    /// <summary>While set the rigid body is put back to sleep every frame; cleared for good on waking.</summary>
    public bool sleeping = true;
    public bool dontSplash;
    /// <summary>Wakes the object by itself once, a random 1 to 10 seconds after it is made.</summary>
    public bool disableEffects;
    public bool dontWakeOnStart;
    public bool destroyOnWater;
    /// <summary>Flipped by every water contact: true after entering, false after the next contact.</summary>
    public bool underwater;
    public float nextSplashTime;

    private RigidBody ownBody;

    // Looked up once: a body stays on its object for the object's life.
    private RigidBody Body => ownBody ??= Object.Get<RigidBody>();

    protected override void OnBeforeFirstFrame()
    {
        userInterface = FindWithTag(GameTags.UserInterface);
        if (disableEffects) CallLater(nameof(WakeupRb), Random.Range(1f, 10f));
        CheckShadows();
    }

    protected override void OnFrame()
    {
        var body = Body;
        float height = Transform.Position.Y;
        // A flying creature moves by itself and is never held asleep.
        if (sleeping && body != null && Object.Get<RandomAI>() == null) body.Sleep();
        else if (body != null && !body.UseGravity && height > RegainGravityHeight) body.UseGravity = true;
        if (height < FallenOutHeight && !underwater) Destroy(Object);
    }

    protected override void OnCollisionBegan(Collision collision) => HandleCollision(collision.Other);

    protected override void OnTriggerEntered(Collider other) => HandleCollision(other.Owner);

    /// <summary>
    /// Wakes the object and takes the damage; below 0 health it scores its value plus half the
    /// shooter's distance (fraction dropped), leaves its explosion and perhaps a drop, and goes.
    /// </summary>
    public void TakeDamage(int inDamage, float shooterRange, bool laserHit)
    {
        WakeupRb(false);
        health -= inDamage;
        if (health >= 0) return;

        scoreValue += (int)(shooterRange * 0.5f);
        userInterface = FindWithTag(GameTags.UserInterface);
        // Without a HUD in the level the object still breaks; the points just go nowhere.
        userInterface?.Get<UserInterface>()?.UpdateScore(scoreValue);
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (explosion != null) Clone(explosion, position, rotation);
        if (droppables.Count > 0 && Random.Range(0, 100) < DropChancePercent)
            Clone(droppables[Random.Range(0, droppables.Count)], position, rotation);
        Destroy(Object);
    }

    /// <summary>Lets the rigid body move from now on, if it was still held asleep.</summary>
    public void WakeupRb(bool laserHit)
    {
        if (!sleeping) return;
        Body?.WakeUp();
        sleeping = false;
    }

    /// <summary>Takes gravity away after the given delay (a white hole's touch).</summary>
    public void BeginGravityDisable(float time) => CallLater(nameof(DisableGravity), time);

    private void WakeupRb() => WakeupRb(false);

    private void DisableGravity()
    {
        var body = Body;
        if (body == null) return;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private void AddSlowDrag() => Body.Drag = SlowDrag;

    private void CheckShadows() => ShadowSetting.Apply(Settings, Object);

    /// <summary>Replaces the object by its larger or smaller version, moving on as it moved.</summary>
    private void EnalargeShrink(bool enlarge)
    {
        var replacement = enlarge ? largerObject : smallerObject;
        if (replacement == null) return;
        var made = Clone(replacement, Transform.Position, Transform.Rotation);
        var body = Body;
        if (body != null && made.Get<RigidBody>() is { } madeBody)
        {
            madeBody.Velocity = body.Velocity;
            madeBody.UseGravity = body.UseGravity;
        }
        if (body != null) made.Get<Destroyable>()?.WakeupRb(false);
        Destroy(Object);
    }

    private void HandleCollision(SceneObject hitObject)
    {
        if (!active) return;
        if (hitObject.CompareTag(GameTags.Water))
        {
            EnterOrLeaveWater(hitObject);
            return;
        }
        if (destroyOnGround && hitObject.CompareTag(GameTags.Ground))
        {
            TakeDamage(scoreValue, 0f, false);
            return;
        }
        var shot = hitObject.Get<Shot>();
        if (shot == null) return;
        WakeupRb(false);
        if (shot.noDamage) return;

        if (shot.grow) EnalargeShrink(true);
        else if (shot.shrink) EnalargeShrink(false);
        else if (shot.cloneShot) CloneBeside();
        else if (shot.antiGravShot) { if (Body is { } body) body.UseGravity = false; }
        else if (shot.gravityShot) { if (Body is { } body) body.UseGravity = true; }
        else
        {
            float range = shot.parent.Exists() ? Vector3.Distance(shot.parent.Transform.Position, Transform.Position) : 0f;
            TakeDamage(shot.damage, range, false);
        }

        if (shot.shotImmunete) return;
        shot.shotHealth--;
        if (shot.shotHealth == 0) shot.Detonate();
    }

    private void CloneBeside()
    {
        if (clone == null) return;
        var position = Transform.Position + new Vector3(Transform.LocalScale.X, 0f, 0f);
        var made = Clone(clone, position, Transform.Rotation);
        made.Get<Destroyable>()?.WakeupRb(false);
    }

    private void EnterOrLeaveWater(SceneObject water)
    {
        if (waterEffect != null && !underwater && nextSplashTime < Time.GameTime && !dontSplash)
        {
            var at = Transform.Position;
            Clone(waterEffect, new Vector3(at.X, water.Transform.Position.Y, at.Z), waterEffect.Prototype.Transform.Rotation);
            nextSplashTime = Time.GameTime + SplashSpacing;
        }
        if (Body is { } body)
        {
            if (underwater) body.Drag = 0f;
            else CallLater(nameof(AddSlowDrag), SlowDragDelay);
        }
        if (destroyOnWater) Destroy(Object);
        underwater = !underwater;
        // Whatever went into the water sinks out of play a while later, scoring nothing.
        Destroy(Object, WaterLifetime);
    }
}
