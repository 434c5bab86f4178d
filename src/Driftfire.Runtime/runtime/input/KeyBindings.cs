using System.Globalization;

namespace Driftfire.Runtime;

/// <summary>
/// The keyboard and mouse side of the input configuration: which keys (mouse buttons are keys
/// too, <see cref="KeyCode.Mouse0"/> to <see cref="KeyCode.Mouse2"/>) hold each named binding,
/// two at most each, and whether mouse look up and down is inverted. The desktop backend builds
/// the named axes ("Horizontal", "Vertical" from their "+" and "-" bindings) and buttons from it;
/// a key holds one binding at most. Kept in <see cref="FileName"/> in the data folder.
/// </summary>
public sealed class KeyBindings
{
    public const string FileName = "keybindings.txt";
    private const string Header = "# Driftfire keyboard and mouse bindings: NAME=KEY,KEY";
    private const string InvertMouseYName = "InvertMouseY";
    public const int Slots = 2;

    public const string FlyForward = Axes.Vertical + "+";
    public const string FlyBack = Axes.Vertical + "-";
    public const string FlyLeft = Axes.Horizontal + "-";
    public const string FlyRight = Axes.Horizontal + "+";
    public const string Fire = Buttons.Fire;
    public const string SwitchWeapons = Buttons.SwitchWeapons;
    public const string Pause = "Pause";
    public const string LevelView = "LevelView";
    public const string SlowMotion = "SlowMotion";
    public const string PhotoMode = "PhotoMode";
    /// <summary>The free camera's up and down, in photo mode and the instant replay.</summary>
    public const string PhotoUp = "PhotoUp";
    public const string PhotoDown = "PhotoDown";
    public const string SaveReplay = "SaveReplay";
    public const string PlayReplay = "PlayReplay";
    public const string FreeAmmo = "FreeAmmo";

    private static readonly (string name, KeyCode first, KeyCode second)[] Defaults =
    {
        (FlyForward, KeyCode.W, KeyCode.UpArrow),
        (FlyBack, KeyCode.S, KeyCode.DownArrow),
        (FlyLeft, KeyCode.A, KeyCode.LeftArrow),
        (FlyRight, KeyCode.D, KeyCode.RightArrow),
        (Fire, KeyCode.Mouse0, KeyCode.None),
        (SwitchWeapons, KeyCode.Mouse1, KeyCode.None),
        (Pause, KeyCode.Escape, KeyCode.None),
        (LevelView, KeyCode.L, KeyCode.None),
        (SlowMotion, KeyCode.T, KeyCode.None),
        (PhotoMode, KeyCode.P, KeyCode.None),
        (PhotoUp, KeyCode.E, KeyCode.None),
        (PhotoDown, KeyCode.Q, KeyCode.None),
        (SaveReplay, KeyCode.F9, KeyCode.None),
        (PlayReplay, KeyCode.F10, KeyCode.None),
        (FreeAmmo, KeyCode.V, KeyCode.None),
    };

    private readonly Dictionary<string, KeyCode[]> keys = new(StringComparer.Ordinal);

    public KeyBindings() => ResetToDefaults();

    /// <summary>The binding names in their fixed order.</summary>
    public static IEnumerable<string> Names => Defaults.Select(d => d.name);

    public bool InvertMouseY { get; set; }

    /// <summary>The key in a binding's slot (0 or 1); <see cref="KeyCode.None"/> when the slot is empty.</summary>
    public KeyCode Key(string name, int slot) => keys.TryGetValue(name, out var k) && (uint)slot < Slots ? k[slot] : KeyCode.None;

    /// <summary>The keys that hold the binding, empty slots left out.</summary>
    public IEnumerable<KeyCode> KeysOf(string name) =>
        keys.TryGetValue(name, out var k) ? k.Where(c => c != KeyCode.None) : Enumerable.Empty<KeyCode>();

    /// <summary>The binding and slot that hold the key; null when none does (or for <see cref="KeyCode.None"/>).</summary>
    public (string Name, int Slot)? HolderOf(KeyCode key)
    {
        if (key == KeyCode.None) return null;
        foreach (var name in Names)
            for (int i = 0; i < Slots; i++)
                if (keys[name][i] == key) return (name, i);
        return null;
    }

