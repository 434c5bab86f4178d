using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// Which point lights light the view when a scene has more than the renderer draws at once: the
/// ones whose reach comes nearest the eye. The lamps beside the player and a burst overhead light
/// the ground in front of him, while a lamp across the field, whose pool he sees only from afar,
/// waits until he comes near it. Ties keep the scene's own order, so the choice never flickers.
/// </summary>
public static class PointLightChoice
{
    /// <summary>The renderer's limit: as many point lights as its lit program takes.</summary>
    public const int MaxLights = 8;

    /// <summary>Fills <paramref name="chosen"/> (nearest first) and returns how many it holds.</summary>
    public static int Pick(IReadOnlyList<Light> lights, Vector3 eye, Span<Light?> chosen)
    {
        Span<float> gaps = stackalloc float[chosen.Length];
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Kind != LightKind.Point || !light.Enabled || light.Intensity <= 0f) continue;
            float gap = MathF.Max(0f, Vector3.Distance(light.Transform.Position, eye) - MathF.Max(0f, light.Range));
            if (!float.IsFinite(gap)) continue;
            if (count == chosen.Length && gap >= gaps[count - 1]) continue;
            int at = count < chosen.Length ? count++ : count - 1;
            // Insertion keeps the list sorted; an equal gap goes after the ones already in.
            while (at > 0 && gaps[at - 1] > gap)
            {
                gaps[at] = gaps[at - 1];
                chosen[at] = chosen[at - 1];
                at--;
            }
            gaps[at] = gap;
            chosen[at] = light;
        }
        return count;
    }
}
