using System.Diagnostics;

namespace Driftfire.Runtime;

/// <summary>
/// The persistent store of named integers and floats, kept in one file in the data folder.
/// Writes change the store at once; <see cref="Save"/> writes the file atomically under a lock, so
/// a crash in the middle of a save keeps what was saved before and a second game on the same folder
/// keeps its keys: each save first takes in what the file holds for every key this game has not
/// changed, and so do reads once the file has changed on disk. A save that fails (a full disk, a folder where the file should be) never throws: the
/// values stay in memory, one warning is logged, and the next save tries again. A file that is not
/// a settings file at all is moved aside; a bad line in one is skipped with a warning.
/// <see cref="SaveQuickly"/> is the save for the middle of play: the change is in this game's
/// journal beside the file before it returns, and the full save runs on a background thread.
/// </summary>
public sealed partial class StoredSettings
{
    public const string FileName = "settings.txt";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    /// <summary>Keys written since the last successful save, with the number of their latest write: these win over the file when saving.</summary>
    private readonly Dictionary<string, long> changed = new(StringComparer.Ordinal);
    private long writes;
    /// <summary>Guards the values: the background save reads and merges them while the game plays.</summary>
    private readonly object gate = new();
    /// <summary>One save at a time, whichever thread asked for it.</summary>
    private readonly object saving = new();
    private readonly GameLog log;
    private bool saveFailing;
    /// <summary>The file as this game last read or wrote it, to notice a save by another game.</summary>
    private (DateTime written, long length) fileSeen;
    private long nextRefresh;

    public StoredSettings(string folder, GameLog log)
    {
        this.log = log;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>A store kept in memory only, for tests that need no file.</summary>
    public static StoredSettings InMemory(GameLog log) => new(log);

    private StoredSettings(GameLog log) { this.log = log; }

    public string? FilePath { get; }

    private string? loadNote;
    private const int MaxBadLinesLogged = 20;

    /// <summary>
    /// A line for the player when the file could not be read whole at start (which settings went
    /// back to their defaults, where the original was kept); null when it read cleanly. Given once:
    /// the menu that shows it takes it.
    /// </summary>
    public string? TakeLoadNote()
    {
        var note = loadNote;
        loadNote = null;
        return note;
    }

    /// <summary>Runs between writing the temporary file and renaming it; tests use it to simulate a crash.</summary>
    internal Action? BeforeCommit;

    /// <summary>How long a save waits for another game holding the file before it gives up until the next save.</summary>
    internal TimeSpan LockWait { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>How often a read looks whether another game on the folder has saved since.</summary>
    internal TimeSpan RefreshInterval { get; set; } = TimeSpan.FromSeconds(1);

    public int GetInt(string key, int defaultValue)
    {
        RefreshIfSavedElsewhere();
        lock (gate) return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        RefreshIfSavedElsewhere();
        lock (gate) return floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        RefreshIfSavedElsewhere();
        lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key);
    }

    /// <summary>Every stored value, in key order (a session recording keeps the settings a run started with).</summary>
    public IEnumerable<(string key, int? intValue, float? floatValue)> Entries()
    {
        lock (gate)
            return ints.Select(p => (p.Key, (int?)p.Value, (float?)null))
                .Concat(floats.Select(p => (p.Key, (int?)null, (float?)p.Value)))
                .OrderBy(e => e.Key, StringComparer.Ordinal)
                .ToList();
    }

    /// <summary>Any text but the empty one is a key; spaces and other characters the file cannot hold are encoded there.</summary>
    public void SetInt(string key, int value)
    {
        CheckKey(key);
        lock (gate)
        {
            floats.Remove(key);
            ints[key] = value;
            changed[key] = ++writes;
        }
    }

    public void SetFloat(string key, float value)
    {
        CheckKey(key);
        lock (gate)
        {
            ints.Remove(key);
            floats[key] = value;
            changed[key] = ++writes;
        }
    }

    /// <summary>
    /// Writes the store to its file; false when that failed (logged once until a save succeeds again).
    /// The values stay in memory either way.
    /// </summary>
    public bool Save()
    {
        if (FilePath == null) return true;
        lock (saving)
        {
            try
            {
                Dictionary<string, long> saved;
                using (var held = SettingsFileLock.Take(FilePath + ".lock", LockWait))
                {
                    if (held == null) throw new IOException("another game is saving settings in the same folder");
                    var onDisk = ReadFile();
                    string content;
                    lock (gate)
                    {
                        TakeInUnchangedKeys(onDisk);
                        content = SettingsFileFormat.Format(ints, floats);
                        saved = new Dictionary<string, long>(changed, StringComparer.Ordinal);
                    }
                    AtomicFile.Write(FilePath, content, BeforeCommit);
                }
                var stamp = FileStamp();
                lock (gate)
                {
                    // A key written again while the file was being written stays changed for the next save.
                    foreach (var (key, write) in saved)
                        if (changed.TryGetValue(key, out var latest) && latest == write) changed.Remove(key);
                    fileSeen = stamp;
                    journal?.Replace(JournalLines());
                }
                if (saveFailing) log.Info($"Stored settings saved to {FilePath} again");
                saveFailing = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!saveFailing)
                    log.Warning($"Stored settings could not be saved to {FilePath} ({e.Message}); they are kept for this session and saved again at the next change");
                saveFailing = true;
                return false;
            }
        }
    }

