/*
 * Checks the menu's display panel: what its controls show, what a choice does to the screen and
 * the stored settings, and which window the next start opens. Most of the tests go through Opened,
 * which prepares a headless host, starts the menu and clicks through to the panel. Controls are
 * then changed through their values or by navigation moves, and the effect is read from
 * Runtime.Screen or from settings read again from disk. Changes made straight to the screen, as by
 * a player dragging the window, need a Host.Step before the panel's rows follow.
 * DisplayPreferences is also tested directly, since it turns stored values into the start window
 * and the shadow map size.
 */
using Driftfire.Desktop;
using Driftfire.Game;

namespace Driftfire.Tests.Menus;

public class DisplayPanelTests
{
    /// <summary>
    /// The caller's action runs before the menu starts, so settings and window sizes it writes are
    /// what the menu first sees. It comes after the size list is filled, which lets a test replace
    /// that list too.
    /// </summary>
    private static MenuSession Opened(Action<HeadlessHost> before = null)
    {
        var s = new MenuSession(beforeStart: h =>
        {
            // The sizes are out of order and 1280 by 720 occurs twice, the second time with
            // another refresh rate. The panel has to sort them and offer that size once.
            h.Runtime.Screen.Resolutions = new[] { new Resolution(1920, 1080), new Resolution(1280, 720), new Resolution(2560, 1440), new Resolution(1280, 720, 75) };
            before?.Invoke(h);
        });
        s.Click("Menu/Main/DisplayButton");
        return s;
    }

    private static DisplaySettings Panel(MenuSession s) => s.Menu.Get<DisplaySettings>();

