using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>
/// What must hold before the game starts, each told as one line instead of a crash: a data folder
/// the game can write to. Paths are shown with control characters escaped so the line stays one line.
/// </summary>
public static class StartupChecks
{
    /// <summary>Null when <paramref name="folder"/> (from --data-dir, the environment or the per-user default) can be used.</summary>
    public static string? DataFolder(string? commandLine, out string? folder)
    {
        folder = null;
        var source = commandLine != null ? "given by --data-dir"
            : !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Runtime.DataFolder.EnvironmentVariable)) ? $"given by {Runtime.DataFolder.EnvironmentVariable}"
            : "the per-user data folder";
        string resolved;
        try { resolved = Runtime.DataFolder.Resolve(commandLine); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the data folder {Shown(commandLine ?? Environment.GetEnvironmentVariable(Runtime.DataFolder.EnvironmentVariable))} ({source}) is not a usable path. Name a folder the game may write to with --data-dir DIR.";
        }
        if (Runtime.DataFolder.Problem(resolved) is { } why)
            return $"cannot keep the game's data in {Shown(resolved)} ({source}): {why}. Name a folder the game may write to with --data-dir DIR.";
        folder = resolved;
        return null;
    }

    internal static string Shown(string? path) =>
        path == null ? "''" : "'" + string.Concat(path.Select(c => char.IsControl(c) ? $"\\x{(int)c:X2}" : c.ToString())) + "'";
}
