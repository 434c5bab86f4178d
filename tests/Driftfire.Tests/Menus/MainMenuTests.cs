/*
 * Runs the shipped main menu without a window and checks its panels, settings, level cards, focus
 * and Escape handling. Each test builds its own MenuSession, which makes a temporary data folder,
 * applies any beforeStart writes, loads the first scene and steps one frame. Values that the menu
 * should find at start therefore have to be written in beforeStart. Click and Press step the host
 * themselves, while a direct Clicked.Invoke or a property set does not, so the choice between them
 * decides which frame an assertion sees. Stored values are mostly checked through
 * ReopenedSettings, a second store opened on the same folder, so they must have reached the disk.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void OnAFirstRunTheMenuShowsItsMainPanelWithBothSwitchTogglesShadowsAndSensitivity050()
    {
        // No beforeStart and a fresh folder make this a first run, so the values below come from
        // the keys' defaults.
        var s = new MenuSession();
        var m = s.MainMenu;
        Assert.Equal("MainMenu", s.ActiveScene);
        Assert.True(m.mainMenu.ActiveSelf);
        Assert.All(new[] { m.settingsMenu, m.gamePadMenu, m.loadingScreen, m.displayMenu, m.keyboardMenu }, p => Assert.False(p.ActiveSelf));
        Assert.True(m.rightClickWeaponToggle.IsOn);
        Assert.True(m.scrollWheelWeaponToggle.IsOn);
        Assert.True(m.shadowToggle.IsOn);
        Assert.Equal("0.50", m.senseText.Text);
        Assert.Equal("v" + s.Runtime.Scenes.Version + "\n5/10/2023", m.versionText.Text);
        // Filling the toggles at set-up wrote nothing.
        Assert.False(File.Exists(Path.Combine(s.DataFolder, StoredSettings.FileName)) && s.ReopenedSettings().HasKey("UseShadows"));

        // The settings panel's own window toggle, resolution list and their label stay hidden.
        s.Click("Menu/Main/SettingsButton");
        Assert.True(m.settingsMenu.ActiveSelf);
        Assert.False(m.windowToggle.Object.ActiveInHierarchy);
        Assert.False(m.resolutionDropdown.Object.ActiveInHierarchy);
        Assert.False(m.windowedLbl.ActiveInHierarchy);
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// The sum is capped at 1 but not at zero: 0.95 + 0.1 would be 1.05 and becomes 1, while 0.05 -
    /// 0.1 is kept as -0.05. The label shows two decimals.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.1f, 1f, "1.00")]
    [InlineData(1f, 0.1f, 1f, "1.00")]
    [InlineData(0.05f, -0.1f, -0.05f, "-0.05")]
    [InlineData(-0.05f, -0.1f, -0.15f, "-0.15")]
    public void SensitivityStepsStopAt1AndGoOnBelowZero(float stored, float step, float expected, string shown)
    {
        var s = new MenuSession(beforeStart: h => h.Runtime.Settings.Write(StoredKeys.LookSense, stored));
        s.MainMenu.SensitivityClick(step);
        Assert.Equal(shown, s.MainMenu.senseText.Text);
        // Compared to five decimals because float steps such as 0.05 - 0.1 need not land exactly
        // on the literal.
        Assert.Equal(expected, s.ReopenedSettings().Read(StoredKeys.LookSense), 5);
    }

    [Fact]
    public void EachSettingsToggleIsOnDiskTheMomentItChanges()
    {
        var s = new MenuSession();
        s.Click("Menu/Main/SettingsButton");
        // No frame is stepped between these changes and the read from disk, so the write has to
        // happen inside the toggle's own change event.
        s.MainMenu.shadowToggle.IsOn = false;
        s.MainMenu.rightClickWeaponToggle.IsOn = false;
        var disk = s.ReopenedSettings();
        Assert.Equal(0, disk.Read(StoredKeys.UseShadows));
        Assert.Equal(0, disk.Read(StoredKeys.RightClickWeaponSwitch));
        // This toggle was not touched. Its first-run default is also 1, so the line shows that
        // storing the other two left it alone, not that it was written.
        Assert.Equal(1, disk.Read(StoredKeys.ScrollWheelWeaponSwitch));

        // The next visit shows what was stored.
        s.Runtime.Scenes.LoadNow("MainMenu");
        // MainMenu is looked up in the current scene on each access, so the assertions below read
        // the newly loaded menu and not the one whose toggles were changed.
        s.Host.Step();
        Assert.False(s.MainMenu.shadowToggle.IsOn);
        Assert.True(s.MainMenu.scrollWheelWeaponToggle.IsOn);
    }

    /// <summary>
    /// 1280 by 720 is the table's row 2. The second case expects 0, the selection the list already
    /// had.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2)]
    [InlineData(1366, 768, 0)]
    public void LoadGraphicsSettingsSelectsTheStoredRowAndAlwaysSetsTheStoredSize(int width, int height, int selected)
    {
        var s = new MenuSession(beforeStart: h => h.Runtime.Settings.Write(StoredKeys.ResolutionX, width, StoredKeys.ResolutionY, height));
        var m = s.MainMenu;
        m.LoadGraphicsSettings();
        Assert.Equal(m.resolutions, m.resolutionDropdown.Options);
        // 1366 by 768 is no row of the table: the selection stays where it was, the screen still takes the size.
        Assert.Equal(selected, m.resolutionDropdown.Value);
        Assert.Equal((width, height), (s.Runtime.Screen.Width, s.Runtime.Screen.Height));
        // Windowed is not written here, so it reads its default of 0, which this method turns into
        // FullScreenWindow.
        Assert.Equal(FullScreenMode.FullScreenWindow, s.Runtime.Screen.Mode);

        // Run again (the display panel opens twice), it lists the four sizes once.
        m.LoadGraphicsSettings();
        Assert.Equal(4, m.resolutionDropdown.Options.Count);
    }

    [Fact]
    public void TheHiddenGraphicsHandlersStillApplyAndStoreWhatTheyAreGiven()
    {
        // Stored before the start so that the size picked below is applied in a window; the mode
        // comes from this setting and not from the list.
        var s = new MenuSession(beforeStart: h => h.Runtime.Settings.Write(StoredKeys.Windowed, 1));
        var m = s.MainMenu;
        m.LoadGraphicsSettings();
        // LoadGraphicsSettings has left four sizes in the list, so index 3 is the last row, 1920
        // by 1080. Setting Value raises the handler, which both applies and stores the size.
        m.resolutionDropdown.Value = 3;
        Assert.Equal((1920, 1080, FullScreenMode.Windowed), (s.Runtime.Screen.Width, s.Runtime.Screen.Height, s.Runtime.Screen.Mode));
        Assert.Equal((1920, 1080), (s.ReopenedSettings().Read(StoredKeys.ResolutionX), s.ReopenedSettings().Read(StoredKeys.ResolutionY)));
        // Turned off here, windowed mode becomes exclusive full screen.
        m.windowToggle.IsOn = false;
        // Loading with Windowed at 0 gives FullScreenWindow instead, so the two ways into full
        // screen end in different modes.
        Assert.Equal(FullScreenMode.ExclusiveFullScreen, s.Runtime.Screen.Mode);
        Assert.Equal(0, s.ReopenedSettings().Read(StoredKeys.Windowed));
    }

    [Fact]
    public void LevelCardsShowForTheLevelsTheGameHoldsWithTheirPreviewsAndCloseUpTheGaps()
    {
        var s = new MenuSession();
        var cards = s.Scene.FindByPath("/Menu/Main/Levels").Children.Select(c => c.Get<LevelCard>()).ToList();
        Assert.Equal(new[] { "Playground", "Range", "ZeroGWorld", "Fireworks", "Creatures" }, cards.Select(c => c.levelName));
        // A card is active exactly when the runtime has a scene of its name, so the test holds
        // whichever of the last three levels are present.
        foreach (var card in cards) Assert.Equal(s.Runtime.Scenes.Has(card.levelName), card.Object.ActiveSelf);

        // Hidden cards are dropped before positions are compared, so index i below is a place in
        // the visible grid and not in the full list.
        var shown = cards.Where(c => c.Object.ActiveSelf).ToList();
        Assert.Contains(shown, c => c.levelName == "Playground");
        Assert.Contains(shown, c => c.levelName == "Range");
        // Three to a row, left to right, whatever is missing.
        var grid = s.Scene.FindByPath("/Menu/Main/Levels").Get<LevelGrid>();
        var positions = shown.Select(c => c.Object.Get<ButtonWidget>().Position).ToList();
        for (int i = 1; i < positions.Count; i++)
        {
            // Y grows upwards, so a new row has a smaller Y. With three columns and five cards,
            // index 3 must lie below index 2, while 1, 2 and 4 each sit one spacing.X to the right
            // of their neighbour.
            if (i % grid.columns == 0) Assert.True(positions[i].Y < positions[i - 1].Y);
            else Assert.Equal(grid.spacing.X, positions[i].X - positions[i - 1].X, 3);
        }
        // The shipped levels have their pictures, rendered by the game.
        foreach (var level in new[] { "Playground", "Range" })
        {
            // Single also fails the test if the level's card is hidden, since only visible cards
            // are searched.
            var preview = shown.Single(c => c.levelName == level).preview.Texture;
            Assert.NotNull(preview);
            Assert.True(preview.Width >= 200 && preview.Height >= 100);
        }
    }

    [Fact]
    public void ALevelCardShowsTheLoadingScreenRunsTheClockAndLoadsTheLevel()
    {
        var s = new MenuSession();
        s.Runtime.Clock.TimeScale = 0f;   // as when the pause panel left a level for the menu
        // Invoked directly because Click would step a frame as well, and the level would have
        // replaced the menu before the loading screen could be checked.
        s.Widget<ButtonWidget>("Menu/Main/Levels/Range").Clicked.Invoke();
        Assert.True(s.MainMenu.loadingScreen.ActiveSelf);
        Assert.False(s.MainMenu.mainMenu.ActiveSelf);
        Assert.Equal(1f, s.Runtime.Clock.TimeScale);
        // The loading screen gets its frame on screen before the level replaces the menu.
        Assert.Equal("MainMenu", s.ActiveScene);
        s.Host.Step();
        Assert.Equal("Range", s.ActiveScene);
    }

    [Fact]
    public void TheQuitButtonEndsTheGame()
    {
        var s = new MenuSession();
        // The request is set inside the click event, so no frame is needed before reading it.
        s.Widget<ButtonWidget>("Menu/Main/Quit").Clicked.Invoke();
        Assert.True(s.Runtime.Scenes.QuitRequested);
    }

    [Fact]
    public void KeyboardFocusStartsOnTheFirstControlOfEachPanel()
    {
        var s = new MenuSession();
        // The session's first step has already run, so focus is in place without any input.
        Assert.Same(s.Widget<ButtonWidget>("Menu/Main/Levels/Playground"), s.Runtime.Canvases.Focused);
        s.Runtime.Canvases.Navigate(NavigationMove.Right);
        Assert.Same(s.Widget<ButtonWidget>("Menu/Main/Levels/Range"), s.Runtime.Canvases.Focused);
        s.Click("Menu/Main/SettingsButton");
        Assert.Same(s.MainMenu.rightClickWeaponToggle, s.Runtime.Canvases.Focused);
        // Enter (or the pad's south button) presses what has focus.
        s.Runtime.Canvases.Navigate(NavigationMove.Submit);
        // The toggle is on by default, so one Submit turns it off.
        Assert.False(s.MainMenu.rightClickWeaponToggle.IsOn);
    }

    /// <summary>
    /// Each row pairs a button on the main panel with the child of Menu that it opens; the names
    /// differ only by the Button suffix.
    /// </summary>
    [Theory]
    [InlineData("SettingsButton", "Settings")]
    [InlineData("DisplayButton", "Display")]
    [InlineData("KeyboardButton", "Keyboard")]
    [InlineData("GamepadButton", "Gamepad")]
    public void EscapeGoesBackToTheMainPanel(string button, string panel)
    {
        var s = new MenuSession();
        s.Click("Menu/Main/" + button);
        Assert.True(s.Menu.FindChild(panel).ActiveSelf);
        s.Press(KeyCode.Escape);
        Assert.True(s.MainMenu.mainMenu.ActiveSelf);
        Assert.False(s.Menu.FindChild(panel).ActiveSelf);
        // The gamepad panel keeps a flag of its own besides its visibility, and leaving by Escape
        // has to clear it too.
        if (panel == "Gamepad") Assert.False(s.Gamepad.menuActive);   // left as by its Cancel button
        Assert.Same(s.Widget<ButtonWidget>("Menu/Main/Levels/Playground"), s.Runtime.Canvases.Focused);
    }

    [Fact]
    public void OnTheKeyboardPanelEscapeFirstEndsAWaitOrBindsPause()
    {
        var s = new MenuSession();
        s.Click("Menu/Main/KeyboardButton");
        // Clicking a binding cell starts a wait for the next key, which is held in waitingFor.
        s.Click("Menu/Keyboard/Rows/Fire/Primary");
        s.Press(KeyCode.Escape);
        Assert.True(s.MainMenu.keyboardMenu.ActiveSelf);   // the wait ended, the panel stays
        Assert.Null(s.Menu.Get<KeyboardControls>().waitingFor);

        // Pause is the row that accepts Escape as a key. The same press that cancels the wait on
        // Fire is stored here, in slot 1, the secondary one.
        s.Click("Menu/Keyboard/Rows/Pause/Secondary");
        s.Press(KeyCode.Escape);
        Assert.True(s.MainMenu.keyboardMenu.ActiveSelf);
        Assert.Equal(KeyCode.Escape, s.Runtime.Input.Bindings.Key(KeyBindings.Pause, 1));

        // With no wait pending, Escape now has its usual meaning and leaves the panel.
        s.Press(KeyCode.Escape);
        Assert.True(s.MainMenu.mainMenu.ActiveSelf);
    }

    [Fact]
    public void EscapeOverAnOpenListClosesTheListOnly()
    {
        var s = new MenuSession();
        s.Click("Menu/Main/DisplayButton");
        var list = s.Widget<DropdownWidget>("Menu/Display/Mode/Choice");
        // Submit acts on the focused widget, so the list needs focus before it can be opened this
        // way.
        s.Runtime.Canvases.SetFocus(list);
        s.Runtime.Canvases.Navigate(NavigationMove.Submit);
        Assert.True(list.IsExpanded);
        s.Press(KeyCode.Escape);
        // One press must be used up by the list. If it also reached the panel, the display menu
        // would close in the same frame.
        Assert.False(list.IsExpanded);
        Assert.True(s.MainMenu.displayMenu.ActiveSelf);
    }
}
