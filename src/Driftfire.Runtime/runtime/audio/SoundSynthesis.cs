/*
 * Fills one mono sample buffer in a single pass, computing each sample from its time, the running
 * phase and filtered noise, then clamping it to -1 to 1. Oscillator phase and the filter value
 * carry over between samples, so samples must be made in order from the first.
 */
namespace Driftfire.Runtime;

/// <summary>The recipes of the synthesised sounds: a few oscillators and noise under an envelope.</summary>
internal static class SoundSynthesis
{
    public static float[] Make(SoundSynth kind, float frequency, float length, int rate)
    {
        var s = new float[Math.Max(1, (int)(length * rate))];
        // The fixed seed makes the same arguments give the same noise, and so the same samples, on
        // every call.
        var noise = new Random(1234);
        float phase = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate, u = t / length;
            float n = (float)noise.NextDouble() * 2f - 1f;
            float v;
            switch (kind)
            {
                case SoundSynth.Laser:
                    // A steady buzzing hum that loops without a click: whole cycles, no envelope.
                    phase += frequency * (1f + 0.02f * MathF.Sin(t * MathF.Tau * 6f)) / rate;
                    v = 0.35f * (2f * (phase % 1f) - 1f) + 0.25f * MathF.Sin(phase * MathF.Tau * 2f);
                    break;
                case SoundSynth.Shot:
                    // Phase is summed step by step because the pitch falls as it plays: at 400 Hz
                    // it slides from 640 Hz to 240 Hz.
                    phase += frequency * (1.6f - u) / rate;
                    low += (n - low) * 0.3f;
                    v = (0.5f * MathF.Sin(phase * MathF.Tau) + 0.5f * low) * MathF.Exp(-u * 7f);
                    break;
                case SoundSynth.Explosion:
                    // The smoothing factor falls from 0.09 to 0.01, so the noise grows duller
                    // towards the end.
                    low += (n - low) * (0.08f * (1f - u) + 0.01f);
                    // The last factor fades in over the first 5 ms, avoiding a click at the start.
                    v = 2.2f * low * MathF.Exp(-u * 4f) * Math.Min(1f, t * 200f);
                    break;
                case SoundSynth.Pop:
                    phase += frequency * (1.5f - u) / rate;
                    v = 0.7f * MathF.Sin(phase * MathF.Tau) * MathF.Exp(-u * 9f);
                    break;
                case SoundSynth.Splash:
                    low += (n - low) * 0.25f;
                    // Subtracting the smoothed noise leaves its high part, a hiss.
                    v = 0.8f * (n - low) * MathF.Exp(-u * 5f) * Math.Min(1f, t * 60f);
                    break;
                case SoundSynth.Chime:
                    v = 0.4f * (MathF.Sin(t * frequency * MathF.Tau) + 0.5f * MathF.Sin(t * frequency * 2.01f * MathF.Tau)) * MathF.Exp(-u * 4f);
                    break;
                case SoundSynth.Thud:
                    phase += frequency * 0.25f * (1.2f - u) / rate;
                    v = 0.9f * MathF.Sin(phase * MathF.Tau) * MathF.Exp(-u * 10f);
                    break;
                default:
                    v = 0.5f * MathF.Sin(t * frequency * MathF.Tau) * MathF.Exp(-u * 3f);
                    break;
            }
            s[i] = Math.Clamp(v, -1f, 1f);
        }
        return s;
    }
}
