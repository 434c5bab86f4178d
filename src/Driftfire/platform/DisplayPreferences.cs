using Driftfire.Game;
using Driftfire.Runtime;
using Raylib_cs;
using Screen = Driftfire.Runtime.Screen;

namespace Driftfire.Desktop;

/// <summary>
/// The display choices the player made on the menu's display panel, as the desktop carries them
/// out: the window the game opens with (the stored mode and size, unless the command line says
/// otherwise), vsync, and the sun's shadow detail. Bloom is read by the renderer's glow pass.
/// </summary>
internal sealed class DisplayPreferences
{
    /// <summary>Shadow-map sizes by stored quality 1, 2 and 3 (0 draws no sun shadows).</summary>
    private static readonly int[] ShadowMapSizes = { 0, 1024, 2048, 4096 };

    private bool? vsyncApplied;

    /// <summary>
    /// The window to open: what the command line asks for when it names a window option (and for
    /// screenshots); otherwise the mode and size the player chose on the display panel; with no
    /// choice yet, the game's default window.
    /// </summary>
    public static WindowRequest StartWindow(CommandLine options, StoredSettings settings)
    {
        bool commandLineSays = options.Windowed || options.FullScreen || options.Width != null || options.Screenshot != null;
        if (commandLineSays || DisplaySettings.ChosenMode(settings) is not { } mode) return WindowRequest.FromCommandLine(options);
        // A full-screen window takes the monitor's size; the stored size is for a window or exclusive full screen.
        if (mode == FullScreenMode.FullScreenWindow) return new WindowRequest(null, null, mode);
        return new WindowRequest(settings.Read(StoredKeys.ResolutionX), settings.Read(StoredKeys.ResolutionY), mode);
    }

    /// <summary>
    /// Until the player chooses on the display panel, the resolution and window flag the store
    /// lacks are taken from the window the game really opened, so a later mode change starts from
    /// it. A value the store holds (from an older game, or read from a damaged file) is kept.
    /// </summary>
    public static void RecordOpenedWindow(Screen screen, StoredSettings settings)
    {
        if (DisplaySettings.ChosenMode(settings) != null) return;
        bool recorded = false;
        void Record(IntSetting setting, int value)
        {
            if (settings.HasKey(setting.Key)) return;
            settings.SetInt(setting.Key, value);
            recorded = true;
        }
        Record(StoredKeys.Windowed, screen.Mode == FullScreenMode.Windowed ? 1 : 0);
        Record(StoredKeys.ResolutionX, screen.Width);
        Record(StoredKeys.ResolutionY, screen.Height);
        if (recorded) settings.Save();
    }

    /// <summary>The stored quality as a shadow-map size; 0 for no shadows.</summary>
    public static int ShadowMapSize(StoredSettings settings) =>
        ShadowMapSizes[Math.Clamp(settings.Read(OptionKeys.ShadowQuality), 0, ShadowMapSizes.Length - 1)];

    /// <summary>At start: the screen's vsync from the stored choice.</summary>
    public static void Load(Screen screen, StoredSettings settings) => screen.VSync = settings.Read(OptionKeys.VSync) == 1;

    /// <summary>Each frame, before drawing: carries out a changed vsync or shadow choice.</summary>
    public void Apply(Screen screen, StoredSettings settings, SceneRenderer renderer)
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
