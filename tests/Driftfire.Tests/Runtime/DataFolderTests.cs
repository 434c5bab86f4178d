namespace Driftfire.Tests.Runtime;

public class DataFolderTests
{
    [Theory]
    // DRIFTFIRE_DATA_DIR, XDG_DATA_HOME, the folder under the home folder (null: exactly the given one)
    [InlineData(null, null, ".local/share/driftfire")]
    [InlineData(null, "", ".local/share/driftfire")]
    [InlineData(null, "relative/data", ".local/share/driftfire")]   // the XDG rule: a relative path is ignored
    [InlineData(null, "/srv/xdg", "/srv/xdg/driftfire")]
    [InlineData("/srv/mine", "/srv/xdg", "/srv/mine")]
    public void TheFolderFollowsTheEnvironmentAndTheXdgRule(string driftfireDir, string xdgDataHome, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string> { [DataFolder.EnvironmentVariable] = driftfireDir, ["XDG_DATA_HOME"] = xdgDataHome };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var want = expected.StartsWith('/') ? expected : Path.Combine(home, expected);
        Assert.Equal(want, DataFolder.Resolve(null, name => env.GetValueOrDefault(name)));
        // The command line wins over both.
        Assert.Equal("/srv/cli", DataFolder.Resolve("/srv/cli", name => env.GetValueOrDefault(name)));
    }
}
