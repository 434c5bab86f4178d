using System.Globalization;

namespace Driftfire.Runtime;

/// <summary>
/// The persistent store of named integers and floats, kept in one file in the data folder.
/// Writes change the store at once; <see cref="Save"/> writes the file atomically, so a crash in
/// the middle of a save keeps what was saved before. A file that cannot be read is moved aside,
/// reported as a warning, and the store starts empty (every read then gives its default).
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.txt";
    private const string Header = "# Driftfire stored settings";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly GameLog log;

    public StoredSettings(string folder, GameLog log)
    {
        this.log = log;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>A store kept in memory only, for tests that need no file.</summary>
    public static StoredSettings InMemory(GameLog log) => new(log);

    private StoredSettings(GameLog log) { this.log = log; }

    public string FilePath { get; }

    /// <summary>Runs between writing the temporary file and renaming it; tests use it to simulate a crash.</summary>
    internal Action BeforeCommit;

    public int GetInt(string key, int defaultValue) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    /// <summary>Every stored value, in key order (a session recording keeps the settings a run started with).</summary>
    public IEnumerable<(string key, int? intValue, float? floatValue)> Entries() =>
        ints.Select(p => (p.Key, (int?)p.Value, (float?)null))
            .Concat(floats.Select(p => (p.Key, (int?)null, (float?)p.Value)))
            .OrderBy(e => e.Key, StringComparer.Ordinal);

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        ints.Remove(key);
        floats[key] = value;
    }

    public void Save()
    {
        if (FilePath == null) return;
        var lines = new List<string> { Header };
        foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) lines.Add($"int {k} {v.ToString(CultureInfo.InvariantCulture)}");
        foreach (var (k, v) in floats.OrderBy(p => p.Key, StringComparer.Ordinal)) lines.Add($"float {k} {v.ToString("R", CultureInfo.InvariantCulture)}");
        AtomicFile.Write(FilePath, string.Join("\n", lines) + "\n", BeforeCommit);
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var lines = File.ReadAllLines(FilePath);
            if (lines.Length == 0 || lines[0] != Header) throw new FormatException("missing header line");
            for (int i = 1; i < lines.Length; i++)
            {
                var line = lines[i];
                if (line.Length == 0) continue;
                var parts = line.Split(' ');
                if (parts.Length != 3) throw new FormatException($"line {i + 1} is not 'type key value'");
                switch (parts[0])
                {
                    case "int": ints[parts[1]] = int.Parse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture); break;
                    case "float": floats[parts[1]] = float.Parse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture); break;
                    default: throw new FormatException($"line {i + 1} has unknown type '{parts[0]}'");
                }
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or IOException or UnauthorizedAccessException)
        {
            ints.Clear();
            floats.Clear();
            var aside = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (IOException) { aside = "(could not be moved)"; }
            log.Warning($"Stored settings file {FilePath} could not be read ({e.Message}); moved aside to {aside}, starting from defaults");
        }
    }
}
