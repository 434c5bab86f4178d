using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>An integer stored setting: its key and the value every read gives while the key is absent.</summary>
public sealed record IntSetting(string Key, int Default);

/// <summary>A float stored setting: its key and the value every read gives while the key is absent.</summary>
public sealed record FloatSetting(string Key, float Default);

/// <summary>
/// Every value the game keeps across runs. Readers and writers go through these entries only,
/// so a key is spelled, typed and defaulted in exactly one place. Flags are 1 for on, 0 for off.
/// </summary>
public static class StoredKeys
{
    /// <summary>1 once the player asked the continue dialog not to be shown again.</summary>
    public static readonly IntSetting DontShowContDialog = new("DontShowContDialog", 0);
    public static readonly IntSetting RightClickWeaponSwitch = new("RightClickWeaponSwitch", 1);
    public static readonly IntSetting ScrollWheelWeaponSwitch = new("ScrollWheelWeaponSwitch", 1);
    /// <summary>The best score ever reached in any level; 0 means none yet.</summary>
    public static readonly IntSetting HighScore = new("HighScore", 0);
    /// <summary>0 turns shadows off on shots and destroyable objects as they are made; any other value leaves them.</summary>
    public static readonly IntSetting UseShadows = new("UseShadows", 1);
    /// <summary>The factor of mouse and touch look speed.</summary>
    public static readonly FloatSetting LookSense = new("lookSense", 0.5f);
    public static readonly IntSetting ResolutionX = new("ResolutionX", 1024);
    public static readonly IntSetting ResolutionY = new("ResolutionY", 768);
    public static readonly IntSetting Windowed = new("Windowed", 0);
    /// <summary>
    /// 0 turns off the glow around bright things (fireworks, flames, beams); read by the renderer every
    /// frame. A desktop setting of our own, kept apart from the table of the game's nine keys above.
    /// </summary>
    public static readonly IntSetting Bloom = new("Bloom", 1);

    public static readonly IReadOnlyList<IntSetting> Ints =
        new[] { DontShowContDialog, RightClickWeaponSwitch, ScrollWheelWeaponSwitch, HighScore, UseShadows, ResolutionX, ResolutionY, Windowed };

    public static readonly IReadOnlyList<FloatSetting> Floats = new[] { LookSense };

    public static int Read(this StoredSettings settings, IntSetting setting) => settings.GetInt(setting.Key, setting.Default);

    public static float Read(this StoredSettings settings, FloatSetting setting) => settings.GetFloat(setting.Key, setting.Default);

    /// <summary>Writes the value and saves at once, so the change survives the game being closed right after.</summary>
    public static void Write(this StoredSettings settings, IntSetting setting, int value)
    {
        settings.SetInt(setting.Key, value);
        settings.Save();
    }

    /// <summary>
    /// Writes the value in the middle of play: it is in the data folder (the settings journal) before
    /// this returns, and the full save follows in the background, so a new high score never holds up a frame.
    /// </summary>
    public static void WriteDuringPlay(this StoredSettings settings, IntSetting setting, int value)
    {
        settings.SetInt(setting.Key, value);
        settings.SaveQuickly();
    }

    /// <summary>Writes the value and saves at once.</summary>
    public static void Write(this StoredSettings settings, FloatSetting setting, float value)
    {
        settings.SetFloat(setting.Key, value);
        settings.Save();
    }

    /// <summary>Writes two values that belong together (a resolution's width and height), then saves once.</summary>
    public static void Write(this StoredSettings settings, IntSetting first, int firstValue, IntSetting second, int secondValue)
    {
        settings.SetInt(first.Key, firstValue);
        settings.SetInt(second.Key, secondValue);
        settings.Save();
    }
}
