namespace Driftfire.Runtime;

/// <summary>
/// The persistent data folder: per user, overridable by the command line (--data-dir) or the
/// DRIFTFIRE_DATA_DIR environment variable so tests and portable installs use their own.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "DRIFTFIRE_DATA_DIR";

    public static string Resolve(string commandLineOverride = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return Path.GetFullPath(commandLineOverride);
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Driftfire");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Driftfire");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg, "driftfire");
    }
}
