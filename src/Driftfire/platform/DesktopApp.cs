using System.Diagnostics;
using System.Numerics;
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
    private GameWindow window;
    private SceneRenderer renderer;
    private WidgetPainter painter;
    private AudioPlayer audio;
    private string screenshotFile;
    private bool overlay, screenshotNow, finished;
    private int frame;
    private int exitCode;
    private double frameMs, drawMs;
    private long frameStarted;

    public DesktopApp(CommandLine options, GameRuntime runtime, ContentLibrary content, string dataFolder) : base(runtime)
    {
        this.options = options;
        this.runtime = runtime;
        this.content = content;
        this.dataFolder = dataFolder;
        mapper.TouchMode = options.Touch;
        // Screenshots and counted runs step a steady 1/60 s, so they show the same frame every time.
        fixedStep = options.Screenshot != null || options.Frames != null;
    }

    public int Run(string firstScene)
    {
        int width = options.Width ?? 1280;
        int height = options.Height ?? 720;
        var mode = options.Windowed || options.Screenshot != null ? FullScreenMode.Windowed : FullScreenMode.FullScreenWindow;
        // Paths from the command line and the content folder are fixed before the working directory moves.
        string fonts = Path.Combine(ContentFolder.Find(), "fonts");
        screenshotFile = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        EnterScreenshotFolder();
        // Every backend is attached before the first scene loads: what it asks for at creation is heard.
        using var openedWindow = window = new GameWindow("Driftfire", width, height, mode);
        using var openedRenderer = renderer = new SceneRenderer();
        using var openedPainter = painter = new WidgetPainter(fonts);
        using var openedAudio = audio = new AudioPlayer(runtime.Log);
        audio.Attach(runtime.Audio);
        window.Sync(runtime.Screen);
        if (!Load(firstScene)) return 1;

        while (!finished && !window.CloseRequested && !runtime.Scenes.QuitRequested) RunFrame();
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
        audio.Update(runtime.Audio);
        frameMs = Stopwatch.GetElapsedTime(frameStarted).TotalMilliseconds;

        Raylib.BeginDrawing();
        long drawStarted = Stopwatch.GetTimestamp();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // A video over the game is drawn instead of it: its own level and its own canvas.
        var shown = runtime.FullScreenContent is HouseReel reel ? reel.Stage : runtime;
        var camera = shown.Rendering.MainCamera;
        if (camera != null) renderer.Draw(shown.Rendering, camera, w, h, shown.Clock.GameTime);
        else Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
        painter.Paint(shown.Canvases, h);
        if (shown == runtime)
        {
            runtime.RunScreenPass();
            painter.PaintScreenPass(runtime.Rendering.ScreenPass);
        }
        drawMs = Stopwatch.GetElapsedTime(drawStarted).TotalMilliseconds;
        if (overlay) painter.PaintOverlay(OverlayLines(renderer));

        bool last = options.Frames is { } n && frame >= n;
        if (options.Screenshot != null && (last || options.Frames == null && frame >= 10))
        {
            bool ok = SaveScreenshot(screenshotFile);
            Raylib.EndDrawing();
            exitCode = ok ? 0 : 1;
            finished = true;
            return;
        }
        Raylib.EndDrawing();
        if (screenshotNow) KeepRaylibScreenshots();
        if (last) finished = true;
    }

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
        runtime.Input.ClearFrameMotion();
        mapper.Apply(devices, runtime.Input);
        var canvases = runtime.Canvases;
        // With the cursor locked for looking, the pointer belongs to the game, not the widgets;
        // under a video it belongs to the video.
        if (!runtime.Screen.CursorLocked && runtime.FullScreenContent == null)
        {
            var touch = runtime.Input.TouchCount > 0 ? runtime.Input.GetTouch(0) : (Touch?)null;
            if (touch is { } t) canvases.UpdatePointer(t.Position, true);
            else canvases.UpdatePointer(runtime.Input.MousePosition, !options.Touch && devices.LeftButton);
            // A free cursor points rather than looks, and a click on a button is the button's, not the gun's.
            runtime.Input.SetAxis("Mouse X", 0f);
            runtime.Input.SetAxis("Mouse Y", 0f);
            if (canvases.PointerOverWidget) runtime.Input.SetButton("Fire", false);
        }
        canvases.Navigate(mapper.Navigation(devices, dt));
    }

    private bool HotKeys(out bool reload)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay = !overlay;
        reload = Raylib.IsKeyPressed(KeyboardKey.F5);
        return Raylib.IsKeyPressed(KeyboardKey.F12);
    }

    private void Reload()
    {
        if (content == null) { runtime.Log.Warning("Nothing to reload: the scene does not come from the content folder."); return; }
        var problems = content.Reload();
        runtime.Log.Info(problems.Count == 0 ? $"Reloaded '{runtime.Scenes.ActiveSceneName}' from {content.Folder}" : $"Reloaded the content with {problems.Count} problem(s)");
    }

    private string ScreenshotFolder => Path.Combine(dataFolder, "screenshots");

    /// <summary>
    /// raylib itself captures the screen on F12 (built into the library, no switch to turn it off),
    /// always into the working directory the window opened in, numbered from 000 each run. The game
    /// therefore opens its window in its screenshot folder, and gives each capture a timestamped name
    /// so no run overwrites another's.
    /// </summary>
    private void EnterScreenshotFolder()
    {
        try
        {
            Directory.CreateDirectory(ScreenshotFolder);
            Directory.SetCurrentDirectory(ScreenshotFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"Screenshots cannot be kept in {ScreenshotFolder}: {e.Message}");
        }
    }

    private void KeepRaylibScreenshots()
    {
        try
        {
            foreach (var captured in Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png"))
            {
                var kept = Path.Combine(ScreenshotFolder, $"Driftfire-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                File.Move(captured, kept, overwrite: false);
                runtime.Log.Info($"Screenshot saved: {kept}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Could not keep the screenshot in {ScreenshotFolder}: {e.Message}");
        }
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // What was drawn this frame is still batched; the screen must hold all of it first.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) runtime.Log.Info($"Screenshot saved: {full}");
            else runtime.Log.Error($"Could not save the screenshot to {full}");
            return ok;
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Could not save the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    private List<string> OverlayLines(SceneRenderer renderer) => new()
    {
        $"frame {Raylib.GetFrameTime() * 1000f:0.0} ms  ({Raylib.GetFPS()} fps)",
        $"update {frameMs:0.00} ms  physics {runtime.PhysicsMilliseconds:0.00} ms  draw {drawMs:0.00} ms",
        $"draw calls {renderer.DrawCalls} (shadow {renderer.ShadowDrawCalls})  objects drawn {renderer.VisibleObjects}/{runtime.Rendering.Renderers.Count}",
        $"bodies awake {runtime.Physics.AwakeBodyCount}/{runtime.Physics.BodyCount}  particles {runtime.Rendering.Particles.Count}",
    };
}
