namespace Driftfire.Tests.Content;

public class ReloadTests
{
    [Fact]
    public void Reload_reads_the_files_again_and_rebuilds_the_active_scene()
    {
        using var folder = new ContentFolder(
            ("templates/Crate.yaml", "name: Crate\ncomponents:\n  - Probe: {count: 1}"),
            ("scenes/Level.yaml", "objects:\n  - {template: Crate, name: A}"));
        var (host, library) = folder.Open();
        host.Runtime.Scenes.LoadNow("Level");
        var before = host.Scene.FindByPath("/A");

        // An edited template reaches the running scene without a restart.
        folder.Write("templates/Crate.yaml", "name: Crate\ncomponents:\n  - Probe: {count: 2}");
        Assert.Empty(library.Reload());
        var after = host.Scene.FindByPath("/A");
        Assert.Equal(2, after.Get<Probe>().count);
        Assert.False(before.IsAlive);
    }

    [Fact]
    public void A_bad_edit_keeps_the_running_scene()
    {
        using var folder = new ContentFolder(("scenes/Level.yaml", "objects:\n  - name: A"));
        var (host, library) = folder.Open();
        host.Runtime.Scenes.LoadNow("Level");
        var running = host.Scene.FindByPath("/A");

        // The reload reports the problem, logs it and leaves the scene as it was; the fixed file loads later.
        folder.Write("scenes/Level.yaml", "objects:\n  - name: A\n    layer: high");
        var problem = Assert.Single(library.Reload());
        Assert.Equal("content/scenes/Level.yaml:3:12: /A layer: must be a whole number, not 'high'", problem.ToString());
        Assert.True(running.IsAlive);
        Assert.True(host.Log.Contains(LogLevel.Error, "Scene 'Level' was not reloaded"));
        host.Step();

        folder.Write("scenes/Level.yaml", "objects:\n  - name: B");
        Assert.Empty(library.Reload());
        Assert.NotNull(host.Scene.FindByPath("/B"));
    }

    [Fact]
    public void A_level_broken_while_it_runs_starts_again_as_it_is_running_but_refuses_a_fresh_load()
    {
        using var folder = new ContentFolder(("scenes/Level.yaml", "objects:\n  - name: A"), ("scenes/Menu.yaml", "objects: []"));
        var (host, library) = folder.Open();
        host.Runtime.Scenes.LoadNow("Level");

        // The failed reload kept the level running; starting it again (the level's end, say) plays that version.
        folder.Write("scenes/Level.yaml", "objects:\n  - name: A\n    layer: high");
        Assert.Single(library.Reload());
        host.Runtime.Scenes.Load("Level");
        host.Step();
        Assert.NotNull(host.Scene.FindByPath("/A"));
        Assert.Equal("Level", host.Runtime.Scenes.ActiveSceneName);

        // Once another scene ran, the broken level is refused like any other.
        host.Runtime.Scenes.Load("Menu");
        host.Step();
        Assert.Throws<InvalidOperationException>(() => host.Runtime.Scenes.Load("Level"));
    }

    [Fact]
    public void A_removed_scene_file_is_no_longer_loadable()
    {
        using var folder = new ContentFolder(("scenes/Level.yaml", "objects: []"), ("scenes/Other.yaml", "objects: []"));
        var (host, library) = folder.Open();
        host.Runtime.Scenes.LoadNow("Other");

        // Once its file is gone and the content is read again, the scene is refused.
        folder.Delete("scenes/Level.yaml");
        library.Reload();
        Assert.ThrowsAny<Exception>(() => host.Runtime.Scenes.Load("Level"));
        Assert.Equal(new[] { "Other" }, library.SceneNames);
    }
}
