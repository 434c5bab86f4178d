namespace Driftfire.Desktop;

/// <summary>
/// Whether a window can open at all. raylib (through GLFW) cannot report a missing display: the
/// process dies inside window creation. On Linux and the BSDs a desktop session always names its
/// display in DISPLAY or WAYLAND_DISPLAY, so their absence is checked before any window call.
/// </summary>
public static class DisplayCheck
{
    public static string Problem(Func<string, string> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        bool hasDisplay = !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        return hasDisplay ? null
            : "no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). Start the game from a desktop session, or run it without a window: --headless --frames N";
    }
}
