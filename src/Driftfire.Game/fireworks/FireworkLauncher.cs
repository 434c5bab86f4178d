using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A firework battery. Once lit it fires <see cref="numShots"/> fireworks one after another from
/// its launch tubes, about half a second apart, lighting each the moment it leaves the tube; after
/// the last it bursts into its final explosion and is gone. Rays, beams and shots light it, a
/// clone shot multiplies it, and water drowns it five seconds after it goes in.
/// </summary>
public sealed class FireworkLauncher : Behaviour
{
    /// <summary>Cloned in the battery's place after the last shot.</summary>
    public Template finalExplosion;
    private List<SceneObject> engineEffects = new();
    /// <summary>The fireworks fired, one chosen at random per shot: rockets or exploders.</summary>
    public List<Template> fireworks = new();
    public int numShots = 10;
    /// <summary>Kept with the level data; nothing reads them (a clone shot spawns <see cref="clone"/>).</summary>
    public float multiplierOffset = 1f;
    public Template multiplierObject;
    /// <summary>What a clone shot spawns beside the battery.</summary>
    public Template clone;
    public Template waterEffect;
    private List<SceneObject> fireworkPoints = new();
    private int numberOfShots;
    private bool underwater;
    private bool finished;

    /// <summary>Fireworks fired so far.</summary>
    public int ShotsFired => numberOfShots;

    protected override void OnBeforeFirstFrame()
    {
        foreach (var child in Object.Children)
        {
            if (child.Name.Contains("Launcher", StringComparison.Ordinal)) fireworkPoints.Add(child);
            if (child.Name.Contains("Engine", StringComparison.Ordinal))
            {
                engineEffects.Add(child);
                child.SetActive(false);
            }
        }
    }

    /// <summary>Starts the volley, unless the battery has fired already.</summary>
    public void IgniteFuse()
    {
        if (numberOfShots <= 0) LaunchFirework();
    }

    /// <summary>
    /// Fires one firework and schedules the next, or ends the volley. Once the last shot has gone,
    /// the battery is finished: a run of shots still pending in the same frame fires nothing more.
    /// </summary>
    private void LaunchFirework()
    {
        if (finished) return;
        foreach (var engine in engineEffects) engine.SetActive(true);
        if (fireworkPoints.Count == 0) throw new InvalidOperationException("the battery has no child named 'Launcher…' to fire from");
        if (fireworks.Count == 0) throw new InvalidOperationException("the battery has no fireworks to fire");
        var point = fireworkPoints[Random.Range(0, fireworkPoints.Count)].Transform;
        var template = fireworks[Random.Range(0, fireworks.Count)];
        var fired = Clone(template, point.Position, point.Rotation);
        var firework = fired.Get<Firework>() ?? throw new InvalidOperationException($"'{template.Name}' has no Firework to light");
        // Lit before its own first frame: a rocket so flies off its tube without its burning thrust.
        firework.IgniteFuse();
        numberOfShots++;
        if (numberOfShots < numShots)
        {
            CallLater(nameof(LaunchFirework), Random.Range(0.4f, 0.6f));
            return;
        }
        finished = true;
        Clone(finalExplosion, Transform.Position, Transform.Rotation);
        Destroy(Object);
    }

    protected override void OnCollisionBegan(Collision collision) => ApplyShotRule(collision.Other);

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
        if (shot.cloneShot && clone != null)
            Clone(clone, Transform.Position + new Vector3(Transform.LocalScale.X, 0f, 0f), Transform.Rotation);
        else LaunchFirework();
    }
}
