using System.Runtime.InteropServices;

namespace Driftfire.Desktop;

/// <summary>
/// Whether a window can open at all. raylib (through GLFW) cannot report a missing display: the
/// process dies inside window creation. On Linux and the BSDs a desktop session always names its
/// display in DISPLAY or WAYLAND_DISPLAY, so their absence is checked before any window call; and a
/// DISPLAY naming an X server that does not answer is found by connecting to it the way GLFW will.
/// </summary>
public static class DisplayCheck
{
    public static string? Problem(Func<string, string?> environment) => Problem(environment, XServerAnswers);

    /// <summary><paramref name="xServerAnswers"/> tries the display named in DISPLAY: null when it answers, else why not.</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, string?> xServerAnswers)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = environment("DISPLAY");
        bool hasDisplay = !string.IsNullOrEmpty(display) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        if (!hasDisplay)
            return "no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). Start the game from a desktop session, or run it without a window: --headless --frames N";
        if (string.IsNullOrEmpty(display)) return null;
        return xServerAnswers(display) is { } why
            ? $"cannot open a window on the display DISPLAY={StartupChecks.Shown(display)}: {why}. Start the game from a desktop session, or run it without a window: --headless --frames N"
            : null;
    }

    /// <summary>Opens and closes a connection to the X server, as the window system will.</summary>
    private static string? XServerAnswers(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return "no X server answers there";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
