using Driftfire.Game;

namespace Driftfire.Tests.Playground;

/// <summary>The instant replay in the shipped Playground: kept frames are bounded, played back on stand-ins, and everything goes back.</summary>
public class InstantReplayTests
{
    [Fact]
    public void TheHistoryKeepsHalfAMinuteWithinItsByteBound()
    {
        var s = new PlaygroundSession();
        var history = s.Host.Runtime.DrawnHistory = new DrawnHistory();
        s.Host.Step(60 * 40);
        Assert.InRange(history.Span, 29.9, 30.0);
        Assert.True(history.Bytes <= 64L << 20, $"{history.Bytes} bytes");
        var first = history.Frame(0);
        Assert.True(first.ObjectCount > 100);
        // The gun in hand is the camera's and is left out; the scene's objects are all there.
        Assert.Equal(s.Host.Runtime.Rendering.Renderers.Count(r => r.Enabled && r.Object.ActiveInHierarchy) - s.CurrentWeapon.Object.GetInChildren<MeshRenderer>().Count(r => r.Enabled),
            history.Frame(history.FrameCount - 1).ObjectCount);

        var tight = s.Host.Runtime.DrawnHistory = new DrawnHistory(seconds: 30f, maxBytes: 256 * 1024);
        s.Host.Step(600);
        Assert.True(tight.Bytes <= 256 * 1024 && tight.Span < 10, $"{tight.Bytes} bytes over {tight.Span:F1} s");
    }

