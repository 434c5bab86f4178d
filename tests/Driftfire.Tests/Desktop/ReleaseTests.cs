/*
 * Checks what a built game tells of itself: its version, two command-line options and the pixels
 * of its icon. The version is read from the build props and compared with three places that report
 * it, while the icon is sampled at a few points instead of being matched to a stored picture.
 */
using System.Text.RegularExpressions;
using Driftfire.Desktop;
using Driftfire.Runtime;

namespace Driftfire.Tests.Desktop;

public class ReleaseTests
{
    [Fact]
    public void EveryAssemblyCarriesTheVersionSetInTheBuildProps()
    {
        var props = File.ReadAllText(Path.Combine(Path.GetDirectoryName(ContentFolder.Find())!, "Directory.Build.props"));
        var set = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Equal(set, AppVersion.Text);
        // An assembly version can have four parts; ToString(3) keeps the first three, so the props
        // must hold a version of the form a.b.c.
        Assert.Equal(set, typeof(CommandLine).Assembly.GetName().Version!.ToString(3));
        Assert.Equal(set, new GameRuntime(new RuntimeOptions()).Scenes.Version);
    }

    [Fact]
    public void VersionAndIconOptionsAreRead()
    {
        Assert.True(CommandLine.Parse(new[] { "--version" }).Version);
        Assert.Equal("icon.png", CommandLine.Parse(new[] { "--export-icon", "icon.png" }).ExportIcon);
        Assert.StartsWith("--export-icon needs a value", CommandLine.Parse(new[] { "--export-icon" }).Error);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(256)]
    public void TheIconIsAFireballOnARoundedNightTile(int size)
    {
        var rgba = GameIcon.Pixels(size);
        (byte r, byte g, byte b, byte a) At(float u, float v)
        {
            // Turns fractions of the tile into the first of four bytes, row by row from the start.
            // At size 32, (0.6, 0.45) is column 19, row 14, so byte (14 * 32 + 19) * 4 = 1868.
            // Both fractions must stay below 1.
            int i = ((int)(v * size) * size + (int)(u * size)) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        Assert.Equal(0, At(0f, 0f).a);                     // rounded corners are see-through
        var tile = At(0.15f, 0.15f);
        Assert.True(tile.a == 255 && tile.b > tile.r);     // night blue tile
        var ball = At(0.6f, 0.45f);
        Assert.True(ball.a == 255 && ball.r > 200 && ball.r > ball.b + 100); // warm fireball
    }
}
