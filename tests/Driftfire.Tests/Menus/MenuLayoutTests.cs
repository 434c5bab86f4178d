/*
 * Lays out the menu's panels at several window sizes and compares the widgets' screen rectangles.
 * One test opens a panel and walks everything the canvases would paint, requiring each rectangle
 * to lie inside the window; the other checks the keyboard panel from top to bottom for overlaps.
 * Rectangles have Y at the bottom edge and YMax at the top.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Menus;

/// <summary>The menu's panels as laid out on windows of several shapes: nothing off screen, nothing hidden behind another.</summary>
public class MenuLayoutTests
{
    /// <summary>
    /// Crosses four window sizes with five panels, giving 20 cases; the tall 600 by 900 and the
    /// wide 2560 by 1080 are the extremes of shape.
    /// </summary>
    public static TheoryData<int, int, string> Panels()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (600, 900), (2560, 1080) })
            foreach (var button in new[] { "", "SettingsButton", "DisplayButton", "KeyboardButton", "GamepadButton" })
                data.Add(w, h, button);
        return data;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void EveryWidgetOfThePanelIsOnScreen(int width, int height, string button)
    {
        var s = new MenuSession(beforeStart: h =>
        {
            // Set before the scene loads, so the menu is laid out at this size from its first
            // frame.
            h.Runtime.Screen.Width = width;
            h.Runtime.Screen.Height = height;
            // What the store says about the window; the panel shows the window as it is.
            h.Runtime.Settings.Write(StoredKeys.ResolutionX, width, StoredKeys.ResolutionY, height);
            h.Runtime.Settings.Write(StoredKeys.Windowed, 1);
        });
        if (button != "") s.Click("Menu/Main/" + button);
        var screen = new Rect(0, 0, width, height);
        Assert.Equal((width, height), (s.Runtime.Screen.Width, s.Runtime.Screen.Height));
        foreach (var w in s.Runtime.Canvases.PaintOrder())
        {
            var r = w.ScreenRect;
            // Half a unit of slack on each side absorbs rounding in the layout.
            Assert.True(r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f,
                $"{w.Object.Path} at {r} is cut off on a {width}x{height} window");
        }
    }

    [Fact]
    public void TheKeyboardHintAndRowsDoNotOverlap()
    {
        var s = new MenuSession();
        s.Click("Menu/Main/KeyboardButton");
        var hint = s.Widget<TextWidget>("Menu/Keyboard/Hint").ScreenRect;
        var rows = s.Menu.FindByPath("Keyboard/Rows").Children.Select(r => r.Get<PanelWidget>().ScreenRect).ToList();
        Assert.Equal(KeyBindings.Names.Count(), rows.Count);
        Assert.True(hint.Y >= rows[0].YMax, $"the hint ({hint}) runs into the first row ({rows[0]})");
        // Rows run downwards, so the bottom of each must be at or above the top of the next;
        // touching edges are allowed.
        for (int i = 1; i < rows.Count; i++) Assert.True(rows[i - 1].Y >= rows[i].YMax, $"rows {i - 1} and {i} overlap");
        var toggle = s.Widget<ToggleWidget>("Menu/Keyboard/InvertMouse").ScreenRect;
        Assert.True(rows[^1].Y >= toggle.YMax, "the last row runs into the toggles");
    }
}
