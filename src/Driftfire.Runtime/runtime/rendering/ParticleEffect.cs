namespace Driftfire.Runtime;

/// <summary>
/// A burst of particles for hits, splashes and explosions, fired when its object comes into the
/// scene (effect templates are cloned at the spot). Particles fly out along the object's forward
/// direction within a cone of <see cref="Spread"/> degrees (180 = every direction), slow down,
/// fall by <see cref="Gravity"/> × 9.81, shrink and fade out over their lifetime.
/// </summary>
public sealed class ParticleEffect : Component
{
    public int Count = 20;
    public float Speed = 5f;
    public float Spread = 180f;
    public float Lifetime = 1f;
    public float Size = 0.2f;
    public Color Color = new(1f, 0.7f, 0.2f);
    /// <summary>The colour at the end of a particle's life (faded by its own alpha).</summary>
    public Color EndColor = new(0.6f, 0.1f, 0f, 0f);
    public float Gravity = 1f;
    /// <summary>Glowing particles are added to what is behind them (fire, sparks) and ignore lighting.</summary>
    public bool Glow = true;
    /// <summary>Particles leave only along the rim of the cone: with a spread of 90 a flat ring.</summary>
    public bool Ring;
    public bool BurstOnCreate = true;

    /// <summary>Fires one burst from the object's current place.</summary>
    public void Burst() => Runtime?.Rendering.Particles.Burst(this);

    protected internal override void OnEnterWorld()
    {
        if (BurstOnCreate) Burst();
    }
}
