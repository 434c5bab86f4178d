/*
 * Checks CommandLine.Parse, which turns the argument array into one object holding either the
 * options or a message in Error. Mistakes come back as text and not as exceptions, so a caller has
 * to look at Error before using the values. The cases cover single options, combinations that
 * exclude or require each other, and the help text.
 */
using Driftfire.Desktop;

namespace Driftfire.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // "-7" is taken as the seed's value despite its leading dash, while a following option
        // such as "--windowed" does not count as a value.
        var c = CommandLine.Parse(new[] { "--scene", "Arena", "--windowed", "--resolution", "1600x900", "--touch", "--seed", "-7", "--data-dir", "/tmp/d", "--screenshot", "a.png", "--frames", "30" });
        Assert.Null(c.Error);
        // Width, Height, Seed and Frames are nullable, so reading Value would throw if Parse had
        // left one unset.
        Assert.Equal(("Arena", true, 1600, 900, true, -7, "/tmp/d", "a.png", 30), (c.Scene, c.Windowed, c.Width.Value, c.Height.Value, c.Touch, c.Seed.Value, c.DataDir, c.Screenshot, c.Frames.Value));
    }

    [Theory]
    // Each mistake is named in one clear message instead of being ignored.
    [InlineData("--resolution 1280", "--resolution needs WIDTHxHEIGHT")]
    [InlineData("--resolution 10x10", "--resolution needs WIDTHxHEIGHT")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed x", "--seed needs a whole number, not 'x'")]
    [InlineData("--scene --windowed", "--scene needs a value")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --frames 5 --screenshot x.png", "--screenshot needs a window")]
    [InlineData("--data-dir ", "--data-dir needs a folder, not an empty name")]
    [InlineData("--fulscreen", "unknown option '--fulscreen'")]
    [InlineData("--windowed --fullscreen", "--windowed and --fullscreen cannot be combined")]
    [InlineData("--fullscreen --screenshot x.png", "--screenshot renders in a window")]
    [InlineData("--headless --frames 5 --resolution 800x600", "--headless opens no window")]
    public void RefusesBadCommandLines(string args, string error)
    {
        // Split keeps empty entries, so the trailing space after "--data-dir" becomes an empty
        // argument. That separates an empty value from a missing one.
        var c = CommandLine.Parse(args.Split(' '));
        // Only the start is compared, so a message may go on with further detail. A null Error,
        // meaning the line was accepted, fails as well.
        Assert.StartsWith(error, c.Error);
    }

    [Fact]
    public void HelpNamesEveryOption()
    {
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
        // The list also holds the log file's name and the environment variables, so the usage text
        // has to mention those too.
        foreach (var option in new[] { "--scene", "--windowed", "--resolution", "--touch", "--seed", "--data-dir", "--headless", "--fullscreen", "--verbose", "driftfire.log", "--frames", "--screenshot", "--check-content", "DRIFTFIRE_CONTENT_DIR", "DRIFTFIRE_DATA_DIR", "DRIFTFIRE_ADS" })
            Assert.Contains(option, CommandLine.Usage);
    }
}
