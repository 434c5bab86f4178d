using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// The window: opened resizable with vsync and a frame cap; applies the game's screen requests
/// (resolution and the three modes: windowed, full-screen window, exclusive full screen) and
/// cursor lock and visibility, never letting a window outgrow the screen, and reports the real size and mode back to the game's screen.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int FrameCap = 144;
    private static readonly (int w, int h)[] CommonSizes =
        {
            (800, 600), (1024, 768), (1280, 720), (1280, 800), (1280, 1024), (1366, 768), (1440, 900), (1600, 900),
            (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440), (2560, 1600), (3440, 1440), (3840, 2160),
        };

    private FullScreenMode mode = FullScreenMode.Windowed;
    private bool cursorLocked, cursorHidden;

    private readonly GameLog log;

    public GameWindow(string title, WindowRequest request, GameLog log)
    {
        this.log = log;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        // The screen's size is known only once the library is up: open at the size asked for, then
        // make it fit the screen (and the mode) by the plan.
        Raylib.InitWindow(request.Width ?? WindowSettings.DefaultWidth, request.Height ?? WindowSettings.DefaultHeight, title);
        GameIcon.SetOnWindow();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(FrameCap);
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        Apply(request);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Start of a frame: carries out the game's screen requests and tells it what the display did.</summary>
    public void Sync(Screen screen)
    {
        screen.HasBackend = true;
        var request = screen.TakeRequest();
        if (request is { } r) Apply(new WindowRequest(r.width, r.height, r.mode));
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

    private void Apply(WindowRequest request)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var plan = WindowSettings.Plan(request, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (plan.Note != null) log.Warning(plan.Note);
        if (mode == FullScreenMode.ExclusiveFullScreen && plan.Mode != mode) Raylib.ToggleFullscreen();
        if (mode == FullScreenMode.FullScreenWindow && plan.Mode != mode) Raylib.ToggleBorderlessWindowed();
        switch (plan.Mode)
        {
            case FullScreenMode.Windowed:
                // Asked again for the window it already is, it stays where the player put it.
                if (mode == FullScreenMode.Windowed && Raylib.GetScreenWidth() == plan.Width && Raylib.GetScreenHeight() == plan.Height) break;
                Raylib.SetWindowSize(plan.Width, plan.Height);
                Raylib.SetWindowPosition(Math.Max(0, (Raylib.GetMonitorWidth(monitor) - plan.Width) / 2), Math.Max(0, (Raylib.GetMonitorHeight(monitor) - plan.Height) / 2));
                break;
            case FullScreenMode.FullScreenWindow:
                if (mode != plan.Mode) Raylib.ToggleBorderlessWindowed();
                break;
            case FullScreenMode.ExclusiveFullScreen:
                Raylib.SetWindowSize(plan.Width, plan.Height);
                if (mode != plan.Mode) Raylib.ToggleFullscreen();
                break;
        }
        mode = plan.Mode;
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
