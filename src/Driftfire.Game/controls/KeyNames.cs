using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>How keys and mouse buttons are written on the game's screens.</summary>
public static class KeyNames
{
    /// <summary>What a binding without a key reads as, on the keyboard panel and the controls card alike.</summary>
    public const string Unbound = "unbound";

    public static string Of(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.Mouse0 => "Left mouse",
        KeyCode.Mouse1 => "Right mouse",
        KeyCode.Mouse2 => "Middle mouse",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>A binding's keys, "W / Up"; <see cref="Unbound"/> when it has none.</summary>
    public static string OfBinding(KeyBindings bindings, string name)
    {
        var keys = bindings.KeysOf(name).Select(Of).ToList();
        return keys.Count == 0 ? Unbound : string.Join(" / ", keys);
    }

    public static bool IsBound(KeyBindings bindings, string name) => bindings.KeysOf(name).Any();
}
