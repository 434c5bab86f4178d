namespace Driftfire.Runtime;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The runtime's log: every line goes to standard error and, once a file is attached, to the
/// log file in the data folder. Tests read <see cref="Lines"/>.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly List<(LogLevel level, string text)> lines = new();
    private TextWriter? file;

    public GameLog(bool echoToStandardError = true) { EchoToStandardError = echoToStandardError; }

    public bool EchoToStandardError { get; set; }
    public IReadOnlyList<(LogLevel level, string text)> Lines => lines;

    /// <summary>How many lines the log keeps in memory for tests and the overlay; older ones drop.</summary>
    public int MemoryLimit { get; set; } = 2000;

    /// <summary>How many runs' logs are kept: the file itself and, before it, NAME.1.log, NAME.2.log, …</summary>
    public const int KeptRuns = 5;

    /// <summary>Starts a fresh log file; the logs of the last few runs move one place down instead of being lost.</summary>
    public void AttachFile(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        file?.Dispose();
        KeepEarlierRuns(path);
        file = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public int Count(LogLevel level) { lock (lines) return lines.Count(l => l.level == level); }
    public bool Contains(LogLevel level, string fragment) { lock (lines) return lines.Any(l => l.level == level && l.text.Contains(fragment, StringComparison.Ordinal)); }

    /// <summary>Safe from any thread: the settings store's background saves report here too.</summary>
    public void Write(LogLevel level, string text)
    {
        string line = $"[{level.ToString().ToLowerInvariant()}] {text}";
        lock (lines)
        {
            if (lines.Count >= MemoryLimit) lines.RemoveAt(0);
            lines.Add((level, text));
            if (EchoToStandardError) Console.Error.WriteLine(line);
            try { file?.WriteLine(line); }
            catch (IOException) { file = null; }
        }
    }

    public void Dispose() => file?.Dispose();

    private static string Earlier(string path, int runsBack) =>
        System.IO.Path.ChangeExtension(path, null) + $".{runsBack}" + System.IO.Path.GetExtension(path);

    private static void KeepEarlierRuns(string path)
    {
        try
        {
            File.Delete(Earlier(path, KeptRuns - 1));
            for (int back = KeptRuns - 2; back >= 1; back--)
                if (File.Exists(Earlier(path, back))) File.Move(Earlier(path, back), Earlier(path, back + 1));
            if (File.Exists(path)) File.Move(path, Earlier(path, 1));
        }
        // Another copy of the game holding its log open must not stop this one from starting.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
