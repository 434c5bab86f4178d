using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// The window: opened resizable with vsync and a frame cap; applies the game's screen requests
/// (resolution and the three modes: windowed, full-screen window, exclusive full screen) and
/// cursor lock and visibility, and reports the real size and mode back to the game's screen.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int FrameCap = 144;
    private static readonly (int w, int h)[] CommonSizes =
        { (800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) };

    private FullScreenMode mode = FullScreenMode.Windowed;
    private bool cursorLocked, cursorHidden;
    private int windowedWidth, windowedHeight;

    public GameWindow(string title, int width, int height, FullScreenMode startMode)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        GameIcon.SetOnWindow();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(FrameCap);
        Raylib.SetWindowMinSize(320, 200);
        windowedWidth = width;
        windowedHeight = height;
        if (startMode != FullScreenMode.Windowed) Apply(width, height, startMode);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Start of a frame: carries out the game's screen requests and tells it what the display did.</summary>
    public void Sync(Screen screen)
    {
        screen.HasBackend = true;
        var request = screen.TakeRequest();
        if (request is { } r) Apply(r.width, r.height, r.mode);
        if (screen.CursorLocked != cursorLocked)
        {
            cursorLocked = screen.CursorLocked;
            if (cursorLocked) Raylib.DisableCursor(); else Raylib.EnableCursor();
            cursorHidden = cursorLocked;
        }
        bool hide = cursorLocked || !screen.CursorVisible;
        if (hide != cursorHidden)
        {
            cursorHidden = hide;
            if (hide) Raylib.HideCursor(); else Raylib.ShowCursor();
        }
        screen.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), mode);
        screen.Resolutions = Resolutions();
    }

    private void Apply(int width, int height, FullScreenMode wanted)
    {
        if (mode == FullScreenMode.ExclusiveFullScreen && wanted != mode) Raylib.ToggleFullscreen();
        if (mode == FullScreenMode.FullScreenWindow && wanted != mode) Raylib.ToggleBorderlessWindowed();
        switch (wanted)
        {
            case FullScreenMode.Windowed:
                windowedWidth = width;
                windowedHeight = height;
                Raylib.SetWindowSize(width, height);
                break;
            case FullScreenMode.FullScreenWindow:
                if (mode != wanted) Raylib.ToggleBorderlessWindowed();
                break;
            case FullScreenMode.ExclusiveFullScreen:
                Raylib.SetWindowSize(width, height);
                if (mode != wanted) Raylib.ToggleFullscreen();
                break;
        }
        mode = wanted;
    }

    private IReadOnlyList<Resolution> Resolutions()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor), hz = Raylib.GetMonitorRefreshRate(monitor);
        if (mw <= 0 || mh <= 0) return new[] { new Resolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) };
        var list = CommonSizes.Where(s => s.w <= mw && s.h <= mh).Select(s => new Resolution(s.w, s.h, hz > 0 ? hz : 60)).ToList();
        if (!list.Any(r => r.Width == mw && r.Height == mh)) list.Add(new Resolution(mw, mh, hz > 0 ? hz : 60));
        return list;
    }

    public void Dispose() => Raylib.CloseWindow();
}
