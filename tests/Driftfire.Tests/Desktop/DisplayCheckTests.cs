/*
 * Feeds DisplayCheck.Problem a made-up environment and a made-up X server probe, and expects a
 * message naming --headless when neither variable leads to a display, and null otherwise.
 */
using Driftfire.Desktop;

namespace Driftfire.Tests.Desktop;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(":0", null, false)]
    [InlineData(":9", null, true)]
    [InlineData(null, "wayland-0", false)]
    public void AMissingDisplayIsToldInsteadOfCrashingTheWindow(string display, string wayland, bool refused)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // A null value reads like an unset variable, since GetValueOrDefault gives null for both.
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // Display :0 has an X server behind it, :9 has none.
        var problem = DisplayCheck.Problem(name => env.GetValueOrDefault(name), d => d == ":0" ? null : "no X server answers there");
        Assert.Equal(refused, problem != null);
        if (refused) Assert.Contains("--headless", problem);
    }
}
