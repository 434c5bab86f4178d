using System.Diagnostics;
using System.Text;

namespace Driftfire.Runtime;

/// <summary>
/// One game's journal beside the stored settings file ("settings.txt.PID-N.journal"): the keys it
/// changed and has not yet saved, in the settings file's own format. Appending is one write to a
/// file kept open, a few microseconds, and the values are then in the file system, so a crash or a
/// kill of the game cannot lose them; the full save (locked, merged, replaced atomically and flushed
/// to the device) follows on a background thread, after which the journal holds only what changed
/// since. A game that exits cleanly removes its journal once the file holds everything; at start the
/// journals left by games that are no longer running are taken in and removed.
/// </summary>
internal sealed class SettingsJournal
{
    public const string Suffix = ".journal";
    private static int instances;

    private readonly string path;
    private FileStream? stream;

    public SettingsJournal(string settingsPath)
    {
        path = $"{settingsPath}.{Environment.ProcessId}-{Interlocked.Increment(ref instances)}{Suffix}";
    }

    /// <summary>Appends the lines; false when the journal cannot be written (the full save still follows).</summary>
    public bool Append(string lines)
    {
        try
        {
            stream ??= Open();
            stream.Write(Encoding.UTF8.GetBytes(lines));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Close(); return false; }
    }

    /// <summary>After a save: the journal holds only what is still unsaved.</summary>
    public void Replace(string lines)
    {
        if (stream == null) return;
        try
        {
            stream.SetLength(0);
            stream.Position = 0;
            stream.Write(Encoding.UTF8.GetBytes(SettingsFileFormat.Header + "\n" + lines));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Close(); }
    }

    /// <summary>Closes the journal; its file goes too unless <paramref name="keepFile"/> (it still holds what a later start must take in).</summary>
    public void Close(bool keepFile)
    {
        Close();
        if (keepFile) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private FileStream Open()
    {
        // Unbuffered, so every append reaches the file system at once.
        var s = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0);
        s.Write(Encoding.UTF8.GetBytes(SettingsFileFormat.Header + "\n"));
        return s;
    }

    private void Close()
    {
        try { stream?.Dispose(); } catch (IOException) { }
        stream = null;
    }

    /// <summary>The journals in the folder other than this one, oldest first, with whether their game still runs.</summary>
    public IEnumerable<(string path, bool ownerRunning)> Others(string settingsPath)
    {
        var folder = Path.GetDirectoryName(settingsPath)!;
        var prefix = Path.GetFileName(settingsPath) + ".";
        string[] found;
        try { found = Directory.GetFiles(folder, prefix + "*" + Suffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { yield break; }
        foreach (var file in found.Where(f => f != path).OrderBy(f => new FileInfo(f).LastWriteTimeUtc))
            yield return (file, OwnerRunning(Path.GetFileName(file)[prefix.Length..^Suffix.Length]));
    }

    private static bool OwnerRunning(string owner)
    {
        int dash = owner.IndexOf('-');
        if (dash <= 0 || !int.TryParse(owner[..dash], out int pid)) return false;
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }
}
