namespace Driftfire.Runtime;

/// <summary>
/// Whole-file text access inside the data folder. Names are plain file names: anything that
/// would reach outside the folder is refused, so data from a file or a device name can never
/// point the game at another path.
/// </summary>
public sealed class GameFiles
{
    public GameFiles(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>The full path of a file in the data folder.</summary>
    public string PathOf(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return Path.Combine(Folder, fileName);
    }

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>The most a file of the data folder may hold: the game's own files are a few lines.</summary>
    public const int MaxReadBytes = 64 * 1024;

    /// <summary>
    /// The file's lines ("\n", "\r\n" or "\r" ends one). Only a file that reports its size is opened:
    /// a FIFO, a device or a socket under the file's name reports none and reads as empty, so no
    /// read can wait for a writer or run on without end. A file larger than <see cref="MaxReadBytes"/>
    /// is refused with an <see cref="IOException"/>.
    /// </summary>
    public string[] ReadLines(string fileName) => ReadLinesAt(PathOf(fileName));

    /// <summary>
    /// Reads a file the game itself was told to read (a path from its own data or code, never one built
    /// from outside input such as a device name), by the same rules as <see cref="ReadLines"/>.
    /// </summary>
    public string[] ReadLinesAt(string path)
    {
        path = Path.GetFullPath(path);
        long size = new FileInfo(path).Length;
        if (size == 0) return Array.Empty<string>();
        if (size > MaxReadBytes) throw new IOException($"{size} bytes is too large for this file (at most {MaxReadBytes})");
        var buffer = new byte[MaxReadBytes + 1];
        int read = 0;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1))
            for (int n; read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0;) read += n;
        if (read > MaxReadBytes) throw new IOException($"the file grew past {MaxReadBytes} bytes while it was read");
        var lines = new List<string>();
        using var reader = new StringReader(new System.Text.UTF8Encoding(false).GetString(buffer, 0, read).TrimStart('\uFEFF'));
        for (string? line; (line = reader.ReadLine()) != null;) lines.Add(line);
        return lines.ToArray();
    }

    /// <summary>Copies a file that could not be read whole aside; returns where the copy went (or why it could not be made).</summary>
    public string CopyAside(string fileName) => UnreadableFile.SetAside(PathOf(fileName), move: false);

    /// <summary>Writes the whole file at once, through a temporary file, so a crash never leaves half of it.</summary>
    public void WriteLines(string fileName, IEnumerable<string> lines)
    {
        var path = PathOf(fileName);
        AtomicFile.Write(path, string.Join("\n", lines) + "\n");
    }
}

internal static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Temporary file (named for this process, so two games never write the same one), flushed to
    /// disk, then renamed over the target. When any of it fails the temporary file is removed.
    /// </summary>
    public static void Write(string path, string content, Action? beforeRename = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = $"{path}.{Environment.ProcessId}{TemporarySuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(content);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