    /// <summary>Puts the key in the slot, first taking it away from any binding that had it.</summary>
    public void Bind(string name, int slot, KeyCode key)
    {
        if (!keys.TryGetValue(name, out var slots)) throw new ArgumentException($"there is no key binding '{name}'", nameof(name));
        if ((uint)slot >= Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        if (key != KeyCode.None)
            foreach (var other in keys.Values)
                for (int i = 0; i < Slots; i++)
                    if (other[i] == key) other[i] = KeyCode.None;
        slots[slot] = key;
    }

    public void ResetToDefaults()
    {
        keys.Clear();
        foreach (var (name, first, second) in Defaults) keys[name] = new[] { first, second };
        InvertMouseY = false;
    }

    public IEnumerable<string> Format()
    {
        yield return Header;
        foreach (var name in Names)
            yield return name + "=" + string.Join(",", keys[name].Select(k => k == KeyCode.None ? "" : k.ToString()));
        yield return InvertMouseYName + "=" + (InvertMouseY ? "True" : "False");
    }

    /// <summary>
    /// Reads the lines over the defaults. A line that names no binding or no key is skipped with a
    /// warning; the rest of the file still counts. Returns how many lines were skipped.
    /// </summary>
    public int Read(IEnumerable<string> lines, GameLog? log = null)
    {
        ResetToDefaults();
        int skipped = 0, number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (!TryReadLine(line, out var problem))
            {
                skipped++;
                log?.Warning($"{FileName} line {number.ToString(CultureInfo.InvariantCulture)} skipped: {problem}");
            }
        }
        return skipped;
    }

    private bool TryReadLine(string line, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        problem = null;
        int eq = line.IndexOf('=');
        if (eq <= 0) { problem = "not NAME=KEY,KEY"; return false; }
        var name = line[..eq].Trim();
        var value = line[(eq + 1)..].Trim();
        if (name == InvertMouseYName)
        {
            if (!bool.TryParse(value, out var invert)) { problem = $"'{value}' is not True or False"; return false; }
            InvertMouseY = invert;
            return true;
        }
        if (!keys.ContainsKey(name)) { problem = $"there is no binding '{name}'"; return false; }
        var parts = value.Split(',');
        if (parts.Length > Slots) { problem = $"at most {Slots} keys per binding"; return false; }
        var read = new KeyCode[Slots];
        for (int i = 0; i < parts.Length; i++)
        {
            var text = parts[i].Trim();
            if (text.Length == 0) continue;
            // Names only: a number would let a hand-edited file bind codes the game has no key for.
            if (!char.IsAsciiLetter(text[0]) || !Enum.TryParse(text, ignoreCase: false, out KeyCode key) || !Enum.IsDefined(key) || key == KeyCode.None)
            { problem = $"'{text}' is not a key name"; return false; }
            read[i] = key;
        }
        for (int i = 0; i < Slots; i++) Bind(name, i, read[i]);
        return true;
    }

    private string? loadNote;

    /// <summary>A line for the player when the file could not be read whole at start; null when it read cleanly. Given once.</summary>
    public string? TakeLoadNote()
    {
        var note = loadNote;
        loadNote = null;
        return note;
    }

    /// <summary>
    /// Loads the file from the data folder; a missing or unreadable file leaves the defaults. A file
    /// with lines that could not be read is copied aside, then written again with what was read.
    /// </summary>
    public void Load(GameFiles files, GameLog log)
    {
        if (!files.Exists(FileName)) return;
        try
        {
            if (Read(files.ReadLines(FileName), log) == 0) return;
            var kept = files.CopyAside(FileName);
            log.Warning($"Key bindings {files.PathOf(FileName)}: unreadable lines were skipped; the original is copied to {kept}");
            loadNote = $"Some key bindings could not be read and went back to their default keys. The old file is copied to {kept}";
            // With the original in its copy, the file is written clean, so the next start says nothing.
            if (File.Exists(kept)) Save(files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Key bindings {files.PathOf(FileName)} could not be read ({e.Message}); using the default keys");
            loadNote = $"The key bindings could not be read ({e.Message}), so every key went back to its default.";
            ResetToDefaults();
        }
    }

    public void Save(GameFiles files) => files.WriteLines(FileName, Format());
}
