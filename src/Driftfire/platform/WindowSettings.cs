using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>The window the player asked for: a size (or none, for the default) and a mode.</summary>
public readonly record struct WindowRequest(int? Width, int? Height, FullScreenMode Mode)
{
    public static WindowRequest FromCommandLine(CommandLine options) => new(
        options.Width, options.Height,
        !options.FullScreen ? FullScreenMode.Windowed
        : options.Width != null ? FullScreenMode.ExclusiveFullScreen : FullScreenMode.FullScreenWindow);
}

/// <summary>What the window will really be, and a line for the player when it differs from the request.</summary>
public readonly record struct WindowPlan(int Width, int Height, FullScreenMode Mode, string? Note);

/// <summary>
/// Turns a window request into what the screen can show. A window never outgrows the screen: it is
/// scaled down, keeping its shape, to fit. Full screen at a size the screen does not have falls back
/// to the desktop's own size. Every change from the request comes with a line that says so.
/// </summary>
public static class WindowSettings
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 320, MinHeight = 200;

    /// <summary>Plans the window for a screen of the given size (0 when the screen's size is unknown).</summary>
    public static WindowPlan Plan(WindowRequest request, int screenWidth, int screenHeight)
    {
        int width = request.Width ?? DefaultWidth, height = request.Height ?? DefaultHeight;
        bool screenKnown = screenWidth > 0 && screenHeight > 0;
        bool fits = !screenKnown || width <= screenWidth && height <= screenHeight;
        switch (request.Mode)
        {
            case FullScreenMode.FullScreenWindow:
                return new WindowPlan(screenKnown ? screenWidth : width, screenKnown ? screenHeight : height, request.Mode, null);
            case FullScreenMode.ExclusiveFullScreen:
                if (fits) return new WindowPlan(width, height, request.Mode, null);
                return new WindowPlan(screenWidth, screenHeight, FullScreenMode.FullScreenWindow,
                    $"The screen is {screenWidth}x{screenHeight}, smaller than the {width}x{height} asked for: full screen at {screenWidth}x{screenHeight} instead.");
            default:
                if (fits) return new WindowPlan(width, height, FullScreenMode.Windowed, null);
                float shrink = MathF.Min(screenWidth / (float)width, screenHeight / (float)height);
                int w = Math.Max(MinWidth, (int)(width * shrink)), h = Math.Max(MinHeight, (int)(height * shrink));
                string asked = request.Width == null ? "The game's" : "A";
                return new WindowPlan(w, h, FullScreenMode.Windowed,
                    $"{asked} {width}x{height} window does not fit the {screenWidth}x{screenHeight} screen: opening it at {w}x{h} instead.");
        }
    }
}
