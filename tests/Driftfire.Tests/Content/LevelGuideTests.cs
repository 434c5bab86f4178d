/*
 * Holds the example in docs/levels.md and the LevelGuide fixture folder to the same files and
 * text, then checks that the fixture has no problems and runs. Paths start from this source file's
 * own location, taken at compile time, so the source tree must be present when the tests run.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Driftfire.Game;

namespace Driftfire.Tests.Content;

/// <summary>The level guide's complete example is this folder, file for file, and it loads and plays.</summary>
public class LevelGuideTests
{
    private static string Here([CallerFilePath] string path = "") => System.IO.Path.GetDirectoryName(path)!;

    private static string Example => System.IO.Path.Combine(Here(), "LevelGuide");

    /// <summary>
    /// Three steps up from tests/Driftfire.Tests/Content is the folder that holds both tests and
    /// docs.
    /// </summary>
    private static string Guide => System.IO.Path.Combine(Here(), "..", "..", "..", "docs", "levels.md");

    [Fact]
    public void TheGuidesExampleIsTheFixtureFileForFile()
    {
        var text = File.ReadAllText(Guide).Replace("\r\n", "\n");
        // A block is a line starting with a content path in backticks, directly followed by a yaml
        // fence. Group 1 is the path below content, group 2 the text up to the next closing fence.
        var blocks = Regex.Matches(text, "^`content/([^`]+)`[^\n]*\n```yaml\n(.*?)```", RegexOptions.Multiline | RegexOptions.Singleline);
        Assert.NotEmpty(blocks);
        var shown = blocks.Select(m => m.Groups[1].Value).ToHashSet();
        var files = Directory.GetFiles(Example, "*.yaml", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(Example, f).Replace('\\', '/')).ToHashSet();
        Assert.Equal(files.OrderBy(f => f), shown.OrderBy(f => f));
        foreach (Match block in blocks)
            Assert.Equal(File.ReadAllText(System.IO.Path.Combine(Example, block.Groups[1].Value)).Replace("\r\n", "\n"), block.Groups[2].Value);
    }

    [Fact]
    public void TheExampleHasNoProblemsAndPlays()
    {
        Assert.Empty(ContentLibrary.CheckAll(Example, typeof(UserInterface).Assembly));
        var host = new HeadlessHost();
        ContentLibrary.Open(host.Runtime, Example, typeof(UserInterface).Assembly);
        host.Runtime.Scenes.LoadNow("Level1");
        host.Step(60);
        Assert.DoesNotContain(host.Log.Lines, l => l.level != LogLevel.Info);
        // Both healths are read after 60 steps, so they must hold once the level has run, not just
        // on loading.
        Assert.Equal(50, host.Scene.FindByPath("/Heavy Crate").Get<Destroyable>().health);
        Assert.Equal(20, host.Scene.FindByPath("/Stack 1/Top").Get<Destroyable>().health);
    }
}
