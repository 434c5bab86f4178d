using System.Numerics;

namespace Driftfire.Desktop;

/// <summary>One gamepad as read this frame: its name, axes (raw, -1..1) and buttons in the game's numbering.</summary>
public sealed class GamepadSnapshot
{
    public string Name = "";
    public float[] Axes = new float[8];
    public bool[] Buttons = new bool[20];
}

/// <summary>
/// Everything the devices said this frame, in device terms: keys held (by the game's key codes),
/// mouse position (pixels from the top-left) and movement, buttons, wheel, touches and gamepads.
/// The window backend fills it; <see cref="InputMapper"/> turns it into the runtime's input.
/// </summary>
public sealed class DeviceSnapshot
{
    public readonly HashSet<Driftfire.Runtime.KeyCode> Keys = new();
    /// <summary>
    /// Keys pressed since the last frame, from the device's queue of press events: a tap shorter
    /// than a frame is over before the held state is read, but it is still in here.
    /// </summary>
    public readonly HashSet<Driftfire.Runtime.KeyCode> Pressed = new();
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public bool LeftButton, RightButton, MiddleButton;
    public float Wheel;
    /// <summary>Real touch points, pixels from the top-left, by finger id.</summary>
    public readonly List<(int id, Vector2 position)> Touches = new();
    public readonly List<GamepadSnapshot> Gamepads = new();
    public int ScreenHeight;
}
