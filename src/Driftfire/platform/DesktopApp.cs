using System.Diagnostics;
using System.Numerics;
using Driftfire.Game;
using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// The windowed game: a host whose clock is the display's frame time, whose input is the devices
/// (and the canvases' pointer), and whose presentation draws the scene, the canvases, the on-screen
/// pass and the overlay and hands the frame's sound requests to the audio device. The simulated
/// frame itself is the runtime's, the same as headless. F3 frame times, F5 reload, F12 screenshot.
/// </summary>
internal sealed class DesktopApp : GameHost
{
    private readonly CommandLine options;
    private readonly GameRuntime runtime;
    private readonly ContentLibrary content;
    private readonly string dataFolder;
    private readonly InputMapper mapper = new();
    private readonly DeviceSnapshot devices = new();
    private readonly bool fixedStep;
    // The window and what draws and plays through it are made when the run opens the window, before any frame.
    private GameWindow window = null!;
    private SceneRenderer renderer = null!;
    private BloomPass bloom = null!;
    private WidgetPainter painter = null!;
    private AudioPlayer audio = null!;
    private string? screenshotFile;
    private readonly FrameTimer frameTimer = new();
    private readonly ScreenNote note = new();
    private readonly ScreenshotKeeper screenshots;
    private bool overlay, screenshotNow, finished;
    private int frame;
    private int exitCode;
    private double frameMs, drawMs;
    private readonly DisplayPreferences display = new();
    private long frameStarted;

    public DesktopApp(CommandLine options, GameRuntime runtime, ContentLibrary content, string dataFolder) : base(runtime)
    {
        this.options = options;
        this.runtime = runtime;
        this.content = content;
        this.dataFolder = dataFolder;
        mapper.TouchMode = options.Touch;
        screenshots = new ScreenshotKeeper(dataFolder, runtime.Log);
        // Screenshots and counted runs step a steady 1/60 s, so they show the same frame every time.
        fixedStep = options.Screenshot != null || options.Frames != null;
        // The last half minute of what was drawn, for the instant replay (bounded at 64 MB).
        runtime.DrawnHistory = new DrawnHistory();
    }

    public int Run(string firstScene)
    {
        DisplayPreferences.Load(runtime.Screen, runtime.Settings);
        // Paths from the command line and the content folder are fixed before the working directory moves.
        string fonts = Path.Combine(ContentFolder.Find(), "fonts");
        screenshotFile = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        screenshots.EnterFolder();
        // Every backend is attached before the first scene loads: what it asks for at creation is heard.
        using var openedWindow = window = new GameWindow("Driftfire", DisplayPreferences.StartWindow(options, runtime.Settings), runtime.Log);
        using var openedRenderer = renderer = new SceneRenderer();
        using var openedBloom = bloom = new BloomPass();
        using var openedPainter = painter = new WidgetPainter(fonts);
        using var openedAudio = audio = new AudioPlayer(runtime.Log);
        audio.Attach(runtime.Audio);
        window.Sync(runtime.Screen);
        DisplayPreferences.RecordOpenedWindow(runtime.Screen, runtime.Settings);
        if (!Load(firstScene)) return 1;

        while (!finished && !window.CloseRequested && !runtime.Scenes.QuitRequested) RunFrame();
        // A high score of the last moments is in the settings journal; leave with it in the file itself.
        runtime.Settings.SaveBeforeExit();
        return exitCode;
    }

    protected override float ReadClock() => fixedStep ? 1f / 60f : Raylib.GetFrameTime();

    protected override void ReadInput(float realElapsed)
    {
        frame++;
        window.Sync(runtime.Screen);
        ReadDevices(realElapsed);
        screenshotNow = HotKeys(out bool reload);
        if (reload) Reload();
        frameStarted = Stopwatch.GetTimestamp();
    }

