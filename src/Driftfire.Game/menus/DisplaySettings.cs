using System.Globalization;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The main menu's display panel: window mode, resolution (the sizes the monitor offers), vsync,
/// field of view, bloom and shadow quality. Each change is applied and saved at once; the window
/// mode and size are also what the game opens with next time. The mode and size rows show the
/// window as it is, and follow it while the panel is open.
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

    /// <summary>
    /// Fills the panel when it opens: the window as it is now (a size the player dragged it to
    /// stays; only picking a mode or a size changes the window), and the stored look choices.
    /// </summary>
    public void OpenPanel()
    {
        settingUp = true;
        modeDropdown.ClearOptions();
        modeDropdown.AddOptions(ModeNames);
        ShowWindow();

        vsyncToggle.SetIsOnWithoutNotify(Settings.Read(OptionKeys.VSync) == 1);
        fieldOfViewSlider.Min = OptionKeys.MinFieldOfView;
        fieldOfViewSlider.Max = OptionKeys.MaxFieldOfView;
        fieldOfViewSlider.WholeNumbers = true;
        fieldOfViewSlider.KeyStep = FieldOfViewKeyStep;
        fieldOfViewSlider.SetValueWithoutNotify(StoredFieldOfView(Settings));
        fieldOfViewText.Text = FieldOfViewText(fieldOfViewSlider.Value);
        bloomToggle.SetIsOnWithoutNotify(Settings.Read(StoredKeys.Bloom) == 1);
        shadowQualityDropdown.ClearOptions();
        shadowQualityDropdown.AddOptions(ShadowQualityNames);
        shadowQualityDropdown.SetValueWithoutNotify(Math.Clamp(Settings.Read(OptionKeys.ShadowQuality), 0, ShadowQualityNames.Length - 1));
        settingUp = false;
    }

    /// <summary>Degrees that one press of left or right moves the field of view.</summary>
    public const float FieldOfViewKeyStep = 5f;

    /// <summary>The window the panel last showed, to follow a resize or a mode change the display carried out.</summary>
    private (int width, int height, FullScreenMode mode) shownWindow;

    protected override void OnFrame()
    {
        if (menu?.displayMenu == null || !menu.displayMenu.ActiveSelf) return;
        if (shownWindow != (Screen.Width, Screen.Height, Screen.Mode)) ShowWindow();
    }

    /// <summary>
    /// The mode and size rows from the window itself. A size the list lacks (a window dragged to
    /// its own shape) is offered as a custom one, so the row names what the window is. A
    /// full-screen window always has the screen's size: the row shows it and cannot be changed.
    /// </summary>
    private void ShowWindow()
    {
        bool wasSettingUp = settingUp;
        settingUp = true;
        var mode = Screen.Mode;
        var current = new Resolution(Screen.Width, Screen.Height);
        shownWindow = (current.Width, current.Height, mode);
        modeDropdown.SetValueWithoutNotify((int)mode);
        sizes = Screen.Resolutions.Select(r => new Resolution(r.Width, r.Height)).Distinct()
            .OrderBy(r => r.Width).ThenBy(r => r.Height).ToList();
        var texts = sizes.Select(SizeText).ToList();
        if (!sizes.Contains(current))
        {
            sizes.Add(current);
            texts.Add(SizeText(current) + CustomSizeMark);
        }
        resolutionDropdown.ClearOptions();
        resolutionDropdown.AddOptions(texts);
        resolutionDropdown.SetValueWithoutNotify(sizes.IndexOf(current));
        resolutionDropdown.Interactable = mode != FullScreenMode.FullScreenWindow;
        settingUp = wasSettingUp;
    }

    public const string CustomSizeMark = " (custom)";

    public static string SizeText(Resolution r) => r.Width.ToString(CultureInfo.InvariantCulture) + " x " + r.Height.ToString(CultureInfo.InvariantCulture);

    public static string FieldOfViewText(float degrees) => ((int)degrees).ToString(CultureInfo.InvariantCulture) + "°";

    /// <summary>The stored horizontal field of view, kept to the range the panel offers.</summary>
    public static int StoredFieldOfView(StoredSettings settings) =>
        Math.Clamp(settings.Read(OptionKeys.FieldOfView), OptionKeys.MinFieldOfView, OptionKeys.MaxFieldOfView);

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
        // A size picked is a window chosen: the mode it opens in (the one the panel shows, the
        // window's own until a mode is picked) is kept with it, or the next start would open the
        // default window instead.
        var chosen = ChosenMode(Settings);
        var mode = chosen ?? Screen.Mode;
        if (chosen == null) Settings.SetInt(OptionKeys.WindowMode.Key, (int)mode);
        Settings.Write(StoredKeys.ResolutionX, size.Width, StoredKeys.ResolutionY, size.Height);
        Screen.SetResolution(size.Width, size.Height, mode);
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