    [Fact]
    public void ThePanelOffersTheMonitorsSizesAndShowsTheStoredChoices()
    {
        var s = Opened(h =>
        {
            h.Runtime.Settings.Write(StoredKeys.ResolutionX, 1280, StoredKeys.ResolutionY, 720);
            h.Runtime.Settings.Write(OptionKeys.FieldOfView, 150);   // edited by hand: shown kept to the range
            h.Runtime.Settings.Write(OptionKeys.ShadowQuality, 3);
        });
        var p = Panel(s);
        Assert.True(s.MainMenu.displayMenu.ActiveSelf);
        Assert.Equal(new[] { "1280 x 720", "1920 x 1080", "2560 x 1440" }, p.resolutionDropdown.Options);
        Assert.Equal("1280 x 720", p.resolutionDropdown.CaptionText);
        Assert.Equal(DisplaySettings.ModeNames, p.modeDropdown.Options);
        Assert.Equal("Windowed", p.modeDropdown.CaptionText);
        Assert.True(p.vsyncToggle.IsOn);
        Assert.True(p.bloomToggle.IsOn);
        // The stored 150 is brought down to 120, the top of the range, in both the slider and its
        // text.
        Assert.Equal(120f, p.fieldOfViewSlider.Value);
        Assert.Equal("120°", p.fieldOfViewText.Text);
        Assert.Equal("High", p.shadowQualityDropdown.CaptionText);
        // Opening the panel changed none of the stored values.
        Assert.Equal(1280, s.ReopenedSettings().Read(StoredKeys.ResolutionX));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void EveryOpenListStaysOnThePanel(int width, int height)
    {
        var s = Opened(h => h.Runtime.Screen.SetResolution(width, height, FullScreenMode.Windowed));
        var p = Panel(s);
        // Opening the panel must leave the window at the tested size; otherwise the list positions
        // below would be measured in another layout.
        Assert.Equal((width, height), (s.Runtime.Screen.Width, s.Runtime.Screen.Height));
        var panel = s.MainMenu.displayMenu.Get<PanelWidget>().ScreenRect;
        foreach (var list in new[] { p.modeDropdown, p.resolutionDropdown, p.shadowQualityDropdown })
        {
            // Y grows upwards, so the first option gives the list's highest edge and the last
            // option its lowest. With both inside the panel, the options between them are inside
            // as well.
            var top = list.OptionRect(0);
            var bottom = list.OptionRect(list.Options.Count - 1);
            Assert.True(bottom.Y >= panel.Y && top.YMax <= panel.YMax, $"{list.Object.Parent.Name}'s list {bottom.Y}..{top.YMax} runs off the panel {panel}");
        }
    }

    [Fact]
    public void OpeningThePanelKeepsAResizedWindowAndNamesItsSize()
    {
        // Stored 1280 by 720, then the player dragged the window to 1000 by 700.
        var s = Opened(h =>
        {
            h.Runtime.Settings.Write(StoredKeys.ResolutionX, 1280, StoredKeys.ResolutionY, 720);
            h.Runtime.Settings.Write(OptionKeys.WindowMode, 0);
            h.Runtime.Screen.SetResolution(1000, 700, FullScreenMode.Windowed);
        });
        var p = Panel(s);
        // The stored 1280 by 720 is a choice for starting, so merely opening the panel must not
        // apply it to the window.
        Assert.Equal((1000, 700), (s.Runtime.Screen.Width, s.Runtime.Screen.Height));
        Assert.Equal("1000 x 700 (custom)", p.resolutionDropdown.CaptionText);
        Assert.True(p.resolutionDropdown.Interactable);

        // Resized again while the panel is open: the row follows; opened once more, the window still stays.
        s.Runtime.Screen.SetResolution(1920, 1080, FullScreenMode.Windowed);
        s.Host.Step();
        Assert.Equal("1920 x 1080", p.resolutionDropdown.CaptionText);
        s.Click("Menu/Display/Back");
        s.Click("Menu/Main/DisplayButton");
        Assert.Equal((1920, 1080), (s.Runtime.Screen.Width, s.Runtime.Screen.Height));
        // Neither the two resizes nor opening the panel twice wrote anything: the stored size is
        // still the one from before the start.
        Assert.Equal((1280, 720), (s.ReopenedSettings().Read(StoredKeys.ResolutionX), s.ReopenedSettings().Read(StoredKeys.ResolutionY)));
    }

    [Fact]
    public void AFullScreenWindowShowsTheScreensSizeAndOffersNoOther()
    {
        var s = Opened(h => h.Runtime.Settings.Write(StoredKeys.ResolutionX, 1280, StoredKeys.ResolutionY, 720));
        var p = Panel(s);
        var ui = s.Runtime.Canvases;
        p.modeDropdown.Value = (int)FullScreenMode.FullScreenWindow;
        // The display answers with the whole screen.
        s.Runtime.Screen.SetResolution(1920, 1080, FullScreenMode.FullScreenWindow);
        s.Host.Step();
        Assert.Equal("1920 x 1080", p.resolutionDropdown.CaptionText);
        Assert.False(p.resolutionDropdown.Interactable);
        // The size list cannot be used now, so moving down from the mode list has to skip it and
        // land on the next row.
        ui.SetFocus(p.modeDropdown);
        ui.Navigate(NavigationMove.Down);
        Assert.Same(p.vsyncToggle, ui.Focused);

        p.modeDropdown.Value = (int)FullScreenMode.Windowed;
        s.Host.Step();
        // The size comes back from the stored 1280 by 720. The 1920 by 1080 of the full-screen
        // window was never stored as a choice.
        Assert.Equal("1280 x 720", p.resolutionDropdown.CaptionText);
        Assert.True(p.resolutionDropdown.Interactable);
    }

    [Fact]
    public void TheFieldOfViewValueIsNeverUnderItsHandleAndKeysStepIt()
    {
        var s = Opened(h => h.Runtime.Settings.Write(OptionKeys.FieldOfView, OptionKeys.MaxFieldOfView));
        var p = Panel(s);
        var slider = p.fieldOfViewSlider;
        var rect = slider.ScreenRect;
        // The handle is as wide as the slider is high; at the top of the range it stays on the slider.
        Assert.True(slider.HandleCentre.X + rect.Height / 2f <= rect.XMax + 0.01f, $"handle at {slider.HandleCentre.X} runs past {rect.XMax}");
        Assert.True(p.fieldOfViewText.ScreenRect.X >= rect.XMax, "the value text starts under the slider");
        s.Runtime.Canvases.SetFocus(slider);
        s.Runtime.Canvases.Navigate(NavigationMove.Left);
        // One key press takes 5 off the maximum of 120, and the resulting 115 is on disk without
        // leaving the panel.
        Assert.Equal(OptionKeys.MaxFieldOfView - DisplaySettings.FieldOfViewKeyStep, slider.Value);
        Assert.Equal(OptionKeys.MaxFieldOfView - 5, s.ReopenedSettings().Read(OptionKeys.FieldOfView));
        // Twenty more steps of 5 would take 115 down to 15 if nothing held them, so this shows
        // that the value stops at the minimum.
        for (int i = 0; i < 20; i++) s.Runtime.Canvases.Navigate(NavigationMove.Left);
        Assert.Equal(OptionKeys.MinFieldOfView, slider.Value);
    }

    [Fact]
    public void EachChoiceIsAppliedAndOnDiskAtOnce()
    {
        var s = Opened();
        var p = Panel(s);
        // Assigning a widget's value is enough to run the panel's handler. There is no Host.Step
        // and no confirming button between a choice and its check.
        p.modeDropdown.Value = 0;
        Assert.Equal(FullScreenMode.Windowed, s.Runtime.Screen.Mode);
        // The size is looked up by its text, because its position depends on how the panel sorts
        // and merges the list.
        p.resolutionDropdown.Value = p.resolutionDropdown.Options.IndexOf("1920 x 1080");
        Assert.Equal((1920, 1080), (s.Runtime.Screen.Width, s.Runtime.Screen.Height));
        p.modeDropdown.Value = 2;
        Assert.Equal(FullScreenMode.ExclusiveFullScreen, s.Runtime.Screen.Mode);
        p.vsyncToggle.IsOn = false;
        Assert.False(s.Runtime.Screen.VSync);
        p.fieldOfViewSlider.Value = 90;
        p.bloomToggle.IsOn = false;
        p.shadowQualityDropdown.Value = 0;

        var disk = s.ReopenedSettings();
        Assert.Equal(2, disk.Read(OptionKeys.WindowMode));
        // The separate Windowed value has to agree with the mode: mode 2 is exclusive full screen,
        // so it becomes 0.
        Assert.Equal(0, disk.Read(StoredKeys.Windowed));
        Assert.Equal((1920, 1080), (disk.Read(StoredKeys.ResolutionX), disk.Read(StoredKeys.ResolutionY)));
        Assert.Equal(0, disk.Read(OptionKeys.VSync));
        Assert.Equal(90, disk.Read(OptionKeys.FieldOfView));
        Assert.Equal(0, disk.Read(StoredKeys.Bloom));
        Assert.Equal(0, disk.Read(OptionKeys.ShadowQuality));

        // The same window at the next start: the stored choice, unless the command line names one.
        Assert.Equal(new WindowRequest(1920, 1080, FullScreenMode.ExclusiveFullScreen), DisplayPreferences.StartWindow(CommandLine.Parse(Array.Empty<string>()), disk));
        // An argument outranks the stored exclusive mode. Only the mode is compared, so the size
        // is left open here.
        Assert.Equal(FullScreenMode.Windowed, DisplayPreferences.StartWindow(CommandLine.Parse(new[] { "--windowed" }), disk).Mode);
        // Shadow quality 0 gives a map size of 0, while settings without a stored quality give
        // 2048, as another test here checks.
        Assert.Equal(0, DisplayPreferences.ShadowMapSize(disk));
    }

    [Fact]
    public void ASizePickedAloneIsTheWindowOfTheNextStart()
    {
        // The first start opened the default window and recorded it; the player picks only a size.
        var s = Opened(h =>
        {
            // A separate Screen stands for the window of that first start, so recording it does
            // not change the session's own screen.
            var opened = new Driftfire.Runtime.Screen();
            opened.SetResolution(1280, 720, FullScreenMode.Windowed);
            DisplayPreferences.RecordOpenedWindow(opened, h.Runtime.Settings);
        });
        var p = Panel(s);
        p.resolutionDropdown.Value = p.resolutionDropdown.Options.IndexOf("1920 x 1080");
        Assert.Equal((1920, 1080, FullScreenMode.Windowed), (s.Runtime.Screen.Width, s.Runtime.Screen.Height, s.Runtime.Screen.Mode));

        // The next start opens that window, and recording what opened keeps the choice.
        var disk = s.ReopenedSettings();
        var none = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal(new WindowRequest(1920, 1080, FullScreenMode.Windowed), DisplayPreferences.StartWindow(none, disk));
        // The window that opens next is smaller than the one chosen. Recording it must not replace
        // the stored 1920 by 1080, or one start that fell short would lose the player's choice.
        var small = new Driftfire.Runtime.Screen();
        small.SetResolution(1280, 720, FullScreenMode.Windowed);
        DisplayPreferences.RecordOpenedWindow(small, disk);
        Assert.Equal((1920, 1080, 1), (disk.Read(StoredKeys.ResolutionX), disk.Read(StoredKeys.ResolutionY), disk.Read(StoredKeys.Windowed)));
    }

    [Fact]
    public void BeforeAnyChoiceTheGameOpensItsDefaultWindowAndRecordsIt()
    {
        var settings = StoredSettings.InMemory(new GameLog(false));
        var none = CommandLine.Parse(Array.Empty<string>());
        // With nothing stored, the answer must equal what the command line alone gives, here with
        // no arguments.
        Assert.Equal(WindowRequest.FromCommandLine(none), DisplayPreferences.StartWindow(none, settings));

        var screen = new Driftfire.Runtime.Screen();
        screen.SetResolution(1280, 720, FullScreenMode.Windowed);
        DisplayPreferences.RecordOpenedWindow(screen, settings);
        // Recording fills the three empty values from the window, with 1 for windowed.
        Assert.Equal((1280, 720, 1), (settings.Read(StoredKeys.ResolutionX), settings.Read(StoredKeys.ResolutionY), settings.Read(StoredKeys.Windowed)));

        // A full-screen window chosen on the panel takes the monitor's size, whatever size is stored.
        settings.Write(OptionKeys.WindowMode, 1);
        // The null width and height leave the size to the monitor, although 1280 by 720 was
        // recorded just above.
        Assert.Equal(new WindowRequest(null, null, FullScreenMode.FullScreenWindow), DisplayPreferences.StartWindow(none, settings));
        Assert.Equal(2048, DisplayPreferences.ShadowMapSize(settings));
    }

    [Fact]
    public void UpAndDownWalkEveryControlInReadingOrder()
    {
        var s = Opened();
        var ui = s.Runtime.Canvases;
        string[] order = { "Mode/Choice", "Size/Choice", "VSync", "FieldOfView/Slider", "Bloom", "ShadowQuality/Choice", "Back" };
        // VSync, Bloom and Back sit directly under Display and are known by their own names. The
        // other controls sit in a row object, and the row's name is needed because "Choice" occurs
        // in three rows.
        string Focused() => ui.Focused.Object.Parent.Name == "Display" ? ui.Focused.Object.Name : ui.Focused.Object.Parent.Name + "/" + ui.Focused.Object.Name;

        Assert.Equal(order[0], Focused());
        var down = new List<string> { Focused() };
        // The first control is already in the list, so seven controls take six moves. The walk up
        // then starts on Back, where this one ended.
        for (int i = 1; i < order.Length; i++) { ui.Navigate(NavigationMove.Down); down.Add(Focused()); }
        Assert.Equal(order, down);
        var up = new List<string> { Focused() };
        for (int i = 1; i < order.Length; i++) { ui.Navigate(NavigationMove.Up); up.Add(Focused()); }
        Assert.Equal(order.Reverse(), up);
    }
}
