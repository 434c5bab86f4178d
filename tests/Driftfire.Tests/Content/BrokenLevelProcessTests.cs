/*
 * Runs the real game as a separate process on broken content and judges it by exit code and error
 * text. A broken level must end both the checker and the game with code 1, while a broken main
 * menu must still run its frames and end with 0. Each test writes a content folder, passes its
 * path through an environment variable, and gives the game a TemporaryFolder for its data.
 */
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
        // The runtime's ContentFolder, which holds the variable's name, is a different type from
        // the test fixture of the same name, so it is written in full.
        var environment = new Dictionary<string, string> { [Driftfire.Runtime.ContentFolder.EnvironmentVariable] = folder.Path };
        using var data = new TemporaryFolder();

        var check = GameProcess.Run(new[] { "--check-content" }, environment);
        Assert.True(check.ExitCode == 1, $"{name}: --check-content ended with {check.ExitCode}: {check.Errors}");
        // The problem must open the error stream, so nothing may be printed ahead of it, not even
        // about Good.yaml.
        Assert.StartsWith(problem, check.Errors);

        var game = GameProcess.Run(new[] { "--headless", "--frames", "1", "--scene", "Bad", "--data-dir", data.Path }, environment);
        Assert.True(game.ExitCode == 1, $"{name}: the game ended with {game.ExitCode}: {game.Errors}");
        Assert.Contains("Cannot open scene 'Bad'", game.Errors);
        Assert.Contains(problem, game.Errors);
        // Stack trace lines in .NET begin with three spaces and 'at', so finding none shows that
        // no exception was dumped.
        Assert.DoesNotContain("   at ", game.Errors);
    }
}

public class BrokenMenuProcessTests
{
    [Theory]
    [InlineData("a typo in a template the menu uses", "name: Ball\ncomponents:\n  - RigidBody: {Mas: 1}\n", "objects:\n  - name: Sky\n  - {template: Ball, name: Ball 1}\n",
                "content/scenes/MainMenu.yaml:3:16: /Ball 1 template: left out: template 'Ball' has problems")]
    [InlineData("a typo in the menu itself", "name: Ball\n", "objects:\n  - name: Sky\n    layr: 3\n", "content/scenes/MainMenu.yaml:3:5: /Sky layr")]
    public void The_game_starts_on_its_menu_whatever_is_wrong_with_the_menu_data(string name, string template, string menu, string logged)
    {
        using var folder = new ContentFolder(("templates/Ball.yaml", template), ("scenes/MainMenu.yaml", menu));
        var environment = new Dictionary<string, string> { [Driftfire.Runtime.ContentFolder.EnvironmentVariable] = folder.Path };
        using var data = new TemporaryFolder();

        var game = GameProcess.Run(new[] { "--headless", "--frames", "3", "--data-dir", data.Path }, environment);
        Assert.True(game.ExitCode == 0, $"{name}: the game ended with {game.ExitCode}: {game.Errors}");
        Assert.Contains(logged, game.Errors);
        Assert.Contains("Ran 3 headless frames of 'MainMenu'", game.Errors + game.Output);
        Assert.DoesNotContain("   at ", game.Errors);
    }
}

/// <summary>An empty folder for one test, removed afterwards.</summary>
public sealed class TemporaryFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("driftfire-test-").FullName;

    public void Dispose()
    {
        // A file still held open can make the delete throw IOException; ignoring it keeps cleanup
        // from failing a test that passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
