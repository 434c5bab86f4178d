using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A single firework: a rocket that flies along its up axis, a spinner that whirls on the spot
/// while backing away, an exploder that goes off almost at once, or a fountain that burns in place
/// for ten seconds. It is lit by a ray or beam, by a shot, by a burning firework of its own tag
/// touching it, or by the battery that has just fired it; every kind ends by detonating into its
/// explosion. A clone shot multiplies it, and water drowns it five seconds after it goes in.
/// </summary>
public sealed class Firework : Behaviour
{
    private const float LaunchDelay = 0.1f;
    private const float ExploderFuse = 0.4f;
    private const float FountainBurn = 10f;
    private const float SpinnerStepInterval = 0.1f;
    private const float SpinnerBackingSpeed = 10f;

    public bool isRocket;
    public float detonationTimeMin = 3f;
    public float detonationTimeMax = 4f;
    public bool isSpinner;
    public bool isExploder;
    public bool isFountain;
    /// <summary>A burning rocket's collisions with its own tag still to take; the one that brings it to exactly 0 detonates it.</summary>
    public int health = 5;
    /// <summary>Cloned where the firework detonates; every kind needs one.</summary>
    public Template explosion;
    /// <summary>Cloned at the launch point when a rocket is lit by hand.</summary>
    public Template launchEffect;
    /// <summary>Thrown from the sub point when a rocket bursts, <see cref="subFireworkCount"/> of them.</summary>
    public List<Template> subFireworks = new();
    /// <summary>What a clone shot spawns beside the firework.</summary>
    public Template multiplyObject;
    /// <summary>Kept with the level data; nothing reads it.</summary>
    public float offset = 1f;
    public Template waterEffect;
    /// <summary>How many sub-fireworks a rocket throws as it bursts; none without <see cref="subFireworks"/> and a sub point.</summary>
    public int subFireworkCount = 3;

    private SceneObject launchEffectPoint;
    private List<SceneObject> engines = new();
    private float spinnerRotationSpeed = -10f;
    private AudioSource audioSource;
    private SceneObject subLaunchPoint;
    private bool underwater;
    private bool slowDown;
    private bool detonated;

    /// <summary>True while the firework burns; an exploder never counts as burning.</summary>
    public bool launchStarted { get; private set; }

    private RigidBody Body => Object.Get<RigidBody>();

    protected override void OnBeforeFirstFrame()
    {
        launchStarted = false;
        audioSource = Object.Get<AudioSource>();
        FindChildren();
    }

    private void FindChildren()
    {
        // Indexed: a foreach over the read-only list would box an enumerator for every firework made.
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Name.Contains("Engine", StringComparison.Ordinal))
            {
                engines.Add(child);
                child.SetActive(false);
            }
            else if (child.Name.Contains("LaunchPoint", StringComparison.Ordinal)) launchEffectPoint = child;
            else if (child.Name.Contains("SubPoint", StringComparison.Ordinal)) subLaunchPoint = child;
        }
    }

    /// <summary>Lights the fuse. A burning firework ignores it; every call on an exploder sets one more fuse.</summary>
    public void IgniteFuse()
    {
        if (launchStarted) return;
        if (isRocket)
        {
            launchStarted = true;
            if (launchEffect != null && launchEffectPoint != null)
                Clone(launchEffect, launchEffectPoint.Transform.Position, launchEffect.Prototype.Transform.Rotation);
            audioSource?.Play();
            CallLater(nameof(Detonate), Random.Range(detonationTimeMin, detonationTimeMax));
            CallLater(nameof(Launch), LaunchDelay);
        }
        else if (isSpinner)
        {
            audioSource.Play();
            launchStarted = true;
            ChangeEngineState(true);
            // One repeating call, every 0.1 s until the spinner is gone, rather than a fresh call per step.
            CallRepeating(nameof(SpinnerSpeedCurve), SpinnerStepInterval, SpinnerStepInterval);
        }
        else if (isExploder) CallLater(nameof(Detonate), ExploderFuse);
        else if (isFountain)
        {
            audioSource.Play();
            launchStarted = true;
            ChangeEngineState(true);
            CallLater(nameof(Detonate), FountainBurn);
        }
    }

    private void Launch()
    {
        ChangeEngineState(true);
        Body.Velocity = Transform.Up * Random.Range(18f, 24f);
    }

    protected override void OnFrame()
    {
        if (isRocket && launchStarted) Body.Velocity = Transform.Up * Random.Range(22f, 28f);
        if (isSpinner && launchStarted)
        {
            // A fixed turn per frame, as the whirl is meant to speed up and slow down by steps.
            Transform.Turn(Quaternion.CreateFromAxisAngle(Vector3.UnitY, spinnerRotationSpeed * Rotations.DegToRad));
            Body.Velocity = Transform.Forward * -SpinnerBackingSpeed;
        }
    }

    private void SpinnerSpeedCurve()
    {
        spinnerRotationSpeed += slowDown ? 1f : -2f;
        if (spinnerRotationSpeed <= -40f)
        {
            spinnerRotationSpeed += 1f;
            slowDown = true;
        }
        else if (spinnerRotationSpeed >= 0f)
        {
            ChangeEngineState(false);
            Detonate();
        }
    }

    /// <summary>
    /// Bursts into the explosion and removes the firework. A second detonation before the removal
    /// has taken effect (two fuses running out in one frame) adds nothing.
    /// </summary>
    private void Detonate()
    {
        if (detonated) return;
        detonated = true;
        Clone(explosion, Transform.Position, Transform.Rotation);
        if (isRocket && subLaunchPoint != null)
            for (int i = 0; i < subFireworkCount && subFireworks.Count > 0; i++) LaunchSubFirework();
        Destroy(Object);
    }

    /// <summary>Throws one sub-firework out of the sub point and lights it, as a battery lights what it fires.</summary>
    private void LaunchSubFirework()
    {
        var template = subFireworks[Random.Range(0, subFireworks.Count)];
        var point = subLaunchPoint.Transform;
        var thrown = Clone(template, point.Position, point.Rotation);
        var t = thrown.Transform;
        float up = Random.Range(8f, 12f);
        float right = Random.Range(-6f, 6f);
        float forward = Random.Range(-6f, 6f);
        thrown.Get<RigidBody>().Velocity = t.Up * up + t.Right * right + t.Forward * forward;
        thrown.Get<Firework>()?.IgniteFuse();
    }

    private void ChangeEngineState(bool active)
    {
        foreach (var engine in engines) engine.SetActive(active);
    }

    protected override void OnCollisionBegan(Collision collision)
    {
        var other = collision.Other;
        ApplyShotRule(other);
        if (!other.CompareTag(Object.Tag)) return;
        if (other.Get<Firework>() is { launchStarted: true } && !launchStarted) IgniteFuse();
        if (isRocket && launchStarted)
        {
            health--;
            if (health == 0) Detonate();
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var owner = other.Owner;
        ApplyShotRule(owner);
        FireworkWater.Enter(this, owner, waterEffect, ref underwater);
    }

    private void ApplyShotRule(SceneObject other)
    {
        var shot = other.Get<Shot>();
        if (shot == null) return;
        if (shot.cloneShot && multiplyObject != null)
        {
            var beside = Transform.Position + new Vector3(Transform.LocalScale.X, 0f, 0f);
            Clone(multiplyObject, beside, Transform.Rotation);
        }
        else if (!launchStarted) IgniteFuse();
    }
}