    /// <summary>
    /// A second game on the folder may have saved a better high score since: reads take in what the
    /// file now holds for every key this game has not changed, looking at most once a second.
    /// </summary>
    private void RefreshIfSavedElsewhere()
    {
        if (FilePath == null) return;
        long now = Stopwatch.GetTimestamp();
        if (now < nextRefresh) return;
        nextRefresh = now + (long)(RefreshInterval.TotalSeconds * Stopwatch.Frequency);
        try
        {
            var stamp = FileStamp();
            lock (gate) if (stamp == fileSeen || stamp.length == 0) return;
            var onDisk = ReadFile();
            lock (gate)
            {
                TakeInUnchangedKeys(onDisk);
                fileSeen = stamp;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Only a store kept in a file checks it.
    private (DateTime written, long length) FileStamp()
    {
        var info = new FileInfo(FilePath!);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
    }

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("a stored setting needs a key that is not empty", nameof(key));
    }

    private SettingsFileFormat.Read? ReadFile() =>
        File.Exists(FilePath) ? SettingsFileFormat.Parse(File.ReadAllLines(FilePath)) : null;

    /// <summary>Another game on this folder may have saved keys since: those this game has not changed take the file's values.</summary>
    private void TakeInUnchangedKeys(SettingsFileFormat.Read? read)
    {
        if (read is not { HasHeader: true }) return;
        foreach (var (key, value) in read.Ints)
            if (!changed.ContainsKey(key)) { floats.Remove(key); ints[key] = value; }
        foreach (var (key, value) in read.Floats)
            if (!changed.ContainsKey(key)) { ints.Remove(key); floats[key] = value; }
    }

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            log.Warning($"Stored settings cannot be read: {FilePath} is a folder; starting from defaults");
            return;
        }
        RemoveLeftoverTemporaryFiles();
        bool damaged = LoadFile();
        TakeInJournals();
        // The original is kept in its copy: the file is written clean at once, so the next start
        // neither copies it again nor tells the player again.
        if (damaged) Save();
    }

    /// <summary>Reads the file; true when it had lines that could not be read and a copy of it was made.</summary>
    private bool LoadFile()
    {
        if (!File.Exists(FilePath)) return false;
        SettingsFileFormat.Read read;
        try { read = SettingsFileFormat.Parse(File.ReadAllLines(FilePath)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Stored settings file {FilePath} could not be read ({e.Message}); starting from defaults");
            loadNote = $"The settings file could not be read ({e.Message}), so every setting went back to its default.";
            return false;
        }
        if (!read.HasHeader)
        {
            var aside = SetAside(move: true);
            log.Warning($"Stored settings file {FilePath} could not be read (it is not a settings file); moved aside to {aside}, starting from defaults");
            loadNote = $"The settings file could not be read, so every setting went back to its default. The old file is moved to {aside}";
            return false;
        }
        foreach (var (key, value) in read.Ints) ints[key] = value;
        foreach (var (key, value) in read.Floats) floats[key] = value;
        fileSeen = FileStamp();
        if (read.BadLines.Count == 0) return false;
        var kept = SetAside(move: false);
        // Each skipped line is named, up to a screenful: a file of garbage must not flood the log.
        foreach (var line in read.BadLines.Take(MaxBadLinesLogged))
            log.Warning($"Stored settings file {FilePath}: skipped unreadable {line}");
        log.Warning($"Stored settings file {FilePath}: skipped {read.BadLines.Count} unreadable line(s); the other settings are kept, the original is copied to {kept}");
        loadNote = $"Some settings could not be read and went back to their defaults; the rest are kept. The old file is copied to {kept}";
        // Without a copy the damaged file stays as it is, the only record of what it held.
        return File.Exists(kept);
    }

    /// <summary>Temporary files of saves cut short by a crash; only while holding the lock, so no running save loses its file.</summary>
    private void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            using var held = SettingsFileLock.Take(FilePath + ".lock", TimeSpan.Zero);
            if (held == null) return;
            foreach (var temp in Directory.GetFiles(Path.GetDirectoryName(FilePath)!, FileName + "*" + AtomicFile.TemporarySuffix))
                File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private string SetAside(bool move) => UnreadableFile.SetAside(FilePath!, move);
}
