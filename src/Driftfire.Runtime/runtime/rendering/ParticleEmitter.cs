namespace Driftfire.Runtime;

/// <summary>
/// A steady stream of particles for as long as its object is active: exhaust trails, sparks
/// thrown by a spinning wheel, a fountain's spray, smoke from a launch tube. Particles leave along
/// the object's forward direction within a cone of <see cref="Spread"/> degrees and are spread along
/// the path the object moved during the frame, so a fast emitter leaves an unbroken trail.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Particles per second of game time.</summary>
    public float Rate = 60f;
    public float Speed = 3f;
    public float Spread = 15f;
    public float Lifetime = 0.6f;
    public float Size = 0.15f;
    public Color Color = new(1f, 0.8f, 0.4f);
    public Color EndColor = new(0.6f, 0.15f, 0f, 0f);
    /// <summary>Negative values make particles rise (smoke).</summary>
    public float Gravity;
    public bool Glow = true;
    /// <summary>
    /// Particles start anywhere inside the object's box (the unit cube of its own frame) instead of
    /// at its place, and their size is in world units whatever the box's scale: motes in a zone.
    /// </summary>
    public bool FillBox;

    internal int EmitterIndex = -1;
    internal float Carry;
    internal System.Numerics.Vector3 LastPosition;
    internal bool HasLastPosition;

    protected internal override void OnCloned()
    {
        EmitterIndex = -1;
        HasLastPosition = false;
        Carry = 0f;
    }

    protected internal override void OnEnterWorld()
    {
        HasLastPosition = false;
        Runtime.Rendering.Particles.AddEmitter(this);
    }

    protected internal override void OnLeaveWorld() => Runtime?.Rendering.Particles.RemoveEmitter(this);
}
