using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The gamepad controls by name (exact, case-sensitive) and their bindings, enumerated in the
/// order the names were first added; replacing a control's record keeps its place.
/// </summary>
public sealed class ControlTable : ICopiedPerClone
{
    public const string LookVertical = "LookVertical";
    public const string LookHorizontal = "LookHorizontal";
    public const string MoveVertical = "MoveVertical";
    public const string MoveHorizontal = "MoveHorizontal";
    public const string Fire = Buttons.Fire;
    public const string SwitchWeapons = Buttons.SwitchWeapons;
    public const string Pause = "Pause";

    private readonly List<string> names = new();
    private readonly Dictionary<string, ButtonInfo> records = new(StringComparer.Ordinal);

    /// <summary>The seven controls of the game, all unbound: a gamepad does nothing until its map is saved.</summary>
    public static ControlTable CreateDefault()
    {
        var table = new ControlTable();
        table[LookVertical] = Unbound(ButtonAxis.Axis);
        table[LookHorizontal] = Unbound(ButtonAxis.Axis);
        table[MoveVertical] = Unbound(ButtonAxis.Axis);
        table[MoveHorizontal] = Unbound(ButtonAxis.Axis);
        table[Fire] = Unbound(ButtonAxis.Button);
        table[SwitchWeapons] = Unbound(ButtonAxis.Button);
        table[Pause] = Unbound(ButtonAxis.Button);
        return table;
    }

    private static ButtonInfo Unbound(ButtonAxis kind) => new(kind, -1, "", false, 1f);

    public int Count => names.Count;

    /// <summary>The control names in table order.</summary>
    public IReadOnlyList<string> Names => names;

    public bool Contains(string name) => name != null && records.ContainsKey(name);

    public bool TryGetValue(string name, out ButtonInfo info)
    {
        if (name == null) { info = null; return false; }
        return records.TryGetValue(name, out info);
    }

    /// <summary>A control's record; setting a new name appends it, setting an existing one replaces it in place.</summary>
    public ButtonInfo this[string name]
    {
        get => records[name];
        set
        {
            ArgumentNullException.ThrowIfNull(name);
            ArgumentNullException.ThrowIfNull(value);
            if (!records.ContainsKey(name)) names.Add(name);
            records[name] = value;
        }
    }

    /// <summary>An independent table with copies of every record.</summary>
    object ICopiedPerClone.CopyPerClone() => Copy();

    public ControlTable Copy()
    {
        var copy = new ControlTable();
        foreach (var name in names) copy[name] = records[name].Copy();
        return copy;
    }
}
