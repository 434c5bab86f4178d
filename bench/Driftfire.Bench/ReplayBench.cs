using System.Diagnostics;
using Driftfire.Desktop;
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// What recording a session costs and what a recording weighs: two Playground sessions play the
/// same busy script (looking every frame, flying, firing in bursts, changing guns), one recorded
/// and one not, frames taken in turn in one process; the recorder's own call is timed and its
/// allocation counted. Then a minute of that play is saved to see its size, and the recorded
/// Playground session of the tests is replayed headless against the clock.
/// </summary>
public static class ReplayBench
{
    private const int Rounds = 15;
    private const int FramesPerBlock = 60;

    public static void Run()
    {
        var plain = Session();
        var recorded = Session();
        var recorder = new SessionRecorder(recorded, "Playground", 1);
        // The unrecorded side gets the same physics policy, so only the recording differs.
        plain.Runtime.Physics.Repeatable = true;
        int frame = 0;
        void Script(HeadlessHost host, int f) { host.BeforeFrame = _ => Busy(host.Input, f); }
        for (; frame < 120; frame++) { Script(plain, frame); plain.Step(); Script(recorded, frame); recorded.Step(); }

        var wall = (plain: new List<double>(), recorded: new List<double>());
        for (int round = 0; round < Rounds; round++)
            foreach (bool first in round % 2 == 0 ? new[] { true, false } : new[] { false, true })
            {
                var host = first ? plain : recorded;
                int start = frame;
                var (w, _) = Measure.Block(() => { Script(host, start++); host.Step(); }, FramesPerBlock);
                (first ? wall.plain : wall.recorded).Add(w);
            }
        Console.WriteLine($"recording: Playground frame, busy play, not recorded  wall {Measure.Spread(wall.plain)} ms/frame");
        Console.WriteLine($"recording: Playground frame, busy play, recorded      wall {Measure.Spread(wall.recorded)} ms/frame");

        // The recorder's own cost, on the same busy input, without the game around it.
        var input = new InputState();
        var screen = new Screen();
        var alone = new InputRecorder();
        var times = new List<double>();
        for (int f = 0; f < 600; f++) { input.ClearFrameMotion(); Busy(input, f); alone.Capture(input, screen, 1f / 60f); }
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int block = 0; block < Rounds; block++)
        {
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < 1000; f++) { input.ClearFrameMotion(); Busy(input, f); alone.Capture(input, screen, 1f / 60f); }
            times.Add(sw.Elapsed.TotalMilliseconds / 1000);
        }
        // Busy() itself allocates nothing; what is counted is the recorder's.
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (Rounds * 1000.0);
        Console.WriteLine($"recording: InputRecorder.Capture, busy input          {Measure.Spread(times)} ms/call, {perFrame:F1} B/frame");

        var minute = new InputRecorder();
        for (int f = 0; f < 3600; f++) { input.ClearFrameMotion(); Busy(input, f); minute.Capture(input, screen, 1f / 60f); }
        var path = Path.Combine(Path.GetTempPath(), $"driftfire-bench-{Environment.ProcessId}.rec");
        new SessionRecording { Scene = "Playground", Seed = 1, FrameCount = minute.FrameCount, Input = minute.ToPayload() }.Save(path);
        Console.WriteLine($"recording: one minute of busy play at 60 fps          {new FileInfo(path).Length / 1024.0:F1} KB on disk ({minute.ByteCount / 1024.0:F1} KB before compression)");
        File.Delete(path);

        // The instant replay's memory of the last 30 seconds: its cost per frame and what it holds.
        var drawn = Session();
        var history = new DrawnHistory();
        for (int f = 0; f < 1800; f++) { Busy(drawn.Input, f); drawn.Step(); history.Capture(drawn.Runtime); }
        var captures = new List<double>();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int block = 0; block < Rounds; block++)
        {
            var sw = new Stopwatch();
            for (int f = 0; f < 60; f++) { Busy(drawn.Input, f); drawn.Step(); sw.Start(); history.Capture(drawn.Runtime); sw.Stop(); }
            captures.Add(sw.Elapsed.TotalMilliseconds / 60);
        }
        Console.WriteLine($"instant replay: keeping a Playground frame ({history.Frame(history.FrameCount - 1).ObjectCount} objects)  {Measure.Spread(captures)} ms/frame");
        Console.WriteLine($"instant replay: 30 s kept ({history.FrameCount} frames, {history.Span:F1} s)          {history.Bytes / (1024.0 * 1024.0):F1} MB held (bound 64 MB)");

        var session = Path.Combine(Path.GetDirectoryName(ContentFolder.Find())!, "tests", "Driftfire.Tests", "Replay", "Sessions", "Playground.rec");
        var recording = SessionRecording.Load(session);
        var speeds = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            var host = new HeadlessHost(new RuntimeOptions { Seed = recording.Seed, Log = new GameLog(false) });
            ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(CustomPlayer).Assembly);
            SessionRecorder.Replay(host, recording);
            host.Runtime.Scenes.LoadNow(recording.Scene);
            var sw = Stopwatch.StartNew();
            while (host.Playback != null) host.Step();
            speeds.Add(recording.FrameCount / sw.Elapsed.TotalSeconds);
            if (run == 0) Console.WriteLine($"replay:    {HeadlessState.Line(host.Runtime)}");
        }
        Console.WriteLine($"replay:    the Playground session headless ({recording.FrameCount} frames)   {Measure.Spread(speeds)} frames/s = {Measure.Median(speeds) / 60:F1}x real time");
    }

    private static HeadlessHost Session()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = new GameLog(false) });
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(CustomPlayer).Assembly);
        host.Runtime.Scenes.LoadNow("Playground");
        return host;
    }

    /// <summary>A player at full tilt: the mouse moves every frame, fly keys come and go, fire in bursts, a gun change now and then.</summary>
    private static void Busy(InputState input, int f)
    {
        input.SetAxis("Mouse X", MathF.Sin(f * 0.07f) * 0.8f);
        input.SetAxis("Mouse Y", MathF.Cos(f * 0.05f) * 0.3f);
        input.SetAxis("Vertical", f % 240 < 120 ? 1f : 0f);
        input.SetAxis("Horizontal", f % 300 < 60 ? -1f : 0f);
        input.SetKey(KeyCode.W, f % 240 < 120);
        input.SetButton("Fire", f % 40 < 25);
        input.SetKey(KeyCode.Mouse0, f % 40 < 25);
        input.ScrollWheel = f % 400 == 0 ? 1f : 0f;
        input.MousePosition = new System.Numerics.Vector2(640 + MathF.Sin(f * 0.07f) * 50, 360);
    }
}
