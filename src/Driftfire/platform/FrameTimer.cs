namespace Driftfire.Desktop;

/// <summary>
/// The overlay's frame figures: the mean of the last frames' real durations, and the frame rate
/// that follows from the same mean, so the two always agree.
/// </summary>
public sealed class FrameTimer
{
    private readonly double[] seconds;
    private int next, count;
    private double sum;

    public FrameTimer(int frames = 60) { seconds = new double[frames]; }

    public void Add(double frameSeconds)
    {
        if (!(frameSeconds > 0) || double.IsInfinity(frameSeconds)) return;
        if (count == seconds.Length) sum -= seconds[next]; else count++;
        seconds[next] = frameSeconds;
        sum += frameSeconds;
        next = (next + 1) % seconds.Length;
    }

    public double Milliseconds => count == 0 ? 0 : sum / count * 1000.0;
    public double FramesPerSecond => count == 0 ? 0 : count / sum;
    public string Line => count == 0 ? "frame -- ms (-- fps)" : $"frame {Milliseconds:0.0} ms ({FramesPerSecond:0} fps)";
}
