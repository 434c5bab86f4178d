/*
 * Turns the rate of each registered emitter into new particles in the shared pool. Advance calls
 * Emit before it ages and moves the pool, so newcomers take part in that same step. Each emitter
 * carries its own list slot, leftover fraction and last position, so joining and leaving need no
 * search and Emit resumes where the previous frame stopped.
 */
using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>The steady emitters, fed into the same pool of particles as the bursts.</summary>
public sealed partial class Particles
{
    private readonly List<ParticleEmitter> emitters = new();

    public int EmitterCount => emitters.Count;

    internal void AddEmitter(ParticleEmitter e)
    {
        if (e.EmitterIndex >= 0) return;
        e.EmitterIndex = emitters.Count;
        emitters.Add(e);
    }

    internal void RemoveEmitter(ParticleEmitter e)
    {
        int i = e.EmitterIndex;
        if (i < 0 || i >= emitters.Count || emitters[i] != e) return;
        // The last emitter fills the freed slot, which changes the list order. The index of e is
        // reset last because e may itself be that last one.
        var last = emitters[^1];
        emitters[i] = last;
        last.EmitterIndex = i;
        emitters.RemoveAt(emitters.Count - 1);
        e.EmitterIndex = -1;
    }

    private void Emit(float dt)
    {
        for (int n = 0; n < emitters.Count; n++)
        {
            var e = emitters[n];
            var t = e.Transform;
            var position = t.Position;
            var from = e.HasLastPosition ? e.LastPosition : position;
            e.LastPosition = position;
            e.HasLastPosition = true;
            float wanted = MathF.Max(0f, e.Rate) * dt + e.Carry;
            int count = (int)wanted;
            // At rate 60 and dt 0.016, 0.96 carries over and the next frame's 1.92 emits one. Set
            // before the pool limit, so particles a full pool turns away are not made up later.
            e.Carry = wanted - count;
            count = Math.Min(count, MaxParticles - Count);
            if (count <= 0) continue;
            var rotation = t.Rotation;
            float scale = e.FillBox ? 1f : MathF.Max(0.01f, MathF.Abs(t.LossyScale.X));
            float cosMax = MathF.Cos(Math.Clamp(e.Spread, 0f, 180f) * MathF.PI / 180f);
            for (int i = 0; i < count; i++)
            {
                // A cosine drawn evenly between cosMax and 1 covers the cone evenly; a drawn angle
                // would crowd its axis.
                float cosAngle = 1f - random.Value * (1f - cosMax);
                float sinAngle = MathF.Sqrt(MathF.Max(0f, 1f - cosAngle * cosAngle));
                float around = random.Value * MathF.PI * 2f;
                var local = new Vector3(sinAngle * MathF.Cos(around), sinAngle * MathF.Sin(around), cosAngle);
                // Spread along the frame's path, and aged by how long ago in the frame each left.
                float along = (i + 1f) / count;
                // With four particles and dt 0.02 the ages are 0.015, 0.01, 0.005 and 0.
                float age = (1f - along) * dt;
                var velocity = Vector3.Transform(local, rotation) * (e.Speed * random.Range(0.5f, 1f));
                var start = e.FillBox
                    ? t.TransformPoint(new Vector3(random.Value - 0.5f, random.Value - 0.5f, random.Value - 0.5f))
                    : Vector3.Lerp(from, position, along);
                Add(new Particle
                {
                    Position = start + velocity * age,
                    Velocity = velocity,
                    Age = age,
                    Lifetime = e.Lifetime * random.Range(0.6f, 1f),
                    Size = e.Size * scale * random.Range(0.7f, 1.3f),
                    Gravity = e.Gravity,
                    StartColor = e.Color,
                    EndColor = e.EndColor,
                    Glow = e.Glow,
                });
            }
        }
    }
}
