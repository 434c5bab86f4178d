/*
 * Checks how InputMapper turns a DeviceSnapshot of keys, mouse and gamepads into the game's
 * InputState and into menu moves. Apply fills the state and Navigation returns a move for the time
 * passed. The mapper remembers earlier frames, so tests about touches, repeats and short taps keep
 * one mapper and call it in frame order.
 */
using Driftfire.Desktop;

namespace Driftfire.Tests.Desktop;

public class InputMappingTests
{
    /// <summary>
    /// The height of 720 is what the mapper flips mouse positions with: y = 20 from the top becomes
    /// 700 from the bottom.
    /// </summary>
    private static DeviceSnapshot Devices(params KeyCode[] keys)
    {
        var d = new DeviceSnapshot { ScreenHeight = 720 };
        foreach (var k in keys) d.Keys.Add(k);
        return d;
    }

    [Theory]
    // Letters and arrows drive the same axes; opposite keys cancel out.
    [InlineData(new[] { KeyCode.D }, 1f, 0f)]
    [InlineData(new[] { KeyCode.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { KeyCode.W, KeyCode.RightArrow }, 1f, 1f)]
    [InlineData(new[] { KeyCode.S, KeyCode.DownArrow, KeyCode.A, KeyCode.D }, 0f, -1f)]
    public void KeysDriveHorizontalAndVertical(KeyCode[] keys, float horizontal, float vertical)
    {
        var input = new InputState();
        new InputMapper().Apply(Devices(keys), input);
        Assert.Equal(horizontal, input.GetAxis("Horizontal"));
        Assert.Equal(vertical, input.GetAxis("Vertical"));
    }

    [Fact]
    public void MouseGivesLookAxesButtonsWheelAndPosition()
    {
        var input = new InputState();
        var d = Devices(KeyCode.Escape);
        // Movement is scaled by 0.1 and its vertical part flipped, so (30, 10) reads as (3, -1) on
        // the look axes.
        d.MouseDelta = new Vector2(30, 10);
        d.MousePosition = new Vector2(100, 20);
        d.LeftButton = d.RightButton = true;
        d.Wheel = -1;
        new InputMapper().Apply(d, input);
        // Moving the mouse down gives a negative "Mouse Y"; positions count from the bottom-left.
        Assert.Equal((3f, -1f), (input.GetAxis("Mouse X"), input.GetAxis("Mouse Y")));
        Assert.True(input.GetButton("Fire") && input.GetButton("SwitchWeapons") && input.GetKey(KeyCode.Escape));
        Assert.Equal(-1f, input.ScrollWheel);
        Assert.Equal(new Vector2(100, 700), input.MousePosition);
        Assert.True(input.MousePresent);
    }

    [Fact]
    public void GamepadsGiveNamesNamedAxesAndButtonCodes()
    {
        var input = new InputState();
        var d = Devices();
        var pad = new GamepadSnapshot { Name = "Xbox Controller" };
        // Array indexes start at 0 but the axis names at 1, so Axes[2] is read as "3rdAxis" and
        // Axes[7] as "8thAxis".
        pad.Axes[0] = 0.5f; pad.Axes[1] = -1f; pad.Axes[2] = 0.25f; pad.Axes[7] = 1f;
        // Button n becomes key code 330 + n: button 0 gives 330 and button 19 gives 349. Button 1
        // stays up, so 331 must read false.
        pad.Buttons[0] = true; pad.Buttons[19] = true;
        d.Gamepads.Add(pad);
        new InputMapper().Apply(d, input);
        Assert.Equal(new[] { "Xbox Controller" }, input.JoystickNames);
        Assert.Equal((0.5f, -1f, 0.25f, 1f), (input.GetAxis("JoystickX"), input.GetAxis("JoystickY"), input.GetAxis("3rdAxis"), input.GetAxis("8thAxis")));
        Assert.True(input.GetKey((KeyCode)330) && input.GetKey((KeyCode)349));
        Assert.False(input.GetKey((KeyCode)331));
    }

    [Fact]
    public void TouchModeTurnsTheMouseIntoOneFingerWithItsMovement()
    {
        var input = new InputState();
        var mapper = new InputMapper { TouchMode = true };
        var d = Devices();
        d.LeftButton = true;
        d.MousePosition = new Vector2(200, 620);
        mapper.Apply(d, input);
        // In touch mode there is no mouse: no fire, no look; the held button is a finger at (200, 100) from the bottom-left.
        Assert.False(input.MousePresent || input.GetButton("Fire"));
        Assert.Equal(new Touch(0, new Vector2(200, 100), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
        // The mapper works out the movement from the position it kept: 600 from the top is 120
        // from the bottom, so the finger went from (200, 100) to (230, 120), by (30, 20).
        d.MousePosition = new Vector2(230, 600);
        mapper.Apply(d, input);
        Assert.Equal(new Touch(0, new Vector2(230, 120), new Vector2(30, 20), TouchPhase.Moved), input.GetTouch(0));
        d.LeftButton = false;
        mapper.Apply(d, input);
        // The finger is gone in the same Apply that sees the button up.
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void MenuNavigationMovesOncePerPressAndRepeatsAHeldStick()
    {
        var mapper = new InputMapper();
        var d = Devices(KeyCode.DownArrow);
        Assert.Equal(NavigationMove.Down, mapper.Navigation(d, 0.016f));
        // The key is still held here, and a held key gives no second move this soon.
        Assert.Equal(NavigationMove.None, mapper.Navigation(d, 0.016f));
        var pad = new GamepadSnapshot { Name = "Pad" };
        pad.Axes[0] = 0.9f;
        var stick = Devices();
        stick.Gamepads.Add(pad);
        Assert.Equal(NavigationMove.Right, mapper.Navigation(stick, 0.016f));
        // A tenth of a second is too short for a repeat. The next call adds a full
        // StickRepeatDelay, which is enough whatever had passed before.
        Assert.Equal(NavigationMove.None, mapper.Navigation(stick, 0.1f));
        Assert.Equal(NavigationMove.Right, mapper.Navigation(stick, InputMapper.StickRepeatDelay));
    }

    [Fact]
    public void ATapShorterThanAFrameStillCountsOnce()
    {
        // Pressed and released between two frames: not held when read, but in the press queue.
        var mapper = new InputMapper();
        var input = new InputState();
        var tap = Devices();
        // Goes into Pressed and not into Keys, which is how a snapshot tells a tap from a held
        // key.
        tap.Pressed.Add(KeyCode.Escape);
        tap.Pressed.Add(KeyCode.DownArrow);
        mapper.Apply(tap, input);
        Assert.True(input.GetKeyDown(KeyCode.Escape));
        // Navigation reads the snapshot itself, so Apply having handled the same tap does not use
        // it up.
        Assert.Equal(NavigationMove.Down, mapper.Navigation(tap, 0.016f));
        // An empty snapshot follows, and the tapped key must not stay down or move the menu again.
        mapper.Apply(Devices(), input);
        Assert.False(input.GetKey(KeyCode.Escape));
        Assert.Equal(NavigationMove.None, mapper.Navigation(Devices(), 0.016f));
    }
}