    protected override void Present()
    {
        // A video over the game is seen and heard instead of it: its own level, canvas and sounds.
        var drawn = runtime.FullScreenContent is HouseReel reel ? reel.Stage : runtime;
        audio.Attach(drawn.Audio);
        audio.Update(drawn.Audio);
        frameMs = Stopwatch.GetElapsedTime(frameStarted).TotalMilliseconds;

        Raylib.BeginDrawing();
        long drawStarted = Stopwatch.GetTimestamp();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var camera = drawn.Rendering.MainCamera;
        display.Apply(runtime.Screen, runtime.Settings, renderer);
        if (camera != null)
        {
            renderer.Draw(drawn.Rendering, camera, w, h, drawn.Clock.GameTime);
            if (runtime.Settings.Read(StoredKeys.Bloom) != 0) bloom.Apply(drawn.Rendering.Sky?.Glow ?? 1f);
        }
        else Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
        if (drawn != runtime) painter.Paint(drawn.Canvases, h);
        else if (!options.NoHud)
        {
            painter.Paint(runtime.Canvases, h);
            runtime.RunScreenPass();
            painter.PaintScreenPass(runtime.Rendering.ScreenPass);
        }
        drawMs = Stopwatch.GetElapsedTime(drawStarted).TotalMilliseconds;
        if (overlay) painter.PaintOverlay(OverlayLines(renderer), drawn.Canvases);
        if (screenshotNow && screenshots.Capture() is { } saved) note.Show($"Saved screenshot {saved}", $"Saved screenshot {Path.GetFileName(saved)}", Raylib.GetTime());
        if (note.At(Raylib.GetTime()) is { } shown) painter.PaintNote(shown.text, shown.shortText, shown.alpha);

        bool last = options.Frames is { } n && frame >= n;
        if (options.Screenshot != null && (last || options.Frames == null && frame >= 10))
        {
            bool ok = ScreenshotKeeper.Save(screenshotFile!, runtime.Log); // set from options.Screenshot
            Raylib.EndDrawing();
            exitCode = ok ? 0 : 1;
            finished = true;
            return;
        }
        Raylib.EndDrawing();
        if (screenshotNow) screenshots.DiscardLibraryCaptures();
        if (last) finished = true;
    }

    protected override void PlaybackEnded() =>
        note.Show("Replay finished: the controls are yours", "Replay finished", Raylib.GetTime());

    private bool Load(string scene)
    {
        try
        {
            runtime.Scenes.LoadNow(scene);
            return true;
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Cannot open scene '{scene}': {e.Message}");
            return false;
        }
    }

    private void ReadDevices(float dt)
    {
        RaylibInput.Read(devices);
        // A replay's input is the recording's; the devices only work the hot keys meanwhile.
        if (Replaying) return;
        runtime.Input.ClearFrameMotion();
        mapper.Apply(devices, runtime.Input);
        // Under a video the pointer and the keys are the video's, not the HUD's behind it.
        if (runtime.FullScreenContent != null) return;
        // With the cursor locked for looking, the pointer belongs to the game, not the widgets.
        if (!runtime.Screen.CursorLocked)
        {
            var touch = runtime.Input.TouchCount > 0 ? runtime.Input.GetTouch(0) : (Touch?)null;
            runtime.Input.CanvasPointer = touch is { } t ? (t.Position, true) : (runtime.Input.MousePosition, !options.Touch && devices.LeftButton);
            // A free cursor points rather than looks (a click on a button is the button's, not the gun's: the runtime sees to that).
            runtime.Input.SetAxis(Axes.MouseX, 0f);
            runtime.Input.SetAxis(Axes.MouseY, 0f);
        }
        runtime.Input.CanvasNavigation = mapper.Navigation(devices, dt);
    }

    private bool HotKeys(out bool reload)
    {
        frameTimer.Add(Raylib.GetFrameTime());
        if (devices.Pressed.Contains(KeyCode.F3)) overlay = !overlay;
        // A reload would change the level under a recording or a replay, which could then never repeat.
        reload = devices.Pressed.Contains(KeyCode.F5) && !Replaying && Recorder == null;
        return devices.Pressed.Contains(KeyCode.F12);
    }

    private void Reload()
    {
        if (content == null) { runtime.Log.Warning("Nothing to reload: the scene does not come from the content folder."); return; }
        var problems = content.Reload();
        runtime.Log.Info(problems.Count == 0 ? $"Reloaded '{runtime.Scenes.ActiveSceneName}' from {content.Folder}" : $"Reloaded the content with {problems.Count} problem(s)");
        var said = ReloadNote.After(runtime, problems);
        note.Show(said.Line, said.ShortLine, Raylib.GetTime(), said.Seconds);
    }

    private List<string> OverlayLines(SceneRenderer renderer) => new()
    {
        frameTimer.Line,
        $"update {frameMs:0.00} ms  physics {runtime.PhysicsMilliseconds:0.00} ms  draw {drawMs:0.00} ms",
        $"draw calls {renderer.DrawCalls} (shadow {renderer.ShadowDrawCalls})  objects drawn {renderer.VisibleObjects}/{runtime.Rendering.Renderers.Count}",
        $"bodies awake {runtime.Physics.AwakeBodyCount}/{runtime.Physics.BodyCount}  particles {runtime.Rendering.Particles.Count}",
    };
}
