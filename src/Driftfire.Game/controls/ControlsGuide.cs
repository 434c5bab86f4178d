using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// One line of the controls card: what the player does, the keys or mouse for it (from the
/// current bindings, so a rebound key shows as rebound), and how it is done on a touch screen
/// (null where touch has no way to do it, and the line is left out there). A line whose keys
/// depend on a setting gives <see cref="KeysBySettings"/>, which the card uses instead.
/// </summary>
public sealed record GuideLine(string Action, Func<KeyBindings, string> Keys, string Touch,
    Func<KeyBindings, StoredSettings, string> KeysBySettings = null)
{
    public string KeysFor(KeyBindings bindings, StoredSettings settings) =>
        KeysBySettings != null && settings != null ? KeysBySettings(bindings, settings) : Keys(bindings);
}

/// <summary>
/// The game's controls in one list: the controls card of every level shows it. A feature with
/// a control of its own adds its line here.
/// </summary>
public static class ControlsGuide
{
    public static readonly IReadOnlyList<GuideLine> Lines = new GuideLine[]
    {
        new("Look", _ => "Mouse", "Drag on the right"),
        new("Fly", b => Fly(b), "Stick on the left half"),
        new("Fire", b => KeyNames.OfBinding(b, KeyBindings.Fire), "Fire button"),
        new("Switch guns", b => SwitchGuns(b, wheel: true, button: true), "< and > buttons",
            (b, settings) => SwitchGuns(b, settings.Read(StoredKeys.ScrollWheelWeaponSwitch) == 1, settings.Read(StoredKeys.RightClickWeaponSwitch) == 1)),
        new("Pause", b => KeyNames.OfBinding(b, KeyBindings.Pause), "Pause button"),
        new("Level the view", b => KeyNames.OfBinding(b, KeyBindings.LevelView), null),
        new("Slow motion", b => KeyNames.OfBinding(b, KeyBindings.SlowMotion), null),
        // Photo mode's camera flies on the fly keys and its own up and down, with Shift for speed;
        // those are only worth telling when there is a key into photo mode.
        new("Photo mode", b => KeyNames.IsBound(b, KeyBindings.PhotoMode) ? KeyNames.OfBinding(b, KeyBindings.PhotoMode) + ", then " + PhotoUpDown(b, "/") + " up/down, Shift fast" : KeyNames.Unbound, null),
        new("Instant replay", b => KeyNames.OfBinding(b, KeyBindings.PlayReplay) + ", save it: " + KeyNames.OfBinding(b, KeyBindings.SaveReplay), null),
        new("Free ammo (video)", b => KeyNames.OfBinding(b, KeyBindings.FreeAmmo), "Free ammo button"),
        // The desktop program's own keys (not rebindable).
        new("Screenshot", _ => "F12", null),
        new("Frame timings / reload", _ => "F3 / F5", null),
    };

    /// <summary>What switches guns: the wheel and the switch binding's keys, each only while its setting lets it.</summary>
    public static string SwitchGuns(KeyBindings b, bool wheel, bool button)
    {
        var ways = new List<string>();
        if (wheel) ways.Add("Scroll wheel");
        if (button && KeyNames.IsBound(b, KeyBindings.SwitchWeapons)) ways.Add(KeyNames.OfBinding(b, KeyBindings.SwitchWeapons));
        return ways.Count > 0 ? string.Join(", ", ways) : OffInSettings;
    }

    /// <summary>The free camera's up and down keys, "E/Q" (joined by the separator), each "unbound" where it has no key.</summary>
    public static string PhotoUpDown(KeyBindings b, string separator) =>
        KeyNames.OfBinding(b, KeyBindings.PhotoUp) + separator + KeyNames.OfBinding(b, KeyBindings.PhotoDown);

    /// <summary>What a control turned off on the settings panel reads as.</summary>
    public const string OffInSettings = "off (Settings)";

    /// <summary>The four fly keys as the keyboard shows them: "W A S D / Up Left Down Right".</summary>
    private static string Fly(KeyBindings b)
    {
        var sets = new[] { FlyKeys(b, 0), FlyKeys(b, 1) }.Where(s => s.Length > 0).ToList();
        return sets.Count == 0 ? KeyNames.Unbound : string.Join(" / ", sets);
    }

    /// <summary>One slot's fly keys in keyboard order, "W A S D"; empty when the slot holds none.</summary>
    public static string FlyKeys(KeyBindings b, int slot)
    {
        string[] order = { KeyBindings.FlyForward, KeyBindings.FlyLeft, KeyBindings.FlyBack, KeyBindings.FlyRight };
        return string.Join(" ", order.Select(n => b.Key(n, slot)).Where(k => k != KeyCode.None).Select(KeyNames.Of));
    }

    /// <summary>The lines for this device: the actions, and beside each how it is done.</summary>
    public static (string actions, string ways) Columns(KeyBindings bindings, bool mouse, StoredSettings settings = null)
    {
        var shown = Lines.Where(l => mouse || l.Touch != null).ToList();
        return (string.Join("\n", shown.Select(l => l.Action)), string.Join("\n", shown.Select(l => mouse ? l.KeysFor(bindings, settings) : l.Touch)));
    }
}
