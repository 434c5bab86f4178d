namespace Driftfire.Runtime;

/// <summary>
/// Runs the game with no window: fixed real frame time (1/60 s unless told), a seeded random
/// source, single-threaded repeatable physics, and input written by the caller into <see cref="Input"/> before each frame.
/// Tests and the desktop program's --headless mode drive the runtime through it.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(RuntimeOptions? options = null, float frameTime = 1f / 60f)
        : base(new GameRuntime(options ?? new RuntimeOptions { Log = new GameLog(echoToStandardError: false) }))
    {
        // A headless run repeats exactly, also in another process: the physics solver's threads would
        // change the rounding from run to run, and its default contact order changes from process to process.
        Runtime.Physics.Threading = PhysicsThreading.SingleThreaded;
        Runtime.Physics.Repeatable = true;
        RewardedVideo = new ScriptedRewardedVideo(Runtime);
        Runtime.RewardedVideo = RewardedVideo;
        FrameTime = frameTime;
    }

    public float FrameTime { get; set; }
    public InputState Input => Runtime.Input;
    public Scene Scene => Runtime.ActiveScene;
    public GameLog Log => Runtime.Log;

    /// <summary>The scripted advertising service every headless runtime starts with.</summary>
    public ScriptedRewardedVideo RewardedVideo { get; }

    /// <summary>Called before each frame, after the previous frame's per-frame motion was cleared: the input script.</summary>
    public Action<long>? BeforeFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    protected override float ReadClock() => FrameTime;

    protected override void ReadInput(float realElapsed) => BeforeFrame?.Invoke(Runtime.Clock.FrameCount + 1);

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Steps frames until at least this much game time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        float until = Runtime.Clock.GameTime + seconds;
        int guard = 0;
        while (Runtime.Clock.GameTime < until - 1e-6f && guard++ < 1_000_000) Step();
    }

    /// <summary>Loads a scene at once, built by the given code.</summary>
    public Scene Load(string name, Action<Scene> build)
    {
        Runtime.Scenes.Register(name, build);
        Runtime.Scenes.LoadNow(name);
        return Runtime.ActiveScene;
    }
}
