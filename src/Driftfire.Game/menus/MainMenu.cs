using System.Globalization;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The main menu scene's behaviour: switches between the main panel, the settings, the gamepad
/// controls screen, the display and keyboard panels and the loading screen; starts levels;
/// quits; and keeps the weapon-switch, shadow and sensitivity settings, each saved the moment it
/// changes. The gamepad screen's <see cref="ConfigureControls"/> sits on the same object.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const string VersionDateLine = "5/10/2023";

    public SceneObject mainMenu;
    public SceneObject settingsMenu;
    public SceneObject loadingScreen;
    public SceneObject gamePadMenu;
    public SceneObject windowedLbl;
    public DropdownWidget resolutionDropdown;
    public ToggleWidget windowToggle;
    public ToggleWidget shadowToggle;
    public ToggleWidget rightClickWeaponToggle;
    public ToggleWidget scrollWheelWeaponToggle;
    public TextWidget senseText;
    public TextWidget versionText;
    public bool shadowsSettingUp;
    public bool graphicsSettingup;
    public readonly string[] resolutions = { "800x600", "1024x768", "1280x720", "1920x1080" };
    public readonly int[,] resolutionInts = { { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>The desktop's display panel (window mode, resolution, look); optional.</summary>
    public SceneObject displayMenu;
    /// <summary>The keyboard and mouse bindings panel; optional.</summary>
    public SceneObject keyboardMenu;

    /// <summary>
    /// The note over the main panel that settings or key bindings could not be read at start, and
    /// its text; optional. It shows on the first visit of the menu only, until OK or Escape.
    /// </summary>
    public SceneObject settingsNote;
    public TextWidget settingsNoteText;

    /// <summary>The level asked for, loaded one frame later so the loading screen is drawn first.</summary>
    private string levelToLoad;

    private ConfigureControls Controls => Object.Get<ConfigureControls>();

    protected override void OnBeforeFirstFrame()
    {
        mainMenu.SetActive(true);
        loadingScreen.SetActive(false);
        settingsMenu.SetActive(false);
        gamePadMenu.SetActive(false);
        displayMenu?.SetActive(false);
        keyboardMenu?.SetActive(false);
        int rightClick = Settings.Read(StoredKeys.RightClickWeaponSwitch);
        int scrollWheel = Settings.Read(StoredKeys.ScrollWheelWeaponSwitch);
        senseText.Text = SensitivityText(Settings.Read(StoredKeys.LookSense));
        shadowsSettingUp = true;
        rightClickWeaponToggle.IsOn = rightClick == 1;
        scrollWheelWeaponToggle.IsOn = scrollWheel == 1;
        shadowToggle.IsOn = Settings.Read(StoredKeys.UseShadows) == 1;
        versionText.Text = VersionText(Scenes.Version);
        // The desktop's own display panel offers these; the settings panel's copies stay hidden.
        windowToggle.Object.SetActive(false);
        resolutionDropdown.Object.SetActive(false);
        windowedLbl.SetActive(false);
        shadowsSettingUp = false;
        // With a pointer free on the menu (a level may have captured it for looking).
        Screen.CursorLocked = false;
        Screen.CursorVisible = true;
        FocusFirstIn(mainMenu);
        ShowSettingsNote();
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Back();
        if (levelToLoad == null) return;
        var level = levelToLoad;
        levelToLoad = null;
        Scenes.Load(level);
    }

    /// <summary>Tells the player, once, what the store and the key bindings could not read at start.</summary>
    private void ShowSettingsNote()
    {
        var notes = new[] { Settings.TakeLoadNote(), Input.Bindings.TakeLoadNote() }.Where(n => n != null).ToList();
        if (settingsNote == null) return;
        settingsNote.SetActive(notes.Count > 0);
        if (notes.Count == 0) return;
        if (settingsNoteText != null) settingsNoteText.Text = string.Join("\n\n", notes);
        Runtime.Canvases.Modal = settingsNote;
        FocusFirstIn(settingsNote);
    }

    /// <summary>Closes the note on reset settings; the main panel is the player's again.</summary>
    public void SettingsNoteOkClick()
    {
        if (settingsNote == null) return;
        settingsNote.SetActive(false);
        if (Runtime.Canvases.Modal == settingsNote) Runtime.Canvases.Modal = null;
        FocusFirstIn(mainMenu);
    }

    public static string SensitivityText(float value) => string.Format(CultureInfo.InvariantCulture, "{0:F2}", value);

    public static string VersionText(string version) => "v" + version + "\n" + VersionDateLine;

    public void OnRightClickSwitchClick()
    {
        if (shadowsSettingUp) return;
        Settings.Write(StoredKeys.RightClickWeaponSwitch, rightClickWeaponToggle.IsOn ? 1 : 0);
    }

    public void OnScrollWheelSwitchClick()
    {
        if (shadowsSettingUp) return;
        Settings.Write(StoredKeys.ScrollWheelWeaponSwitch, scrollWheelWeaponToggle.IsOn ? 1 : 0);
    }

    public void OnShadowsChange()
    {
        if (shadowsSettingUp) return;
        Settings.Write(StoredKeys.UseShadows, shadowToggle.IsOn ? 1 : 0);
    }

    /// <summary>Steps the look sensitivity: at most 1, no lower limit (below 0 the look turns the other way).</summary>
    public void SensitivityClick(float step)
    {
        float value = Math.Min(Settings.Read(StoredKeys.LookSense) + step, 1f);
        senseText.Text = SensitivityText(value);
        Settings.Write(StoredKeys.LookSense, value);
    }

    /// <summary>
    /// Fills the graphics widgets from the stored resolution and window mode and applies them to
    /// the screen. The game does not call it: the display panel shows the window as it is instead,
    /// so opening it never moves the window.
    /// </summary>
    public void LoadGraphicsSettings()
    {
        graphicsSettingup = true;
        // Opened again, the panel must not list the sizes twice.
        resolutionDropdown.ClearOptions();
        resolutionDropdown.AddOptions(resolutions);
        int width = Settings.Read(StoredKeys.ResolutionX);
        int height = Settings.Read(StoredKeys.ResolutionY);
        bool windowed = Settings.Read(StoredKeys.Windowed) == 1;
        windowToggle.IsOn = windowed;
        for (int row = 0; row < resolutionInts.GetLength(0); row++)
        {
            if (resolutionInts[row, 0] != width || resolutionInts[row, 1] != height) continue;
            resolutionDropdown.Value = row;
            break;
        }
        var fullScreen = StoredFullScreenKind();
        Screen.Mode = windowed ? FullScreenMode.Windowed : fullScreen;
        Screen.SetResolution(width, height, windowed ? FullScreenMode.Windowed : fullScreen);
        graphicsSettingup = false;
    }

    /// <summary>The full-screen kind the player chose on the display panel; a full-screen window unless exclusive was chosen.</summary>
    private FullScreenMode StoredFullScreenKind() =>
        DisplaySettings.ChosenMode(Settings) == FullScreenMode.ExclusiveFullScreen ? FullScreenMode.ExclusiveFullScreen : FullScreenMode.FullScreenWindow;

    public void OnResolutionChange()
    {
        if (graphicsSettingup) return;
        int row = resolutionDropdown.Value;
        bool windowed = Settings.Read(StoredKeys.Windowed) == 1;
        Screen.SetResolution(resolutionInts[row, 0], resolutionInts[row, 1], !windowed);
        Settings.Write(StoredKeys.ResolutionX, resolutionInts[row, 0], StoredKeys.ResolutionY, resolutionInts[row, 1]);
    }

    public void OnWindowedClick()
    {
        if (graphicsSettingup) return;
        bool windowed = windowToggle.IsOn;
        Settings.SetInt(StoredKeys.Windowed.Key, windowed ? 1 : 0);
        Screen.Mode = windowed ? FullScreenMode.Windowed : FullScreenMode.ExclusiveFullScreen;
        Screen.FullScreen = !windowed;
        Settings.Save();
    }

    public void GamepadButtonClick()
    {
        Show(gamePadMenu);
        Controls.SetMenuActive(true);
    }

    /// <summary>Back from the gamepad screen: the bindings are written before the main menu shows.</summary>
    public void MainMenuBtnClickGamepad()
    {
        var controls = Controls;
        controls.SaveSettings();
        controls.SetMenuActive(false);
        Show(mainMenu);
    }

    /// <summary>Back to the main menu; a change on the gamepad screen left this way is not saved.</summary>
    public void MainMenuBtnClick() => Show(mainMenu);

    public void SettingsMenuBtnClick() => Show(settingsMenu);

    public void DisplayMenuBtnClick()
    {
        if (displayMenu == null) return;
        Show(displayMenu);
        Object.Get<DisplaySettings>()?.OpenPanel();
    }

    public void KeyboardMenuBtnClick()
    {
        if (keyboardMenu == null) return;
        Show(keyboardMenu);
        Object.Get<KeyboardControls>()?.Refresh();
    }

    /// <summary>Starts the level: the loading screen shows, the clock runs again, and the level replaces the menu.</summary>
    public void LoadLevel(string levelName)
    {
        if (!Scenes.Has(levelName)) throw new ArgumentException($"There is no level named '{levelName}'");
        mainMenu.SetActive(false);
        loadingScreen.SetActive(true);
        Time.TimeScale = 1f;
        levelToLoad = levelName;
    }

    public void ExitButtonClick() => Scenes.Quit();

    /// <summary>
    /// Escape: closes an open list, or leaves the panel the way its back button does; on the
    /// gamepad screen, which offers "Save and back" and "Cancel", the way Cancel does. The keyboard
    /// panel keeps the Escape that cancels a wait or binds pause.
    /// </summary>
    private void Back()
    {
        if (Runtime.Canvases.OpenDropdown != null) { Runtime.Canvases.CloseDropdown(); return; }
        if (settingsNote != null && settingsNote.ActiveSelf) { SettingsNoteOkClick(); return; }
        if (gamePadMenu.ActiveSelf)
        {
            Controls.SetMenuActive(false);
            MainMenuBtnClick();
        }
        else if (keyboardMenu != null && keyboardMenu.ActiveSelf)
        {
            if (!(Object.Get<KeyboardControls>()?.KeepsKeys ?? false)) MainMenuBtnClick();
        }
        else if (settingsMenu.ActiveSelf || (displayMenu != null && displayMenu.ActiveSelf)) MainMenuBtnClick();
    }

    /// <summary>Shows one panel and hides the others.</summary>
    private void Show(SceneObject panel)
    {
        foreach (var other in new[] { mainMenu, settingsMenu, gamePadMenu, displayMenu, keyboardMenu })
            if (other != null && other != panel) other.SetActive(false);
        panel.SetActive(true);
        FocusFirstIn(panel);
    }

    /// <summary>Keyboard and gamepad start on the panel's first control.</summary>
    private void FocusFirstIn(SceneObject panel) => Runtime.Canvases.FocusFirstIn(panel);
}
