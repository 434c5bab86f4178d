namespace Driftfire.Runtime;

/// <summary>
/// Where the game's content folder is: DRIFTFIRE_CONTENT_DIR when set, else the first "content"
/// folder holding scenes or fonts found from the program's own folder or the working folder upwards
/// (so it works from an installed build and from a source checkout).
/// </summary>
public static class ContentFolder
{
    public const string EnvironmentVariable = "DRIFTFIRE_CONTENT_DIR";

    public static string Find()
    {
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes")) || Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
            }
        return Path.GetFullPath("content");
    }
}
