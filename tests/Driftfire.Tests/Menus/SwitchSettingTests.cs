/*
 * Follows the two gun-switch settings from the toggles to the places that describe them. The test
 * sets both toggles, reads the button label on the keyboard panel, then starts a level and reads
 * the controls card through SwitchLine.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Menus;

/// <summary>The settings panel's gun-switch options as the keyboard panel and the controls card tell them.</summary>
public class SwitchSettingTests
{
    private static string SwitchLine(MenuSession s)
    {
        var card = s.Scene.FindWithTag("UserInterface").Get<ControlsCard>();
        Assert.True(card.Showing);
        var actions = card.actionsText.Text.Split('\n');
        // The two texts are parallel columns, so a line's index in one finds its partner in the
        // other. A missing action gives -1, and the lookup then throws.
        return card.waysText.Text.Split('\n')[Array.IndexOf(actions, "Switch guns")];
    }

    [Theory]
    [InlineData(true, true, "Right mouse", "Scroll wheel, Right mouse")]
    [InlineData(false, true, "Right mouse (off)", "Scroll wheel")]
    [InlineData(true, false, "Right mouse", "Right mouse")]
    [InlineData(false, false, "Right mouse (off)", "off (Settings)")]
    public void TheRightButtonShowsAsASwitchOnlyWhileItsSettingIsOn(bool rightClick, bool wheel, string keyboardPanel, string card)
    {
        // A fresh data folder matters here, because the card opens by itself only until it has
        // been seen.
        var s = new MenuSession();
        s.Click("Menu/Main/SettingsButton");
        s.MainMenu.rightClickWeaponToggle.IsOn = rightClick;
        s.MainMenu.scrollWheelWeaponToggle.IsOn = wheel;
        s.Click("Menu/Settings/Back");
        s.Click("Menu/Main/KeyboardButton");
        Assert.Equal(keyboardPanel, s.Widget<ButtonWidget>("Menu/Keyboard/Rows/SwitchWeapons/Primary").Label);
        s.Click("Menu/Keyboard/Back");
        s.StartLevel("Range");
        Assert.Equal(card, SwitchLine(s));
    }
}
