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
    public FullScreenMode Mode { get; set; } = FullScreenMode.Windowed;
    public IReadOnlyList<Resolution> Resolutions { get; set; } = new[] { new Resolution(1280, 720) };
    public Resolution CurrentResolution => new(Width, Height);

    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>A pending resolution and mode change, taken by the backend.</summary>
    public (int width, int height, FullScreenMode mode)? RequestedChange { get; private set; }

    public void SetResolution(int width, int height, FullScreenMode mode)
    {
        RequestedChange = (width, height, mode);
        // Headless runs have no backend to answer; the request is the outcome there.
        if (!HasBackend) { Width = width; Height = height; Mode = mode; RequestedChange = null; }
    }

    internal bool HasBackend { get; set; }

    internal (int width, int height, FullScreenMode mode)? TakeRequest()
    {
        var r = RequestedChange;
        RequestedChange = null;
        return r;
    }
}
