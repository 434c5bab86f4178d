using System.Globalization;
using System.Text;

namespace Driftfire.Runtime;

/// <summary>The save made in the middle of play (a new high score): journal now, full save in the background.</summary>
public sealed partial class StoredSettings
{
    private SettingsJournal? journal;
    private Thread? saver;
    private readonly object quickSaves = new();
    private long quickSavesAsked;
    private long quickSavesDone;
    private static readonly TimeSpan IdleSaverLife = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Saves without making the frame wait for the disk. Before it returns, every changed key is in
    /// this game's journal beside the settings file (one short write, so a crash or a kill of the game
    /// right after loses nothing: the next start takes it in); the full save then runs on a background
    /// thread with everything <see cref="Save"/> guarantees, its failures logged the same way.
    /// </summary>
    public void SaveQuickly()
    {
        if (FilePath == null) return;
        lock (gate)
        {
            journal ??= new SettingsJournal(FilePath);
            journal.Append(JournalLines());
        }
        lock (quickSaves)
        {
            quickSavesAsked++;
            if (saver == null)
            {
                saver = new Thread(SaveInBackground) { IsBackground = true, Name = "Driftfire settings saver" };
                saver.Start();
            }
            Monitor.PulseAll(quickSaves);
        }
    }

    /// <summary>Waits until the saves asked for so far have run (tests, and the game before it exits).</summary>
    public void WaitForQuickSaves()
    {
        lock (quickSaves)
        {
            long asked = quickSavesAsked;
            while (quickSavesDone < asked) Monitor.Wait(quickSaves);
        }
    }

    /// <summary>
    /// The last save of a game that exits cleanly: waits for the saves under way, saves whatever is
    /// still unsaved, and once the file holds it all removes this game's journal, so only a game
    /// that really ended before saving leaves one behind. When that save fails the journal stays,
    /// and the next start takes it in.
    /// </summary>
    public void SaveBeforeExit()
    {
        WaitForQuickSaves();
        if (FilePath == null) return;
        bool unsaved;
        lock (gate) unsaved = changed.Count > 0;
        bool saved = !unsaved || Save();
        lock (gate)
        {
            journal?.Close(keepFile: !saved || changed.Count > 0);
            journal = null;
        }
    }

    private void SaveInBackground()
    {
        while (true)
        {
            long asked;
            lock (quickSaves)
            {
                // A saver with nothing to do for a while ends; the next quick save starts another.
                while (quickSavesDone == quickSavesAsked)
                    if (!Monitor.Wait(quickSaves, IdleSaverLife) && quickSavesDone == quickSavesAsked) { saver = null; return; }
                asked = quickSavesAsked;
            }
            // Several quick saves asked while one ran are one save: it writes every change made so far.
            try { Save(); }
            catch (Exception e) { log.Error($"Stored settings: the background save failed ({e.GetType().Name}: {e.Message})"); }
            lock (quickSaves)
            {
                quickSavesDone = asked;
                Monitor.PulseAll(quickSaves);
            }
        }
    }

    /// <summary>The changed keys as settings-file lines (under the gate).</summary>
    private string JournalLines()
    {
        var text = new StringBuilder();
        foreach (var key in changed.Keys.Order(StringComparer.Ordinal))
        {
            if (ints.TryGetValue(key, out var i))
                text.Append("int ").Append(SettingsFileFormat.EncodeKey(key)).Append(' ').Append(i.ToString(CultureInfo.InvariantCulture)).Append('\n');
            else if (floats.TryGetValue(key, out var f))
                text.Append("float ").Append(SettingsFileFormat.EncodeKey(key)).Append(' ').Append(f.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// At start: what other games' journals hold is newer than the file. A running game's journal is
    /// only read (it saves it itself); one left by a game that ended before its save is taken in as
    /// changed, saved, and removed.
    /// </summary>
    private void TakeInJournals()
    {
        var settingsPath = FilePath!; // a store kept in memory has no journals
        var probe = new SettingsJournal(settingsPath);
        var left = new List<string>();
        foreach (var (path, running) in probe.Others(settingsPath))
        {
            SettingsFileFormat.Read read;
            try { read = SettingsFileFormat.Parse(File.ReadAllLines(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (!running) left.Add(path);
            if (!read.HasHeader) continue;
            foreach (var (key, value) in read.Ints)
            {
                floats.Remove(key);
                ints[key] = value;
                if (!running) changed[key] = ++writes;
            }
            foreach (var (key, value) in read.Floats)
            {
                ints.Remove(key);
                floats[key] = value;
                if (!running) changed[key] = ++writes;
            }
        }
        if (left.Count == 0) return;
        if (changed.Count > 0 && !Save()) return;
        foreach (var path in left)
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        log.Info($"Stored settings: took in {left.Count} journal(s) of an earlier game that ended before saving");
    }
}
