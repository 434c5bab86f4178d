namespace Driftfire.Runtime;

/// <summary>
/// Records a session from its start: what the run starts from (scene, seed, stored settings, key
/// bindings) is taken when it begins, each frame's input as it runs. Physics runs on one thread and
/// in its repeatable order from then on, so that a replay in any process rounds the same way.
/// </summary>
public sealed class SessionRecorder
{
    private readonly string scene;
    private readonly int seed;
    private readonly List<(string, int?, float?)> settings;
    private readonly List<string> bindings;

    public SessionRecorder(GameHost host, string scene, int seed)
    {
        this.scene = scene;
        this.seed = seed;
        settings = host.Runtime.Settings.Entries().ToList();
        bindings = host.Runtime.Input.Bindings.Format().Where(l => !l.StartsWith('#')).ToList();
        MakeRepeatable(host.Runtime);
        host.Recorder = Input;
    }

    public InputRecorder Input { get; } = new();

    public SessionRecording ToRecording() => new()
    {
        Scene = scene, Seed = seed, Settings = settings, KeyBindings = bindings,
        FrameCount = Input.FrameCount, Input = Input.ToPayload(),
    };

    /// <summary>Makes a fresh host replay the recording: its settings and key bindings, one-thread physics, the recorded input.</summary>
    public static void Replay(GameHost host, SessionRecording recording)
    {
        recording.ApplySettings(host.Runtime.Settings);
        host.Runtime.Input.Bindings.Read(recording.KeyBindings, host.Runtime.Log);
        MakeRepeatable(host.Runtime);
        host.Playback = recording.Playback();
    }

    private static void MakeRepeatable(GameRuntime runtime)
    {
        runtime.Physics.Threading = PhysicsThreading.SingleThreaded;
        runtime.Physics.Repeatable = true;
    }
}
