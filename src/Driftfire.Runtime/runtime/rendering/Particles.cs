using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>One live particle of a burst.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Gravity;
    public Color StartColor;
    public Color EndColor;
    public bool Glow;

    public float Life => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
    public Color CurrentColor => Color.Lerp(StartColor, EndColor, Life);
    public float CurrentSize => Size * (1f - 0.7f * Life);
}

/// <summary>
/// Every live particle of every burst, moved each frame by the game's frame time (so a pause
/// freezes them). Their scatter comes from a random source of their own: looks never change the
/// game's random sequence.
/// </summary>
public sealed partial class Particles
{
    public const int MaxParticles = 20000;
    private const float AirDrag = 1.5f;
    private readonly RandomSource random;
    private const int InitialCapacity = 256;
    private Particle[] live = new Particle[InitialCapacity];

    internal Particles(int seed) { random = new RandomSource(seed ^ 0x5EED); }

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Live => live.AsSpan(0, Count);

    public void Burst(ParticleEffect effect)
    {
        var t = effect.Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        float scale = MathF.Max(0.01f, MathF.Abs(t.LossyScale.X));
        int count = Math.Min(effect.Count, MaxParticles - Count);
        float maxAngle = Math.Clamp(effect.Spread, 0f, 180f) * MathF.PI / 180f;
        for (int i = 0; i < count; i++)
        {
            // A direction uniformly spread over the spherical cap around forward, or on its rim for a ring.
            float cosAngle = effect.Ring ? MathF.Cos(maxAngle) : 1f - random.Value * (1f - MathF.Cos(maxAngle));
            float sinAngle = MathF.Sqrt(MathF.Max(0f, 1f - cosAngle * cosAngle));
            float around = random.Value * MathF.PI * 2f;
            var local = new Vector3(sinAngle * MathF.Cos(around), sinAngle * MathF.Sin(around), cosAngle);
            float speed = effect.Speed * random.Range(0.5f, 1f);
            Add(new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * speed,
                Lifetime = effect.Lifetime * random.Range(0.6f, 1f),
                Size = effect.Size * scale * random.Range(0.7f, 1.3f),
                Gravity = effect.Gravity,
                StartColor = effect.Color,
                EndColor = effect.EndColor,
                Glow = effect.Glow,
            });
        }
    }

    public void Advance(float dt)
    {
        if (dt <= 0f) return;
        Emit(dt);
        float damping = 1f / (1f + AirDrag * dt);
        for (int i = 0; i < Count;)
        {
            ref var p = ref live[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                live[i] = live[--Count];
                continue;
            }
            p.Velocity.Y -= 9.81f * p.Gravity * dt;
            p.Velocity *= damping;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>
    /// Every particle goes. The buffer keeps its room: it never outgrows <see cref="MaxParticles"/>, and
    /// the next level's first volley would otherwise grow it back step by step, garbage at each step.
    /// </summary>
    public void Clear() => Count = 0;

    /// <summary>Particles the buffer holds room for now.</summary>
    internal int Capacity => live.Length;

    private void Add(in Particle p)
    {
        if (Count == live.Length) Array.Resize(ref live, Math.Min(live.Length * 2, MaxParticles));
        live[Count++] = p;
    }
}
