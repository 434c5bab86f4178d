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

    public string[] ReadLines(string fileName) => File.ReadAllLines(PathOf(fileName));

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
    public static void Write(string path, string content, Action beforeRename = null)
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
