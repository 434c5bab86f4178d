namespace Driftfire.Runtime;

/// <summary>
/// The persistent data folder: per user, overridable by the command line (--data-dir) or the
/// DRIFTFIRE_DATA_DIR environment variable so tests and portable installs use their own.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "DRIFTFIRE_DATA_DIR";

    /// <summary>The folder to use; <paramref name="commandLineOverride"/> wins when it is given.</summary>
    public static string Resolve(string? commandLineOverride = null) => Resolve(commandLineOverride, Environment.GetEnvironmentVariable);

    public static string Resolve(string? commandLineOverride, Func<string, string?> environment)
    {
        if (commandLineOverride != null) return Path.GetFullPath(commandLineOverride);
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Driftfire");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Driftfire");
        // The XDG rule: a relative XDG_DATA_HOME is ignored, as if it were not set.
        var xdg = environment("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "share") : xdg, "driftfire");
    }

    /// <summary>
    /// Why the game cannot keep its data in <paramref name="folder"/> (creating it when missing), or
    /// null when it can: the folder must be a folder, and the game must be able to write a file in it.
    /// </summary>
    public static string? Problem(string folder)
    {
        try
        {
            if (File.Exists(folder)) return "it is a file, not a folder";
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".driftfire-write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e switch
            {
                UnauthorizedAccessException => "the game may not write there",
                PathTooLongException => "the path or a name in it is too long",
                _ when e.Message.Contains("too long", StringComparison.OrdinalIgnoreCase) => "a name in the path is too long",
                _ when e.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => "it is on a read-only disk",
                _ when AFileIsOnThePath(folder) => "part of the path is a file, not a folder",
                FileNotFoundException or DirectoryNotFoundException => "the game cannot create files there",
                _ => e.Message.Replace(folder, "it"),
            };
        }
    }

    private static bool AFileIsOnThePath(string folder)
    {
        for (var dir = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) return true;
        return false;
    }
}
