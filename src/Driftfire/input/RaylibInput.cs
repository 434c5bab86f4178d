/*
 * Read overwrites a caller-owned DeviceSnapshot with the devices' current state, so one snapshot
 * serves frame after frame, as in DesktopApp, before InputMapper interprets it. A key table built
 * once serves two purposes: Read polls it for held keys, and its dictionary form translates
 * raylib's queue of fresh presses. Gamepad buttons follow a second table, whose positions are the
 * button numbers InputMapper relies on.
 */
using Raylib_cs;
using KeyCode = Driftfire.Runtime.KeyCode;

namespace Driftfire.Desktop;

/// <summary>Reads raylib's keyboard, mouse, touch and gamepads into a <see cref="DeviceSnapshot"/>.</summary>
internal static class RaylibInput
{
    /// <summary>
    /// Read tries raylib's gamepad slots 0 to 3; a pad in a higher slot is not seen.
    /// </summary>
    public const int MaxGamepads = 4;

    /// <summary>
    /// Must stay above CodeOf: static initialisers run in textual order, and CodeOf is built from
    /// this array.
    /// </summary>
    private static readonly (KeyboardKey key, KeyCode code)[] Keys = BuildKeys();
    /// <summary>
    /// Grouping keeps the first code should a key be listed twice, where a plain ToDictionary would
    /// throw.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> CodeOf = Keys.GroupBy(k => k.key).ToDictionary(g => g.Key, g => g.First().code);

    // The game's joystick button numbers 0–16, as raylib names them.
    private static readonly GamepadButton[] Buttons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb, GamepadButton.Middle, GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft,
    };

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // Adding i relies on both enums numbering the letters consecutively, so i = 2 pairs C with
        // C; the digits and function keys below need the same.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        });
        return list.ToArray();
    }

    public static void Read(DeviceSnapshot d)
    {
        d.Keys.Clear();
        foreach (var (key, code) in Keys) if (Raylib.IsKeyDown(key)) d.Keys.Add(code);
        d.Pressed.Clear();
        // Each call takes one press off raylib's queue and Null means it is empty, so the loop
        // drains it. This catches a tap already released when IsKeyDown was asked; keys outside
        // the table are dropped.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            if (CodeOf.TryGetValue(key, out var code)) d.Pressed.Add(code);
        d.MousePosition = Raylib.GetMousePosition();
        d.MouseDelta = Raylib.GetMouseDelta();
        d.LeftButton = Raylib.IsMouseButtonDown(MouseButton.Left);
        d.RightButton = Raylib.IsMouseButtonDown(MouseButton.Right);
        d.MiddleButton = Raylib.IsMouseButtonDown(MouseButton.Middle);
        d.Wheel = Raylib.GetMouseWheelMove();
        d.ScreenHeight = Raylib.GetScreenHeight();
        d.Touches.Clear();
        for (int i = 0, n = Raylib.GetTouchPointCount(); i < n; i++) d.Touches.Add((Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        d.Gamepads.Clear();
        // Empty slots are skipped, so list positions are not slot numbers: pads in slots 0 and 2
        // become entries 0 and 1.
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var g = new GamepadSnapshot { Name = Raylib.GetGamepadName_(pad) ?? "" };
            // Capped at 6 because indexes 6 and 7 are filled from the d-pad below, once the
            // buttons have been read.
            int axes = Math.Min(6, Raylib.GetGamepadAxisCount(pad));
            for (int a = 0; a < axes; a++) g.Axes[a] = Raylib.GetGamepadAxisMovement(pad, (GamepadAxis)a);
            for (int b = 0; b < Buttons.Length; b++) g.Buttons[b] = Raylib.IsGamepadButtonDown(pad, Buttons[b]);
            // The d-pad doubles as the 7th and 8th axes (right and up positive).
            g.Axes[6] = (g.Buttons[14] ? 1 : 0) - (g.Buttons[16] ? 1 : 0);
            // Up alone gives 1, down alone -1, and both together cancel to 0.
            g.Axes[7] = (g.Buttons[13] ? 1 : 0) - (g.Buttons[15] ? 1 : 0);
            d.Gamepads.Add(g);
        }
    }
}
