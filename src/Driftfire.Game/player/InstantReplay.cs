using System.Globalization;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The instant replay of the last half minute (what the runtime's drawn history kept). Its play
/// key (F10 unless rebound) freezes the game and plays the kept frames back on the spot, in real
/// time, under a free camera that starts where the view was at the first of them (see
/// <see cref="FrozenView"/>); the key again, Escape or the last frame ends it and the game goes on
/// as it was. Its save key (F9) writes the kept frames to a file in the data folder, off the main
/// thread, and the HUD says where; `--watch FILE` plays such a file in its level.
/// </summary>
public sealed class InstantReplay : Behaviour
{
    public float flySpeed = 6f;
    public float fastFactor = 4f;
    public UserInterface userInterface;

    private readonly List<MeshRenderer> ghosts = new();
    private readonly List<LineRenderer> ghostBeams = new();
    private FrozenView view;
    private DrawnHistory history;
    private int shown;
    private double playedFor;
    private Task<string> saving;

    public bool IsPlaying => view != null && view.IsOn;

    protected override void OnFrame()
    {
        if (saving is { IsCompleted: true }) ReportSave();
        if (!IsPlaying && Runtime.ReplayToWatch is { } watched)
        {
            Runtime.ReplayToWatch = null;
            history = watched;
            Play();
            return;
        }
        if (!IsPlaying) history = Runtime.DrawnHistory;
        if (history == null) return;
        // Saving works while watching too: it keeps what is being watched, which is what a player
        // who presses it then wants (the history does not record while it plays).
        bool save = Input.GetBindingDown(KeyBindings.SaveReplay);
        if (save) Save();
        if (!IsPlaying)
        {
            if (!save && Input.GetBindingDown(KeyBindings.PlayReplay) && Time.TimeScale > 0f) Play();
            return;
        }
        if (Input.GetBindingDown(KeyBindings.PlayReplay) || Input.GetKeyDown(KeyCode.Escape)) { Stop(); return; }
        playedFor += Time.RealFrameTime;
        double start = history.Frame(0).PlayTime;
        while (shown + 1 < history.FrameCount && history.Frame(shown + 1).PlayTime - start <= playedFor) shown++;
        if (shown + 1 >= history.FrameCount && playedFor > history.Span) { Stop(); return; }
        Show(history.Frame(shown));
        if (!view.Fly(flySpeed, fastFactor)) Stop();
    }

    protected override void OnDestroyed() => Stop();

    /// <summary>While it plays: how far back the shown moment is, and how to get back to the game.</summary>
    protected override void OnScreenPass()
    {
        if (!IsPlaying || history == null || history.FrameCount == 0) return;
        float scale = Screen.LayoutScale;
        double behind = history.Frame(history.FrameCount - 1).PlayTime - history.Frame(shown).PlayTime;
        var pass = Runtime.Rendering.ScreenPass;
        pass.DrawText(24f * scale, 20f * scale, "REPLAY  -" + behind.ToString("0.0", CultureInfo.InvariantCulture) + " s", 32f * scale, new Color(1f, 0.45f, 0.4f, 0.95f));
        // At the HUD's text size the hint fills about 660 reference pixels: a narrower window (portrait) gets it in two lines.
        bool narrow = Screen.Width < 760f * scale;
        pass.DrawText(24f * scale, 62f * scale, Hint(Input.Bindings, narrow), 24f * scale, new Color(1f, 1f, 1f, 0.95f));
    }

    /// <summary>How to fly and leave, with the player's own keys.</summary>
    public static string Hint(KeyBindings bindings, bool narrow)
    {
        var fly = ControlsGuide.FlyKeys(bindings, 0);
        if (fly.Length == 0) fly = ControlsGuide.FlyKeys(bindings, 1);
        var back = bindings.KeysOf(KeyBindings.PlayReplay).Any() ? KeyNames.OfBinding(bindings, KeyBindings.PlayReplay) + " or Esc" : "Esc";
        return (fly.Length > 0 ? "Fly with " + fly + " and the mouse." : "Turn with the mouse.") + (narrow ? "\n" : " ") + back + ": back to the game";
    }

    private void Play()
    {
        if (history.FrameCount < 2) { userInterface?.SetMessageForRealTime("Nothing to replay yet", 2f); return; }
        view ??= new FrozenView(this);
        if (!view.Enter(hideScene: true)) return;
        history.Recording = false;
        shown = 0;
        playedFor = 0;
        var first = history.Frame(0);
        view.Camera.Transform.Position = first.CameraPosition;
        view.Camera.Transform.Rotation = first.CameraRotation;
        Show(first);
    }

    private void Stop()
    {
        if (!IsPlaying) return;
        foreach (var g in ghosts) Destroy(g.Object);
        foreach (var g in ghostBeams) Destroy(g.Object);
        ghosts.Clear();
        ghostBeams.Clear();
        view.Leave();
        if (history != null) history.Recording = true;
        history = Runtime.DrawnHistory;
    }

    /// <summary>Puts the frame's objects and beams on stand-ins of their own, made as needed and kept for the next frame.</summary>
    private void Show(in DrawnFrame frame)
    {
        for (int i = 0; i < frame.ObjectCount; i++)
        {
            if (i == ghosts.Count) ghosts.Add(Scene.CreateObject("Replay").AddComponent<MeshRenderer>());
            var drawn = history.Object(frame, i);
            var g = ghosts[i];
            g.Mesh = drawn.Mesh;
            g.Material = drawn.Material;
            g.CastShadows = drawn.CastShadows;
            g.ReceiveShadows = drawn.ReceiveShadows;
            g.Transform.Position = drawn.Position;
            g.Transform.Rotation = drawn.Rotation;
            g.Transform.LocalScale = drawn.Scale;
            g.Enabled = true;
        }
        for (int i = frame.ObjectCount; i < ghosts.Count; i++) ghosts[i].Enabled = false;
        for (int i = 0; i < frame.LineCount; i++)
        {
            if (i == ghostBeams.Count) ghostBeams.Add(Scene.CreateObject("Replay beam").AddComponent<LineRenderer>());
            ref readonly var drawn = ref history.Line(frame, i);
            var b = ghostBeams[i];
            b.SetPosition(0, drawn.From);
            b.SetPosition(1, drawn.To);
            b.Width = drawn.Width;
            b.Color = drawn.Color;
            b.Enabled = true;
        }
        for (int i = frame.LineCount; i < ghostBeams.Count; i++) ghostBeams[i].Enabled = false;
    }

    private void Save()
    {
        if (saving != null) return;
        if (history.FrameCount < 2) { userInterface?.SetMessageForRealTime("Nothing to save yet", 2f); return; }
        var name = "replay-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".replay";
        var path = Files.PathOf(name);
        var write = DrawnHistoryFile.Snapshot(history, Scenes.ActiveSceneName);
        // A foreground thread, so a game quit right after the key still finishes the file.
        var done = new TaskCompletionSource<string>();
        new Thread(() =>
        {
            try { write(path); done.SetResult(path); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = false, Name = "instant replay save" }.Start();
        saving = done.Task;
    }

    private void ReportSave()
    {
        var done = saving;
        saving = null;
        if (done.IsCompletedSuccessfully)
        {
            Log.Info($"Saved the instant replay to {done.Result}");
            userInterface?.SetMessageForRealTime("Saved the last 30 seconds: " + Path.GetFileName(done.Result), 3f);
        }
        else
        {
            Log.Warning($"Could not save the instant replay: {done.Exception?.GetBaseException().Message}");
            userInterface?.SetMessageForRealTime("Could not save the replay", 3f);
        }
    }
}
