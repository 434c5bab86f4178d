using Driftfire.Tests.Desktop;

namespace Driftfire.Tests.Content;

/// <summary>
/// Level files that once took the whole program down (a parser exception, a stack overflow), run
/// through the real program so a crash shows as a crash: both --check-content and the game itself
/// must name the file and line and end normally.
/// </summary>
public class BrokenLevelProcessTests
{
    public static TheoryData<string, string, string> Files => new()
    {
        // case, scenes/Bad.yaml, the start of the problem line
        { "list left open at the end of a line", "objects:\n  - name: [A\n  - name: B\n", "content/scenes/Bad.yaml:2:11: not valid YAML" },
        { "objects nested 20,000 deep", "objects: [" + string.Concat(Enumerable.Repeat("{name: A, children: [", 20_000)) + string.Concat(Enumerable.Repeat("]}", 20_000)) + "]\n",
          "content/scenes/Bad.yaml:1:" },
        { "alias inside the node it names", "objects:\n  - &a {name: A, children: [*a]}\n", "content/scenes/Bad.yaml:2:29: not valid YAML: the alias *a" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_broken_level_file_is_reported_by_the_checker_and_the_game(string name, string scene, string problem)
    {
        using var folder = new ContentFolder(("scenes/Bad.yaml", scene), ("scenes/Good.yaml", "objects:\n  - name: Fine\n"));
        var environment = new Dictionary<string, string> { [Driftfire.Runtime.ContentFolder.EnvironmentVariable] = folder.Path };
        using var data = new TemporaryFolder();

        var check = GameProcess.Run(new[] { "--check-content" }, environment);
        Assert.True(check.ExitCode == 1, $"{name}: --check-content ended with {check.ExitCode}: {check.Errors}");
        Assert.StartsWith(problem, check.Errors);

        var game = GameProcess.Run(new[] { "--headless", "--frames", "1", "--scene", "Bad", "--data-dir", data.Path }, environment);
        Assert.True(game.ExitCode == 1, $"{name}: the game ended with {game.ExitCode}: {game.Errors}");
        Assert.Contains("Cannot open scene 'Bad'", game.Errors);
        Assert.Contains(problem, game.Errors);
        Assert.DoesNotContain("   at ", game.Errors);
    }
}

/// <summary>An empty folder for one test, removed afterwards.</summary>
public sealed class TemporaryFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("driftfire-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
