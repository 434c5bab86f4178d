namespace Driftfire.Runtime;

/// <summary>
/// What every host of the game does each frame: read the clock, write the devices' input, run the
/// runtime's whole simulated frame, then present it. Hosts differ only in those hooks (the window,
/// drawing, device input and the clock); the simulation is the runtime's and is the same everywhere.
/// A host attaches its backends (screen, sound) before the first scene loads, so nothing a scene
/// asks for while it is created or in its first frame is lost.
/// </summary>
public abstract class GameHost
{
    protected GameHost(GameRuntime runtime)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    public GameRuntime Runtime { get; }

    /// <summary>While set, each frame's input and real frame time go into this recording.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>While set, each frame's input and real frame time come from this recording instead of the devices and the clock; cleared when it ends.</summary>
    public InputPlayback? Playback { get; set; }

    /// <summary>Whether a recording drives the frames now (the devices' input must then stay out).</summary>
    protected bool Replaying => Playback != null;

    /// <summary>One frame: clock, input, the runtime's frame, presentation.</summary>
    public void RunFrame()
    {
        float realElapsed = ReadClock();
        Runtime.Input.ClearFrameMotion();
        ReadInput(realElapsed);
        if (Playback is { } playback)
        {
            realElapsed = playback.NextFrame(Runtime.Input, Runtime.Screen);
            if (playback.Finished) { Playback = null; PlaybackEnded(); }
        }
        Recorder?.Capture(Runtime.Input, Runtime.Screen, realElapsed);
        Runtime.Frame(realElapsed);
        Present();
    }

    /// <summary>Called once a recording has played its last frame (that frame still runs).</summary>
    protected virtual void PlaybackEnded() { }

    /// <summary>Real seconds since the last frame.</summary>
    protected abstract float ReadClock();

    /// <summary>Writes this frame's device state into the runtime's input (after last frame's motion was cleared).</summary>
    protected virtual void ReadInput(float realElapsed) { }

    /// <summary>Draws the frame and hands its sound requests to the device.</summary>
    protected virtual void Present() { }
}
