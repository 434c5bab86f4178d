/*
 * Checks that the gamepad screen binds buttons and axes, edits inversion and scale, and keeps the
 * result as an .ini file in the data folder. The ticked control is the one that the next button
 * press or axis movement is bound to, and s.Gamepad.controls holds the table being edited. Axis
 * changes are noticed by comparing one step with the next, so tests call Host.Step after moving a
 * stick and again after letting it go. The last test follows a map from the screen through the
 * file to the player's ConfiguredJoystick in a level.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Menus;

/// <summary>The menu's gamepad screen, driven the way a player does: tick a control, press a pad button or move a stick.</summary>
public class GamepadScreenTests
{
    /// <summary>
    /// The settings file takes its name from this one without the space and brackets:
    /// WirelessGamepad2.ini.
    /// </summary>
    private const string Pad = "Wireless Gamepad (2)";

    /// <summary>
    /// The pad is named before the menu starts, so the screen finds it from its first frame.
    /// </summary>
    private static MenuSession WithPad(string dataFolder = null) =>
        new(dataFolder, h => h.Input.JoystickNames = new[] { Pad });

    private static void Select(MenuSession s, string control) =>
        s.Widget<ToggleWidget>($"Menu/Gamepad/{control}/Select").IsOn = true;

    private static string Shown(MenuSession s, string control) => s.Widget<TextWidget>($"Menu/Gamepad/{control}/Binding").Text;

    /// <summary>
    /// Button numbers count from JoystickButton0, whose key code is 330, so button 1 is stored and
    /// shown as 331.
    /// </summary>
    private static void PressPadButton(MenuSession s, int button) => s.Press(KeyCode.JoystickButton0 + button);

    [Fact]
    public void BindingButton1ToFireTakesItFromPause()
    {
        var s = WithPad();
        s.Click("Menu/Main/GamepadButton");
        Assert.Equal(Pad, s.Gamepad.controllerText.Text);
        Select(s, "Pause");
        PressPadButton(s, 1);
        Assert.Equal("331", Shown(s, "Pause"));

        Select(s, "Fire");
        // Ticking one control unticks the other, so a press has a single control to go to.
        Assert.False(s.Widget<ToggleWidget>("Menu/Gamepad/Pause/Select").IsOn);
        PressPadButton(s, 1);
        Assert.Equal("331", Shown(s, "Fire"));
        Assert.Equal(331, s.Gamepad.controls["Fire"].buttonKeyCode);
        Assert.Equal("", Shown(s, "Pause"));
        // A control without a button holds -1 and shows empty text. The key has moved, so no two
        // controls share it.
        Assert.Equal(-1, s.Gamepad.controls["Pause"].buttonKeyCode);
    }

    [Fact]
    public void AnAxisBindsWhenItsValueFallsByMoreThanATenth()
    {
        var s = WithPad();
        s.Click("Menu/Main/GamepadButton");
        // Opened without ticking anything, the screen binds to the first control, LookVertical.
        s.Host.Input.SetAxis("JoystickY", -0.5f);
        s.Host.Step();
        Assert.Equal("JoystickY", Shown(s, "LookVertical"));
        // Letting go is a rise, which binds nothing. The step after the next tick takes 0 as the
        // new value to compare with, so this stick cannot bind to LookHorizontal.
        s.Host.Input.SetAxis("JoystickY", 0f);

        Select(s, "LookHorizontal");
        s.Host.Step();
        // Pushed high, the stick binds only when it springs back.
        s.Host.Input.SetAxis("3rdAxis", 0.6f);
        s.Host.Step();
        Assert.Equal("", Shown(s, "LookHorizontal"));
        s.Host.Input.SetAxis("3rdAxis", 0f);
        s.Host.Step();
        Assert.Equal("3rdAxis", Shown(s, "LookHorizontal"));
        Assert.Equal("3rdAxis", s.Gamepad.controls["LookHorizontal"].joystickAxis);
        Assert.Equal(-1, s.Gamepad.controls["LookHorizontal"].buttonKeyCode);
        // A small wobble (0.1 or less) binds nothing.
        Select(s, "MoveVertical");
        s.Host.Step();
        s.Host.Input.SetAxis("4thAxis", -0.1f);
        s.Host.Step();
        Assert.Equal("", Shown(s, "MoveVertical"));
    }

    [Fact]
    public void InvertTogglesAndScaleSlidersEditTheTableAndShowPercentages()
    {
        var s = WithPad();
        s.Widget<ToggleWidget>("Menu/Gamepad/MoveHorizontal/Invert").IsOn = true;
        Assert.True(s.Gamepad.controls["MoveHorizontal"].invertAxis);
        var slider = s.Widget<SliderWidget>("Menu/Gamepad/LookHorizontal/Scale");
        Assert.Equal(1f, slider.Value);
        Assert.Equal("100%", s.Widget<TextWidget>("Menu/Gamepad/LookHorizontal/Percent").Text);
        // The percentage is cut, not rounded: 0.999 gives 99% and 0.755 gives 75%. The table keeps
        // the exact slider value.
        foreach (var (value, shown) in new[] { (0.5f, "50%"), (0.999f, "99%"), (0.755f, "75%") })
        {
            slider.Value = value;
            Assert.Equal(shown, s.Widget<TextWidget>("Menu/Gamepad/LookHorizontal/Percent").Text);
            Assert.Equal(value, s.Gamepad.controls["LookHorizontal"].scaler);
        }
    }

    [Fact]
    public void WithoutAPadTheScreenSaysSoBindsNothingAndSavingWritesNoFile()
    {
        var s = new MenuSession();
        s.Click("Menu/Main/GamepadButton");
        Assert.Equal("No Controller Found", s.Gamepad.controllerText.Text);
        Select(s, "Fire");
        // Without a pad the tick does not move the selection: it stays on the first control,
        // though Fire is the fifth.
        Assert.Equal(0, s.Gamepad.selectedIndex);
        PressPadButton(s, 1);
        Assert.Equal("", Shown(s, "Fire"));

        s.Gamepad.SaveSettings();
        // Saving without a pad writes nothing and also leaves menuActive set, so the back button
        // has to clear it itself.
        Assert.True(s.Gamepad.menuActive);
        Assert.Empty(Directory.GetFiles(s.DataFolder, "*.ini"));
        // The menu's saving back button clears it anyway.
        s.Click("Menu/Gamepad/SaveAndBack");
        Assert.False(s.Gamepad.menuActive);
        Assert.True(s.MainMenu.mainMenu.ActiveSelf);
    }

    [Fact]
    public void ASavedFileFillsTheScreenNextTimeWithItsScaleKeptToTheSliderRange()
    {
        var s = WithPad();
        // Each line holds button code, axis, inversion and scale, with -1 or an empty axis for
        // none. The file is written after the first start, so the menu scene is loaded again to
        // read it.
        File.WriteAllText(Path.Combine(s.DataFolder, "WirelessGamepad2.ini"),
            "LookHorizontal=-1,3rdAxis,True,5\nFire=332,,False,1\n");
        s.Runtime.Scenes.LoadNow("MainMenu");
        s.Host.Step();
        Assert.Equal("3rdAxis", Shown(s, "LookHorizontal"));
        Assert.True(s.Widget<ToggleWidget>("Menu/Gamepad/LookHorizontal/Invert").IsOn);
        Assert.Equal("332", Shown(s, "Fire"));
        var slider = s.Widget<SliderWidget>("Menu/Gamepad/LookHorizontal/Scale");
        // The file's scale of 5 is cut to the slider's maximum of 2, shown as 200%, in the table
        // as well as on the slider.
        Assert.Equal(slider.Max, s.Gamepad.controls["LookHorizontal"].scaler);
        Assert.Equal("200%", s.Widget<TextWidget>("Menu/Gamepad/LookHorizontal/Percent").Text);
    }

    [Fact]
    public void TheSavingBackButtonWritesTheMapThatThePlayerReadsInTheNextLevel()
    {
        var s = WithPad();
        s.Click("Menu/Main/GamepadButton");
        Select(s, "Fire");
        PressPadButton(s, 1);
        Select(s, "LookHorizontal");
        s.Host.Step();
        s.Host.Input.SetAxis("3rdAxis", -0.8f);
        s.Host.Step();
        s.Host.Input.SetAxis("3rdAxis", 0f);
        s.Widget<SliderWidget>("Menu/Gamepad/LookHorizontal/Scale").Value = 0.5f;
        s.Widget<ToggleWidget>("Menu/Gamepad/LookHorizontal/Invert").IsOn = true;

        // Cancel keeps the edits for this visit only: nothing on disk, and no more listening to the pad.
        s.Click("Menu/Gamepad/Cancel");
        var file = Path.Combine(s.DataFolder, "WirelessGamepad2.ini");
        Assert.False(File.Exists(file));
        Assert.False(s.Gamepad.menuActive);
        // A fall of 0.9 would bind 4thAxis to LookHorizontal, the control ticked last, if the
        // screen were still listening.
        s.Host.Input.SetAxis("4thAxis", -0.9f);
        s.Host.Step();
        s.Host.Input.SetAxis("4thAxis", 0f);
        Assert.Equal("3rdAxis", s.Gamepad.controls["LookHorizontal"].joystickAxis);

        // The cancelled edits are still in memory, so opening the screen again and saving writes
        // them without binding anything anew.
        s.Click("Menu/Main/GamepadButton");
        s.Click("Menu/Gamepad/SaveAndBack");
        Assert.True(s.MainMenu.mainMenu.ActiveSelf);
        Assert.Equal(new[]
        {
            "LookVertical=-1,,False,1",
            "LookHorizontal=-1,3rdAxis,True,0.5",
            "MoveVertical=-1,,False,1",
            "MoveHorizontal=-1,,False,1",
            "Fire=331,,False,1",
            "SwitchWeapons=-1,,False,1",
            "Pause=-1,,False,1",
        }, File.ReadAllLines(file));

        s.StartLevel("Range");
        var pad = s.Scene.FindWithTag("Player").Get<ConfiguredJoystick>();
        Assert.True(pad.joystickConnected);
        Assert.True(pad.ButtonValid("Fire"));
        Assert.Equal(331, pad.controls["Fire"].buttonKeyCode);
        s.Host.Input.SetAxis("3rdAxis", 0.8f);
        // The map is applied on reading: 0.8 times the scale 0.5 is 0.4, and inversion makes it
        // -0.4. The comparison is to five decimals.
        Assert.Equal(-0.4f, pad.GetAxis("LookHorizontal"), 5);
        Assert.Empty(s.Errors);
    }
}
