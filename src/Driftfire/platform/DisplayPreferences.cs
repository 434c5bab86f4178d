using Driftfire.Game;
using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// The display choices the player made on the menu's display panel, as the desktop carries them
/// out: the window the game opens with (the stored mode and size, unless the command line says
/// otherwise), vsync, and the sun's shadow detail. Bloom is read by the renderer's glow pass.
/// </summary>
internal sealed class DisplayPreferences
{
    public const int WindowedWidth = 1280, WindowedHeight = 720;

    /// <summary>Shadow-map sizes by stored quality 1, 2 and 3 (0 draws no sun shadows).</summary>
    private static readonly int[] ShadowMapSizes = { 0, 1024, 2048, 4096 };

    private bool? vsyncApplied;

    /// <summary>The window to open: screenshots in a window of the asked size; otherwise the command line, then the stored choice.</summary>
    public static (int width, int height, FullScreenMode mode) StartWindow(CommandLine options, StoredSettings settings)
    {
        if (options.Screenshot != null) return (options.Width ?? WindowedWidth, options.Height ?? WindowedHeight, FullScreenMode.Windowed);
        var mode = options.Windowed ? FullScreenMode.Windowed : DisplaySettings.ModeOf(settings);
        if (options.Width is { } w && options.Height is { } h) return (w, h, mode);
        // A full-screen window takes the monitor's size; the stored size is for a window or exclusive full screen.
        bool storedSize = !options.Windowed && mode != FullScreenMode.FullScreenWindow;
        int width = storedSize ? settings.Read(StoredKeys.ResolutionX) : WindowedWidth;
        int height = storedSize ? settings.Read(StoredKeys.ResolutionY) : WindowedHeight;
        if (width < 320 || height < 200) (width, height) = (WindowedWidth, WindowedHeight);
        return (width, height, mode);
    }

    /// <summary>The stored quality as a shadow-map size; 0 for no shadows.</summary>
    public static int ShadowMapSize(StoredSettings settings) =>
        ShadowMapSizes[Math.Clamp(settings.Read(OptionKeys.ShadowQuality), 0, ShadowMapSizes.Length - 1)];

    /// <summary>At start: the screen's vsync from the stored choice.</summary>
    public static void Load(Driftfire.Runtime.Screen screen, StoredSettings settings) => screen.VSync = settings.Read(OptionKeys.VSync) == 1;

    /// <summary>Each frame, before drawing: carries out a changed vsync or shadow choice.</summary>
    public void Apply(Driftfire.Runtime.Screen screen, StoredSettings settings, SceneRenderer renderer)
    {
        if (vsyncApplied != screen.VSync)
        {
            if (screen.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            vsyncApplied = screen.VSync;
        }
        int size = ShadowMapSize(settings);
        renderer.ShadowsEnabled = size > 0;
        if (size > 0) renderer.ShadowMapSize = size;
    }
}