    [Fact]
    public void PlaybackShowsTheKeptFramesOnStandInsThenPutsTheLevelBack()
    {
        var s = new PlaygroundSession();
        var history = s.Host.Runtime.DrawnHistory = new DrawnHistory();
        s.Fire(1f);                                    // something flies: the history has motion in it
        s.Host.Step(60);
        int objectsBefore = s.Scene.AllObjects().Count();
        var live = s.Host.Runtime.Rendering.Renderers.Where(r => r.Enabled).ToList();

        s.Press(KeyCode.F10);
        var replay = s.Scene.FindWithTag("UserInterface").Get<InstantReplay>();
        Assert.True(replay.IsPlaying);
        Assert.Equal(0f, s.Host.Runtime.Clock.TimeScale);
        Assert.All(live, r => Assert.False(r.Enabled));
        var standIns = s.Scene.AllObjects().Where(o => o.Name == "Replay").ToList();
        Assert.InRange(standIns.Count, history.Frame(0).ObjectCount, history.Frame(0).ObjectCount + 50);
        Assert.False(history.Recording);
        s.Host.Step(30);                               // half a second of the replay goes by
        Assert.True(replay.IsPlaying);

        s.Press(KeyCode.F10);
        Assert.False(replay.IsPlaying);
        Assert.Equal(1f, s.Host.Runtime.Clock.TimeScale);
        Assert.All(live, r => Assert.True(r.Enabled || !r.Object.IsAlive));
        Assert.Equal(objectsBefore, s.Scene.AllObjects().Count(o => o.IsAlive));
        Assert.True(history.Recording);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void SavingWritesTheKeptFramesToTheDataFolder()
    {
        var s = new PlaygroundSession();
        s.CloseControlsCard();
        s.Host.Runtime.DrawnHistory = new DrawnHistory();
        s.Host.Step(120);
        s.Press(KeyCode.F9);
        // The file is written off the main thread: give it real time, however busy the machine is.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        bool Saved() => s.Host.Log.Lines.Any(l => l.text.StartsWith("Saved the instant replay", StringComparison.Ordinal));
        while (!Saved() && DateTime.UtcNow < deadline) { Thread.Sleep(5); s.Host.Step(); }
        Assert.True(Saved(), string.Join("\n", s.Host.Log.Lines.Select(l => l.text)));
        var file = Assert.Single(Directory.GetFiles(s.DataFolder, "replay-*.replay"));
        Assert.StartsWith(DrawnHistoryFile.FormatLine + "\n", File.ReadAllText(file, System.Text.Encoding.Latin1));

        // Read back (what --watch does), it holds the same frames, and the level's replay plays it.
        var kept = s.Host.Runtime.DrawnHistory;
        var (scene, watched) = DrawnHistoryFile.Load(file);
        Assert.Equal("Playground", scene);
        Assert.InRange(watched.FrameCount, 100, kept.FrameCount);
        var last = watched.Frame(watched.FrameCount - 1);
        var a = watched.Object(last, 0);
        Assert.True(a.Material != null && a.Scale != Vector3.Zero);
        s.Host.Runtime.ReplayToWatch = watched;
        s.Host.Step();
        var replay = s.Scene.FindWithTag("UserInterface").Get<InstantReplay>();
        Assert.True(replay.IsPlaying);
        Assert.Null(s.Host.Runtime.ReplayToWatch);
        var error = Assert.Throws<RecordingFileException>(() => SessionRecording.Parse(File.ReadAllBytes(file), "x.replay"));
        Assert.Contains("--watch", error.Message);
    }

    [Fact]
    public void SavingWhileWatchingKeepsTheReplayBeingWatched()
    {
        var s = new PlaygroundSession();
        s.CloseControlsCard();
        s.Host.Runtime.DrawnHistory = new DrawnHistory();
        s.Host.Step(120);
        s.Press(KeyCode.F10);
        var replay = s.Scene.FindWithTag("UserInterface").Get<InstantReplay>();
        Assert.True(replay.IsPlaying);
        s.Press(KeyCode.F9);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (s.Hud.messageText.Text == "" && DateTime.UtcNow < deadline) { Thread.Sleep(5); s.Host.Step(); }
        Assert.True(replay.IsPlaying);
        Assert.StartsWith("Saved the last 30 seconds: replay-", s.Hud.messageText.Text);
        var (_, saved) = DrawnHistoryFile.Load(Assert.Single(Directory.GetFiles(s.DataFolder, "replay-*.replay")));
        Assert.Equal(s.Host.Runtime.DrawnHistory.FrameCount, saved.FrameCount);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void TheSavedNoteLastsItsSecondsOfRealTimeNotOfTheFrozenReplay()
    {
        var s = new PlaygroundSession();
        s.CloseControlsCard();
        s.Host.Runtime.DrawnHistory = new DrawnHistory();
        s.Host.Step(60 * 6);
        s.Press(KeyCode.F9);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (s.Hud.messageText.Text == "" && DateTime.UtcNow < deadline) { Thread.Sleep(5); s.Host.Step(); }
        Assert.StartsWith("Saved the last 30 seconds: replay-", s.Hud.messageText.Text);

        // Four seconds of watching the replay, where game time stands still, then back to the game.
        s.Press(KeyCode.F10);
        var replay = s.Scene.FindWithTag("UserInterface").Get<InstantReplay>();
        s.Host.Step(60 * 4);
        Assert.True(replay.IsPlaying);
        s.Press(KeyCode.Escape);
        Assert.False(replay.IsPlaying);
        Assert.Equal("", s.Hud.messageText.Text);

        // A game message shown meanwhile is not cut short by the replay's note running out.
        s.Press(KeyCode.F9);
        deadline = DateTime.UtcNow.AddSeconds(30);
        while (s.Hud.messageText.Text == "" && DateTime.UtcNow < deadline) { Thread.Sleep(5); s.Host.Step(); }
        s.Hud.SetMessage("Picked up Ball Gun ammo", 5f);
        s.Host.Step(60 * 4);
        Assert.Equal("Picked up Ball Gun ammo", s.Hud.messageText.Text);
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData("", false, "Fly with W A S D and the mouse. F10 or Esc: back to the game")]
    [InlineData("", true, "Fly with W A S D and the mouse.\nF10 or Esc: back to the game")]
    [InlineData("PlayReplay=K Vertical+=I", false, "Fly with I A S D and the mouse. K or Esc: back to the game")]
    [InlineData("PlayReplay=", false, "Fly with W A S D and the mouse. Esc: back to the game")]
    public void TheReplayHintNamesThePlayersOwnKeys(string rebinds, bool narrow, string hint)
    {
        var bindings = new KeyBindings();
        foreach (var entry in rebinds.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, key) = (entry[..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
            bindings.Bind(name, 0, key == "" ? KeyCode.None : Enum.Parse<KeyCode>(key));
        }
        Assert.Equal(hint, InstantReplay.Hint(bindings, narrow));
    }

    [Fact]
    public void FrozenTimeIsLeftOutSoPlaybackMovesFromTheStart()
    {
        var s = new PlaygroundSession(runtime => runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1));
        var history = s.Host.Runtime.DrawnHistory = new DrawnHistory();
        s.Host.Step(60);
        s.Press(KeyCode.P);                            // photo mode: the world stands still for two seconds
        s.Host.Step(120);
        s.Press(KeyCode.P);
        s.Hud.PauseButtonClick();                      // and the pause for one
        s.Host.Step(60);
        s.Hud.ResumeButtonClick();
        s.Host.Step(60);
        s.Press(KeyCode.F10);                          // and a second watching the replay itself
        s.Host.Step(60);
        s.Press(KeyCode.F10);
        s.Host.Step(60);

        // What is kept is play, frame after frame, with no frozen stretch in it.
        Assert.InRange(history.Span, 3.0, 3.2);       // three seconds of play, a few frames of key presses
        for (int i = 1; i < history.FrameCount; i++)
            Assert.InRange(history.Frame(i).PlayTime - history.Frame(i - 1).PlayTime, 0.0, 0.05);

        // A saved replay from before kept its frozen stretches as gaps in time: watched, it plays on at once.
        var gapped = new DrawnHistory();
        var none = new List<DrawnObject>();
        var beams = new List<DrawnLine>();
        for (int i = 0; i < 20; i++) gapped.Add(i < 10 ? i / 60.0 : 25 + i / 60.0, Vector3.Zero, Quaternion.Identity, none, beams);
        Assert.InRange(gapped.Span, 19 / 60.0 - 0.01, 0.5);
        s.Host.Runtime.ReplayToWatch = gapped;
        s.Host.Step();
        var replay = s.Hud.Object.Get<InstantReplay>();
        Assert.True(replay.IsPlaying);
        string Label()
        {
            s.Host.Runtime.RunScreenPass();
            return s.Host.Runtime.Rendering.ScreenPass.Draws.First(d => d.Text != null && d.Text.StartsWith("REPLAY", StringComparison.Ordinal)).Text;
        }
        string first = Label();
        s.Host.Step(15);
        Assert.NotEqual(first, Label());
    }
}
