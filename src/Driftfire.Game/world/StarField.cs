using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Scatters stars over the night sky when the level starts: clones of a small glowing template on
/// a dome around the object, above the horizon. The stars come from a random source of their own,
/// so the sky is the same every time and the game's own random numbers are left alone.
/// </summary>
public sealed class StarField : Behaviour
{
    public Template star;
    public int count = 200;
    public float radius = 320f;
    /// <summary>Lowest star, in degrees above the horizon.</summary>
    public float minElevation = 6f;
    public float minScale = 0.6f;
    public float maxScale = 1.8f;
    public int seed = 7;

    protected override void OnCreated()
    {
        var random = new RandomSource(seed);
        var centre = Transform.Position;
        float lowest = MathF.Sin(minElevation * Rotations.DegToRad);
        for (int i = 0; i < count; i++)
        {
            // Uniform over the dome: the height's sine is uniform between the lowest star and the top.
            float y = random.Range(lowest, 1f);
            float around = random.Range(0f, MathF.PI * 2f);
            float flat = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var direction = new Vector3(flat * MathF.Cos(around), y, flat * MathF.Sin(around));
            var made = Clone(star, centre + direction * radius, Quaternion.Identity);
            made.SetParent(Object);
            made.Transform.LocalScale = Vector3.One * random.Range(minScale, maxScale);
        }
    }
}
