namespace Driftfire.Runtime;

/// <summary>
/// The game's clock. Game time is the time since start in seconds and stands still while the
/// time scale is 0; frame time is the scaled time since the last frame (the fixed step inside a
/// physics step). Owned by the runtime and advanced by it alone; behaviours read it.
/// </summary>
public sealed class GameClock
{
    private double gameTime;
    private double realTime;
    private float timeScale = 1f;

    /// <summary>The longest real frame counted, so a stall does not explode the simulation.</summary>
    public float MaxRealFrameTime { get; set; } = 1f / 3f;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedStep { get; set; } = 0.02f;

    public float GameTime => (float)gameTime;
    public double GameTimePrecise => gameTime;
    public float RealTime => (float)realTime;
    public float FrameTime { get; private set; }
    public float RealFrameTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>The pause switch: 0 stops game time, physics and delayed calls; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            timeScale = value;
        }
    }

    /// <summary>Frame time as the code running now sees it: the fixed step during physics.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : FrameTime;

    internal void Advance(float realElapsed)
    {
        RealFrameTime = Math.Clamp(realElapsed, 0f, MaxRealFrameTime);
        realTime += RealFrameTime;
        FrameTime = RealFrameTime * timeScale;
        gameTime += FrameTime;
        FrameCount++;
    }
}
