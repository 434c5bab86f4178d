using Driftfire.Game;

namespace Driftfire.Tests.Menus;

/// <summary>Whole runs through the game as a player takes them: menu, level, pause, back, and again.</summary>
public class PlayThroughTests
{
    [Fact]
    public void FromTheMenuIntoALevelAndBackWithASettingChangedThatTheNextLevelUses()
    {
        var s = new MenuSession();
        s.StartLevel("Range");
        var hud = s.Scene.FindWithTag("UserInterface");
        var card = hud.Get<ControlsCard>();
        Assert.True(card.Showing);   // a first visit explains the controls
        Assert.Contains("Fly", card.actionsText.Text);
        Assert.Contains("W A S D", card.waysText.Text);

        // Any key dismisses it, and it stays dismissed.
        s.Press(KeyCode.W);
        Assert.False(card.Showing);
        Assert.Equal(1, s.ReopenedSettings().Read(OptionKeys.ControlsCardSeen));

        // Play: fly forward a little.
        var player = s.Scene.FindWithTag("Player");
        var start = player.Transform.Position;
        s.Host.Input.SetAxis("Vertical", 1f);
        s.Host.StepSeconds(0.5f);
        s.Host.Input.SetAxis("Vertical", 0f);
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 1f);
        Assert.Equal(1, player.Get<CustomPlayer>().useRightClickWeaponSwitch);

        // Pause with Escape; the pause panel's exit leads to the menu.
        s.Press(KeyCode.Escape);
        Assert.Equal(0f, s.Runtime.Clock.TimeScale);
        Assert.True(hud.FindChild("PausePanel").ActiveSelf);
        s.Click("HUD/PausePanel/Exit");
        Assert.Equal("MainMenu", s.ActiveScene);

        // Turn off the right-button gun switch and slow the look down.
        s.Click("Menu/Main/SettingsButton");
        s.MainMenu.rightClickWeaponToggle.IsOn = false;
        s.Click("Menu/Settings/Sensitivity/Down");
        Assert.Equal("0.45", s.MainMenu.senseText.Text);
        s.Click("Menu/Settings/Back");

        // The next level runs (the pause had stopped the clock), uses the new settings, and skips the card.
        s.StartLevel("Playground");
        Assert.Equal(1f, s.Runtime.Clock.TimeScale);
        player = s.Scene.FindWithTag("Player");
        Assert.Equal(0, player.Get<CustomPlayer>().useRightClickWeaponSwitch);
        Assert.False(s.Scene.FindWithTag("UserInterface").Get<ControlsCard>().Showing);
        var before = player.Get<CustomPlayer>().weaponIndex;
        s.Host.Input.SetButton("SwitchWeapons", true);
        s.Host.Step();
        s.Host.Input.SetButton("SwitchWeapons", false);
        s.Host.Step();
        Assert.Equal(before, player.Get<CustomPlayer>().weaponIndex);
        Assert.Equal(0.45f, s.Runtime.Settings.Read(StoredKeys.LookSense), 5);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void InALevelTheArrowKeysAndEnterFlyTheyDoNotPressTheHudsButtons()
    {
        var s = new MenuSession(beforeStart: h => h.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1));
        s.StartLevel("Range");
        var canvases = s.Runtime.Canvases;
        // What the desktop sends for arrow keys and Enter, many times over.
        foreach (var move in new[] { NavigationMove.Down, NavigationMove.Right, NavigationMove.Up, NavigationMove.Left, NavigationMove.Submit, NavigationMove.Submit })
        {
            canvases.Navigate(move);
            s.Host.Step();
        }
        Assert.Null(canvases.Focused);
        Assert.Equal(1f, s.Runtime.Clock.TimeScale);

        // Paused, the keyboard works the pause panel: Enter resumes.
        s.Press(KeyCode.Escape);
        Assert.Same(s.Widget<ButtonWidget>("HUD/PausePanel/Resume"), canvases.Focused);
        canvases.Navigate(NavigationMove.Submit);
        Assert.Equal(1f, s.Runtime.Clock.TimeScale);
        s.Host.Step();
        canvases.Navigate(NavigationMove.Submit);
        s.Host.Step();
        Assert.Equal(1f, s.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void ThePausePanelShowsTheControlsCardAgain()
    {
        var s = new MenuSession(beforeStart: h => h.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1));
        s.StartLevel("Range");
        var card = s.Scene.FindWithTag("UserInterface").Get<ControlsCard>();
        Assert.False(card.Showing);
        s.Press(KeyCode.Escape);
        s.Click("HUD/PausePanel/Controls");
        Assert.True(card.Showing);
        s.Host.Step(3);
        Assert.True(card.Showing);   // it waits for the player
        s.Press(KeyCode.Mouse0);
        Assert.False(card.Showing);
        Assert.Equal(0f, s.Runtime.Clock.TimeScale);   // still paused behind it
    }
}
