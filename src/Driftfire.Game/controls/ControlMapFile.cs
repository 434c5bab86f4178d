using System.Globalization;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The control map file: one text file per gamepad in the data folder, named after the
/// connected joysticks, one "Name=keyCode,axis,invert,scaler" line per control in table order.
/// Both the in-game reader and the controls screen go through here, so they always agree on
/// the file and its format.
/// </summary>
public static class ControlMapFile
{
    /// <summary>A stem shorter than this means that no joystick is attached.</summary>
    public const int MinimumStemLength = 4;

    public const string Extension = ".ini";

    /// <summary>The ASCII letters and digits of every reported joystick name, in order, run together.</summary>
    public static string StemOf(IEnumerable<string> joystickNames)
    {
        var stem = new System.Text.StringBuilder();
        if (joystickNames == null) return "";
        foreach (var name in joystickNames)
        {
            if (name == null) continue;
            foreach (var c in name)
                if (char.IsAsciiLetterOrDigit(c)) stem.Append(c);
        }
        return stem.ToString();
    }

    /// <summary>The stem of the attached joystick, or null when the names make none long enough.</summary>
    public static string AttachedStem(IEnumerable<string> joystickNames)
    {
        var stem = StemOf(joystickNames);
        return stem.Length >= MinimumStemLength ? stem : null;
    }

    public static string FileNameOf(string stem) => stem + Extension;

    /// <summary>
    /// Reads the file into the table. A missing file changes nothing (false); bad lines are
    /// skipped; a file that exists but cannot be read (or is no small text file, see
    /// <see cref="GameFiles.ReadLines"/>) is reported and changes nothing.
    /// </summary>
    public static bool Load(GameFiles files, string fileName, ControlTable table, GameLog log)
    {
        if (string.IsNullOrEmpty(fileName) || !files.Exists(fileName)) return false;
        string[] lines;
        try { lines = files.ReadLines(fileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Control map {files.PathOf(fileName)} could not be read ({e.Message}); keeping the current bindings");
            return false;
        }
        Read(lines, table);
        return true;
    }

    /// <summary>
    /// Reads the map at a path the game was told (a plain name means the data folder): that very file,
    /// never one of the same name elsewhere. A path to no file is reported and changes nothing.
    /// </summary>
    public static bool LoadPath(GameFiles files, string path, ControlTable table, GameLog log)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (path == Path.GetFileName(path)) return Load(files, path, table, log);
        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            log.Warning($"Control map {full} does not exist; keeping the current bindings");
            return false;
        }
        string[] lines;
        try { lines = files.ReadLinesAt(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Control map {full} could not be read ({e.Message}); keeping the current bindings");
            return false;
        }
        Read(lines, table);
        return true;
    }

    /// <summary>Writes the whole table, replacing the file.</summary>
    public static void Save(GameFiles files, string fileName, ControlTable table) =>
        files.WriteLines(fileName, Format(table));

    /// <summary>Applies every line in order; later lines for a control override earlier ones.</summary>
    public static void Read(IEnumerable<string> lines, ControlTable table)
    {
        foreach (var line in lines) ReadLine(line, table);
    }

    /// <summary>Applies one line to the table; false when the line was skipped.</summary>
    public static bool ReadLine(string line, ControlTable table)
    {
        if (line == null) return false;
        var sides = line.Split('=');
        if (sides.Length != 2) return false;
        if (!table.TryGetValue(sides[0], out var current)) return false;
        var fields = sides[1].Split(',');
        if (fields.Length != 4) return false;
        if (!StrictNumber.TryInt(fields[0], out var keyCode)) return false;
        var axis = fields[1];
        bool invert = fields[2].Contains("True", StringComparison.Ordinal);
        // A hand-edited "NaN" or "Infinity" would poison every value the control gives.
        if (!StrictNumber.TryFloat(fields[3], out var scaler)) return false;
        table[sides[0]] = new ButtonInfo(current.type, keyCode, axis, invert, scaler);
        return true;
    }

    public static IEnumerable<string> Format(ControlTable table)
    {
        foreach (var name in table.Names) yield return FormatLine(name, table[name]);
    }

    public static string FormatLine(string name, ButtonInfo info) =>
        string.Concat(
            name, "=",
            info.buttonKeyCode.ToString(CultureInfo.InvariantCulture), ",",
            info.joystickAxis, ",",
            info.invertAxis ? "True" : "False", ",",
            info.scaler.ToString(CultureInfo.InvariantCulture));
}
