using System.Globalization;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The main menu's display panel: window mode, resolution (the sizes the monitor offers), vsync,
/// field of view, bloom and shadow quality. Each change is applied and saved at once; the window
/// mode and size are also what the game opens with next time.
/// </summary>
public sealed class DisplaySettings : Behaviour
{
    public static readonly string[] ModeNames = { "Windowed", "Full-screen window", "Exclusive full screen" };
    public static readonly string[] ShadowQualityNames = { "Off", "Low", "Medium", "High" };

    public MainMenu menu;
    public DropdownWidget modeDropdown;
    public DropdownWidget resolutionDropdown;
    public ToggleWidget vsyncToggle;
    public SliderWidget fieldOfViewSlider;
    public TextWidget fieldOfViewText;
    public ToggleWidget bloomToggle;
    public DropdownWidget shadowQualityDropdown;

    /// <summary>Set while the panel fills its widgets, so their change handlers do nothing.</summary>
    public bool settingUp;

    /// <summary>The sizes the resolution list offers, in its order.</summary>
    public List<Resolution> sizes = new();

    /// <summary>Reads the stored display settings into the panel (and applies the stored window), when it opens.</summary>
    public void OpenPanel()
    {
        menu.LoadGraphicsSettings();
        settingUp = true;
        modeDropdown.ClearOptions();
        modeDropdown.AddOptions(ModeNames);
        modeDropdown.SetValueWithoutNotify((int)StoredMode());

        int width = Settings.Read(StoredKeys.ResolutionX), height = Settings.Read(StoredKeys.ResolutionY);
        sizes = Screen.Resolutions.Select(r => new Resolution(r.Width, r.Height)).Distinct()
            .OrderBy(r => r.Width).ThenBy(r => r.Height).ToList();
        // A stored size the monitor does not list (another monitor, an edited file) is still offered, so it shows as chosen.
        if (!sizes.Contains(new Resolution(width, height))) sizes.Add(new Resolution(width, height));
        resolutionDropdown.ClearOptions();
        resolutionDropdown.AddOptions(sizes.Select(SizeText));
        resolutionDropdown.SetValueWithoutNotify(sizes.IndexOf(new Resolution(width, height)));

        vsyncToggle.SetIsOnWithoutNotify(Settings.Read(OptionKeys.VSync) == 1);
        fieldOfViewSlider.Min = OptionKeys.MinFieldOfView;
        fieldOfViewSlider.Max = OptionKeys.MaxFieldOfView;
        fieldOfViewSlider.WholeNumbers = true;
        fieldOfViewSlider.SetValueWithoutNotify(StoredFieldOfView(Settings));
        fieldOfViewText.Text = FieldOfViewText(fieldOfViewSlider.Value);
        bloomToggle.SetIsOnWithoutNotify(Settings.Read(StoredKeys.Bloom) == 1);
        shadowQualityDropdown.ClearOptions();
        shadowQualityDropdown.AddOptions(ShadowQualityNames);
        shadowQualityDropdown.SetValueWithoutNotify(Math.Clamp(Settings.Read(OptionKeys.ShadowQuality), 0, ShadowQualityNames.Length - 1));
        settingUp = false;
    }

    public static string SizeText(Resolution r) => r.Width.ToString(CultureInfo.InvariantCulture) + " x " + r.Height.ToString(CultureInfo.InvariantCulture);

    public static string FieldOfViewText(float degrees) => ((int)degrees).ToString(CultureInfo.InvariantCulture) + "°";

    /// <summary>The stored horizontal field of view, kept to the range the panel offers.</summary>
    public static int StoredFieldOfView(StoredSettings settings) =>
        Math.Clamp(settings.Read(OptionKeys.FieldOfView), OptionKeys.MinFieldOfView, OptionKeys.MaxFieldOfView);

    /// <summary>The window mode the stored settings ask for.</summary>
    public FullScreenMode StoredMode() => ModeOf(Settings);

    public static FullScreenMode ModeOf(StoredSettings settings) =>
        ChosenMode(settings) ?? (settings.Read(StoredKeys.Windowed) == 1 ? FullScreenMode.Windowed : FullScreenMode.FullScreenWindow);

    /// <summary>The window mode the player chose on this panel (by picking a mode or a size); null before any choice.</summary>
    public static FullScreenMode? ChosenMode(StoredSettings settings) =>
        settings.Read(OptionKeys.WindowMode) is var m && m >= 0 && m <= (int)FullScreenMode.ExclusiveFullScreen ? (FullScreenMode)m : null;

    public void OnModeChange()
    {
        if (settingUp) return;
        var mode = (FullScreenMode)modeDropdown.Value;
        Settings.SetInt(StoredKeys.Windowed.Key, mode == FullScreenMode.Windowed ? 1 : 0);
        Settings.Write(OptionKeys.WindowMode, (int)mode);
        Screen.SetResolution(Settings.Read(StoredKeys.ResolutionX), Settings.Read(StoredKeys.ResolutionY), mode);
    }

    public void OnResolutionChange()
    {
        if (settingUp) return;
        var size = sizes[resolutionDropdown.Value];
        // A size picked is a window chosen: the mode it opens in is kept with it, or the next
        // start would open the default window and record that over the pick.
        if (ChosenMode(Settings) == null) Settings.SetInt(OptionKeys.WindowMode.Key, (int)StoredMode());
        Settings.Write(StoredKeys.ResolutionX, size.Width, StoredKeys.ResolutionY, size.Height);
        Screen.SetResolution(size.Width, size.Height, StoredMode());
    }

    public void OnVSyncChange()
    {
        if (settingUp) return;
        Settings.Write(OptionKeys.VSync, vsyncToggle.IsOn ? 1 : 0);
        Screen.VSync = vsyncToggle.IsOn;
    }

    public void OnFieldOfViewChange()
    {
        if (settingUp) return;
        int degrees = (int)fieldOfViewSlider.Value;
        fieldOfViewText.Text = FieldOfViewText(degrees);
        Settings.Write(OptionKeys.FieldOfView, degrees);
    }

    public void OnBloomChange()
    {
        if (settingUp) return;
        Settings.Write(StoredKeys.Bloom, bloomToggle.IsOn ? 1 : 0);
    }

    public void OnShadowQualityChange()
    {
        if (settingUp) return;
        Settings.Write(OptionKeys.ShadowQuality, shadowQualityDropdown.Value);
    }
}
