namespace Driftfire.Runtime;

public enum FullScreenMode { Windowed, FullScreenWindow, ExclusiveFullScreen }

public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60)
{
    public override string ToString() => $"{Width} x {Height}";
}

/// <summary>
/// The screen as the game sees it: its size in pixels, the window mode, the resolutions the
/// display offers, and the cursor. The game writes requests here; the desktop backend applies
/// them at the start of the next frame and writes back what the display really did.
/// </summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>
    /// How much to scale text and marks drawn in code, laid out for a 720-pixel-high window: by the
    /// window's shorter side, as the canvases scale, so they keep their size on a portrait window.
    /// </summary>
    public float LayoutScale => Math.Max(1, Math.Min(Width, Height)) / 720f;
    private FullScreenMode mode = FullScreenMode.Windowed;
    private FullScreenMode fullScreenKind = FullScreenMode.FullScreenWindow;

    /// <summary>The window mode; setting it asks for that mode at the current resolution.</summary>
    public FullScreenMode Mode
    {
        get => mode;
        set => SetResolution(Width, Height, value);
    }

    /// <summary>Whether the game fills the screen; turning it on uses the last full-screen mode asked for (a full-screen window at first).</summary>
    public bool FullScreen
    {
        get => mode != FullScreenMode.Windowed;
        set => Mode = value ? fullScreenKind : FullScreenMode.Windowed;
    }
    public IReadOnlyList<Resolution> Resolutions { get; set; } = new[] { new Resolution(1280, 720) };
    public Resolution CurrentResolution => new(Width, Height);

    /// <summary>Whether frames wait for the display's refresh (no tearing, no wasted frames).</summary>
    public bool VSync { get; set; } = true;

    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>A pending resolution and mode change, taken by the backend.</summary>
    public (int width, int height, FullScreenMode mode)? RequestedChange { get; private set; }

    public void SetResolution(int width, int height, FullScreenMode mode)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is not a screen size");
        if (mode != FullScreenMode.Windowed) fullScreenKind = mode;
        RequestedChange = (width, height, mode);
        // Headless runs have no backend to answer; the request is the outcome there.
        if (!HasBackend) { Report(width, height, mode); RequestedChange = null; }
    }

    /// <summary>Sets the resolution, full screen in the last full-screen mode asked for, or windowed.</summary>
    public void SetResolution(int width, int height, bool fullScreen) =>
        SetResolution(width, height, fullScreen ? fullScreenKind : FullScreenMode.Windowed);

    internal bool HasBackend { get; set; }

    /// <summary>What the display really did (the backend, each frame).</summary>
    internal void Report(int width, int height, FullScreenMode actualMode)
    {
        Width = width;
        Height = height;
        mode = actualMode;
    }

    internal (int width, int height, FullScreenMode mode)? TakeRequest()
    {
        var r = RequestedChange;
        RequestedChange = null;
        return r;
    }
}
