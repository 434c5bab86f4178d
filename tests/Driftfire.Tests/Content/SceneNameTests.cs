namespace Driftfire.Tests.Content;

public class SceneNameTests
{
    private static ContentFolder TwoScenes() => new(
        ("scenes/MainMenu.yaml", "objects:\n  - name: Menu"),
        ("scenes/Level.yaml", "objects:\n  - name: Floor"));

    [Theory]
    [InlineData("Nope")]
    [InlineData("level")]
    [InlineData("Level.yaml")]
    [InlineData("scenes/Level")]
    [InlineData("../content/scenes/Level")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_names_the_content_holds_load(string name)
    {
        using var folder = TwoScenes();
        var (host, _) = folder.Open();
        host.Runtime.Scenes.LoadNow("MainMenu");

        // Any other name is refused with the list of scenes, and the running scene stays.
        var error = Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.Load(name));
        Assert.Contains("Scenes: Level, MainMenu", error.Message);
        host.Step();
        Assert.Equal("MainMenu", host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Scenes_are_the_files_indexed_at_start_up()
    {
        using var folder = TwoScenes();
        var (host, library) = folder.Open();

        // The scene names are the files' names; the menu opens first when game.yaml does not say otherwise.
        Assert.Equal(new[] { "Level", "MainMenu" }, library.SceneNames);
        Assert.Equal("MainMenu", library.FirstScene);

        // A file written after start-up is not a scene until the content is read again.
        folder.Write("scenes/Later.yaml", "objects:\n  - name: Late");
        Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.LoadNow("Later"));
        library.Reload();
        host.Runtime.Scenes.LoadNow("Later");
        Assert.NotNull(host.Scene.FindByPath("/Late"));
    }

    [Fact]
    public void Game_file_names_the_first_scene()
    {
        using var folder = TwoScenes();
        folder.Write("game.yaml", "firstScene: Level");
        Assert.Equal("Level", folder.Open().library.FirstScene);

        // A first scene that does not exist is a problem of game.yaml.
        folder.Write("game.yaml", "firstScene: Levle");
        var problem = Assert.Single(ContentLibrary.CheckAll(folder.Path));
        Assert.Equal("content/game.yaml:1:13: firstScene: there is no scene 'Levle' (did you mean 'Level'?)", problem.ToString());
    }
}
