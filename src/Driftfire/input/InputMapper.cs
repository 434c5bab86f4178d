using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>
/// Turns a frame's device snapshot into the runtime's input: the named axes "Horizontal"
/// (A/D, left/right), "Vertical" (W/S, up/down), "Mouse X" and "Mouse Y" (mouse movement,
/// up positive unless inverted), buttons "Fire" (left mouse) and "SwitchWeapons" (right mouse),
/// all by the player's key bindings (defaults named here), keys by code,
/// the wheel, the joystick names and axes "JoystickX", "JoystickY", "3rdAxis" … "8thAxis" of the
/// first gamepad, joystick buttons 0–19 of any gamepad as key codes 330–349, and touches in pixels
/// from the bottom-left with their movement since the last frame. In touch mode the mouse counts
/// as absent and its left button is one finger.
/// </summary>
public sealed class InputMapper
{
    public const float MouseAxisPerPixel = 0.1f;
    public const float StickRepeatDelay = 0.35f;
    private const float StickThreshold = 0.5f;

    public static readonly string[] JoystickAxisNames =
        { "JoystickX", "JoystickY", "3rdAxis", "4thAxis", "5thAxis", "6thAxis", "7thAxis", "8thAxis" };

    private static readonly KeyCode[] KeyboardKeys =
        Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k is not (>= KeyCode.Mouse0 and <= KeyCode.JoystickButton19)).ToArray();

    private readonly Dictionary<int, Vector2> lastTouch = new();
    private readonly HashSet<KeyCode> navKeysBefore = new();
    private NavigationMove stickMoveBefore;
    private float stickRepeatIn;

    public bool TouchMode { get; set; }

    public void Apply(DeviceSnapshot d, InputState input)
    {
        input.MousePresent = !TouchMode;
        // A tap that came and went between two frames still counts as held for this one frame.
        foreach (var k in KeyboardKeys) input.SetKey(k, d.Keys.Contains(k) || d.Pressed.Contains(k));
        bool mouse = !TouchMode;
        input.SetKey(KeyCode.Mouse0, mouse && d.LeftButton);
        input.SetKey(KeyCode.Mouse1, mouse && d.RightButton);
        input.SetKey(KeyCode.Mouse2, mouse && d.MiddleButton);

        // The named axes and buttons come from the player's key bindings (keys and mouse buttons alike).
        var bindings = input.Bindings;
        input.SetAxis(Axes.Horizontal, Held(input, KeyBindings.FlyRight) - Held(input, KeyBindings.FlyLeft));
        input.SetAxis(Axes.Vertical, Held(input, KeyBindings.FlyForward) - Held(input, KeyBindings.FlyBack));
        input.SetButton(Buttons.Fire, Held(input, KeyBindings.Fire) > 0f);
        input.SetButton(Buttons.SwitchWeapons, Held(input, KeyBindings.SwitchWeapons) > 0f);

        float lookY = bindings.InvertMouseY ? d.MouseDelta.Y : -d.MouseDelta.Y;
        input.SetAxis(Axes.MouseX, mouse ? d.MouseDelta.X * MouseAxisPerPixel : 0f);
        input.SetAxis(Axes.MouseY, mouse ? lookY * MouseAxisPerPixel : 0f);
        input.ScrollWheel = mouse ? d.Wheel : 0f;
        input.MousePosition = new Vector2(d.MousePosition.X, d.ScreenHeight - d.MousePosition.Y);

        input.JoystickNames = d.Gamepads.Select(g => g.Name ?? "").ToArray();
        var first = d.Gamepads.FirstOrDefault(g => !string.IsNullOrEmpty(g.Name));
        for (int a = 0; a < JoystickAxisNames.Length; a++)
            input.SetAxis(JoystickAxisNames[a], first != null && a < first.Axes.Length ? first.Axes[a] : 0f);
        for (int b = 0; b < 20; b++)
            input.SetKey(KeyCode.JoystickButton0 + b, d.Gamepads.Any(g => b < g.Buttons.Length && g.Buttons[b]));

        input.SetTouches(Touches(d));
    }

    private List<Touch> Touches(DeviceSnapshot d)
    {
        var now = new List<(int id, Vector2 position)>(d.Touches);
        if (TouchMode && d.LeftButton) now.Add((0, d.MousePosition));
        var touches = new List<Touch>(now.Count);
        var seen = new HashSet<int>();
        foreach (var (id, topLeft) in now)
        {
            var p = new Vector2(topLeft.X, d.ScreenHeight - topLeft.Y);
            seen.Add(id);
            if (lastTouch.TryGetValue(id, out var before))
            {
                var delta = p - before;
                touches.Add(new Touch(id, p, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else touches.Add(new Touch(id, p, Vector2.Zero, TouchPhase.Began));
            lastTouch[id] = p;
        }
        foreach (var gone in lastTouch.Keys.Where(k => !seen.Contains(k)).ToList()) lastTouch.Remove(gone);
        return touches;
    }

    /// <summary>
    /// The menu move this frame: arrow keys, Enter or Space, the gamepad's d-pad and south button
    /// (button 0) once per press, the left stick once per push and then repeatedly while held.
    /// </summary>
    public NavigationMove Navigation(DeviceSnapshot d, float realDt)
    {
        var move = NavigationMove.None;
        var pad = d.Gamepads.FirstOrDefault(g => !string.IsNullOrEmpty(g.Name));
        var held = new HashSet<KeyCode>();
        void Key(KeyCode k, bool down) { if (down) held.Add(k); }
        Key(KeyCode.UpArrow, Held(d, KeyCode.UpArrow) || (pad?.Buttons[13] ?? false));
        Key(KeyCode.RightArrow, Held(d, KeyCode.RightArrow) || (pad?.Buttons[14] ?? false));
        Key(KeyCode.DownArrow, Held(d, KeyCode.DownArrow) || (pad?.Buttons[15] ?? false));
        Key(KeyCode.LeftArrow, Held(d, KeyCode.LeftArrow) || (pad?.Buttons[16] ?? false));
        Key(KeyCode.Return, Held(d, KeyCode.Return) || Held(d, KeyCode.Space) || (pad?.Buttons[0] ?? false));
        foreach (var (key, m) in new[] { (KeyCode.Return, NavigationMove.Submit), (KeyCode.UpArrow, NavigationMove.Up), (KeyCode.DownArrow, NavigationMove.Down), (KeyCode.LeftArrow, NavigationMove.Left), (KeyCode.RightArrow, NavigationMove.Right) })
            if (held.Contains(key) && !navKeysBefore.Contains(key)) { move = m; break; }
        navKeysBefore.Clear();
        navKeysBefore.UnionWith(held);

        var stick = NavigationMove.None;
        if (pad != null)
        {
            float x = pad.Axes[0], y = pad.Axes[1];
            if (MathF.Abs(x) > MathF.Abs(y) && MathF.Abs(x) > StickThreshold) stick = x > 0 ? NavigationMove.Right : NavigationMove.Left;
            else if (MathF.Abs(y) > StickThreshold) stick = y > 0 ? NavigationMove.Down : NavigationMove.Up;
        }
        if (stick == NavigationMove.None) stickMoveBefore = NavigationMove.None;
        else if (stick != stickMoveBefore) { stickMoveBefore = stick; stickRepeatIn = StickRepeatDelay; if (move == NavigationMove.None) move = stick; }
        else if ((stickRepeatIn -= realDt) <= 0f) { stickRepeatIn = StickRepeatDelay * 0.5f; if (move == NavigationMove.None) move = stick; }
        return move;
    }

    private static bool Held(DeviceSnapshot d, KeyCode k) => d.Keys.Contains(k) || d.Pressed.Contains(k);

    private static float Held(InputState input, string binding)
    {
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
        {
            var key = input.Bindings.Key(binding, slot);
            if (key != KeyCode.None && input.GetKey(key)) return 1f;
        }
        return 0f;
    }
}
