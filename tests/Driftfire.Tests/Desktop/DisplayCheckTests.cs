using Driftfire.Desktop;

namespace Driftfire.Tests.Desktop;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(":0", null, false)]
    [InlineData(null, "wayland-0", false)]
    public void AMissingDisplayIsToldInsteadOfCrashingTheWindow(string display, string wayland, bool refused)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var problem = DisplayCheck.Problem(name => env.GetValueOrDefault(name));
        Assert.Equal(refused, problem != null);
        if (refused) Assert.Contains("--headless", problem);
    }
}
