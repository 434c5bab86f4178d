namespace Driftfire.Game;

/// <summary>
/// The stored settings of the desktop's own options, kept beside the game's nine keys: how the
/// window opens, the display's look (bloom is <see cref="StoredKeys.Bloom"/>), and a few comfort options. Same store, same rule: every
/// write is saved at once.
/// </summary>
public static class OptionKeys
{
    /// <summary>
    /// The window mode chosen on the display panel: 0 windowed, 1 full-screen window, 2 exclusive
    /// full screen; -1 until the player chooses a mode or a size, when the game opens its default window.
    /// </summary>
    public static readonly IntSetting WindowMode = new("WindowMode", -1);
    public static readonly IntSetting VSync = new("VSync", 1);
    /// <summary>Horizontal field of view in degrees, 60 to 120.</summary>
    public static readonly IntSetting FieldOfView = new("FieldOfView", 100);
    /// <summary>Detail of the sun's shadows: 0 off, 1 low, 2 medium, 3 high.</summary>
    public static readonly IntSetting ShadowQuality = new("ShadowQuality", 2);
    /// <summary>1 keeps the view's horizon level while looking around; free tilting (0) is the game's way.</summary>
    public static readonly IntSetting KeepHorizonLevel = new("KeepHorizonLevel", 0);
    /// <summary>1 once the player has seen and dismissed the controls card.</summary>
    public static readonly IntSetting ControlsCardSeen = new("ControlsCardSeen", 0);

    public const int MinFieldOfView = 60;
    public const int MaxFieldOfView = 120;
}
