/*
 * Starts the game as a separate process with a bad data folder or display, then reads its exit
 * code and error output. Both tests end in AssertOneClearLine, which holds the rule they share,
 * and work in a scratch folder. They return early, and so pass, on systems other than Linux.
 */
namespace Driftfire.Tests.Desktop;

/// <summary>A bad set-up ends the program with one clear line and a failing exit code, never a stack trace or a crash.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("driftfire-startup-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>
    /// The rows cover a file in the folder's place, a file higher up the path, a device, a place
    /// under /proc where no folder can be made, and a name of 300 characters, above the usual Linux
    /// limit of 255 bytes.
    /// </summary>
    public static TheoryData<string, string> BadDataFolders => new()
    {
        // where (inside the scratch folder unless absolute), what the line says
        { "a-file", "it is a file, not a folder" },
        { "a-file/below", "part of the path is a file, not a folder" },
        { "/dev/null", "it is a file, not a folder" },
        { "/proc/self/nothing-can-be-made-here", "" },
        { new string('x', 300), "too long" },
    };

    [Theory]
    [MemberData(nameof(BadDataFolders))]
    public void ABadDataFolderIsOneClearLine(string where, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        File.WriteAllText(Path.Combine(scratch, "a-file"), "");
        var folder = Path.IsPathRooted(where) ? where : Path.Combine(scratch, where);
        // The same folder is given by option and by environment variable, because the message must
        // name the one the player has to change.
        foreach (var viaEnvironment in new[] { false, true })
        {
            var result = viaEnvironment
                ? GameProcess.Run(new[] { "--headless", "--frames", "1" }, new Dictionary<string, string> { ["DRIFTFIRE_DATA_DIR"] = folder })
                : GameProcess.Run(new[] { "--headless", "--frames", "1", "--data-dir", folder });
            AssertOneClearLine(result, "cannot keep the game's data in");
            Assert.Contains(reason, result.Errors);
            Assert.Contains(viaEnvironment ? "DRIFTFIRE_DATA_DIR" : "--data-dir", result.Errors);
        }
    }

    [Fact]
    public void ADisplayWithNoXServerBehindItIsOneClearLine()
    {
        if (!OperatingSystem.IsLinux()) return;
        var result = GameProcess.Run(new[] { "--windowed", "--frames", "2", "--data-dir", scratch },
            new Dictionary<string, string> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = null });
        AssertOneClearLine(result, "cannot open a window on the display DISPLAY=':987'");
    }

    private static void AssertOneClearLine(GameProcess.Result result, string fragment)
    {
        Assert.NotEqual(0, result.ExitCode);
        var lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Blank lines are dropped first, so a trailing line break does not count as a second line.
        // The "   at " check looks for the start of a .NET stack trace entry.
        var line = Assert.Single(lines);
        Assert.Contains(fragment, line);
        Assert.DoesNotContain("   at ", result.Errors);
    }
}
