namespace Driftfire.Tests.Content;

/// <summary>
/// A typo in one template: the main menu still opens (without the objects made from it), the levels
/// that use it are refused naming the template's own file, line and field, and a menu whose own
/// file is broken opens as a screen that says where and offers Quit.
/// </summary>
public class BrokenTemplateTests
{
    private const string BrokenBall = "name: Ball\ncomponents:\n  - Probe: {cuont: 6}\n  - RigidBody: {Mass: 1}\n";
    private const string SoundBall = "name: Ball\ncomponents:\n  - Probe: {count: 6}\n  - RigidBody: {Mass: 1}\n";
    private const string Menu = "objects:\n  - name: Sky\n  - {template: Ball, name: Ball 1}\n  - name: Shelf\n    children:\n      - {template: Rack, name: Rack}\n";
    // The level's override of the ball's body is sound; only the template's typo is wrong.
    private const string Level = "objects:\n  - name: Ground\n  - template: Ball\n    name: Floating Ball\n    override: {RigidBody: {Mass: 2}}\n";

    private static ContentFolder Folder(string ball = BrokenBall, string menu = Menu) => new(
        ("templates/Ball.yaml", ball),
        ("templates/Rack.yaml", "name: Rack\nchildren:\n  - {template: Ball, name: On Rack}\n"),
        ("scenes/MainMenu.yaml", menu),
        ("scenes/Level.yaml", Level));

    [Fact]
    public void The_menu_opens_without_the_objects_of_a_broken_template_and_the_log_says_which_and_why()
    {
        using var folder = Folder();
        var (host, library) = folder.Open();

        host.Runtime.Scenes.LoadNow("MainMenu");
        host.Step();
        Assert.Equal("MainMenu", host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "Sky", "Shelf" }, host.Scene.Roots.Select(r => r.Name));
        // The rack holds a ball, so it goes too; the shelf it stood on stays.
        Assert.Empty(host.Scene.FindByPath("/Shelf").Children);

        // The fault once, at the template's own line and field; each left-out object one line of its own.
        var lines = library.Problems.Select(p => p.ToString()).ToList();
        Assert.Single(lines, l => l.StartsWith("content/templates/Ball.yaml:3:", StringComparison.Ordinal));
        Assert.Contains("content/templates/Ball.yaml:3:13: /Ball Probe.cuont: Probe has no field 'cuont' (did you mean 'count'?)", lines);
        Assert.Contains("content/scenes/MainMenu.yaml:3:16: /Ball 1 template: left out: template 'Ball' has problems (see content/templates/Ball.yaml)", lines);
        Assert.True(lines.Any(l => l.StartsWith("content/scenes/MainMenu.yaml:6:20: /Shelf/Rack template: left out: template 'Rack' has problems", StringComparison.Ordinal)), string.Join("\n", lines));
        Assert.True(host.Log.Contains(LogLevel.Error, "content/templates/Ball.yaml:3:13"));
    }

    [Fact]
    public void A_level_using_a_broken_template_is_refused_naming_the_template_not_itself()
    {
        using var folder = Folder();
        var (host, library) = folder.Open();

        // The menu's card would read this: the template's file and line, nothing else to count.
        Assert.Equal("Ball.yaml, line 3", host.Runtime.Scenes.RefusalSummary("Level"));
        var error = Assert.Throws<InvalidOperationException>(() => host.Runtime.Scenes.Load("Level"));
        Assert.Equal("Scene 'Level' cannot load: content/templates/Ball.yaml:3:13: /Ball Probe.cuont: Probe has no field 'cuont' (did you mean 'count'?)", error.Message);

        // The instance says only that its template has problems: not that its override has nothing to change.
        var levelLines = library.Problems.Where(p => p.File == "content/scenes/Level.yaml").Select(p => p.ToString());
        Assert.Equal(new[] { "content/scenes/Level.yaml:3:15: /Floating Ball template: template 'Ball' has problems (see content/templates/Ball.yaml)" }, levelLines);
    }

    [Fact]
    public void After_a_reload_breaks_a_template_in_play_the_way_back_to_the_menu_still_works()
    {
        using var folder = Folder(ball: SoundBall);
        var (host, library) = folder.Open();
        host.Runtime.Scenes.LoadNow("Level");
        host.Step();

        // The edit that breaks the ball keeps the level running and says where the fault is.
        folder.Write("templates/Ball.yaml", BrokenBall);
        library.Reload();
        Assert.Equal("Level", host.Runtime.Scenes.ActiveSceneName);
        Assert.True(host.Log.Contains(LogLevel.Error, "Scene 'Level' was not reloaded: content/templates/Ball.yaml:3:13"));
        Assert.Equal("Ball.yaml, line 3", host.Runtime.Scenes.RefusalSummary("Level"));

        // The pause panel's way out loads the menu, built without the broken ball.
        host.Runtime.Scenes.Load("MainMenu");
        host.Step();
        Assert.Equal("MainMenu", host.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(host.Scene.FindByPath("/Sky"));
        Assert.Null(host.Scene.FindByPath("/Ball 1"));
    }

    public static TheoryData<string, string, string> UnbuildableMenus => new()
    {
        // case, scenes/MainMenu.yaml, where the screen says the fault is
        { "a fault of the menu's own", "objects:\n  - name: Sky\n    layer: high\n", "content/scenes/MainMenu.yaml, line 3, column 12" },
        { "a reference to an object that was left out", "objects:\n  - {template: Ball, name: Ball 1}\n  - name: Sky\n    components:\n      - Probe: {target: /Ball 1}\n",
          "content/templates/Ball.yaml, line 3, column 13" },
        { "a field naming the broken template", "objects:\n  - name: Sky\n    components:\n      - Probe: {shot: Ball}\n", "content/templates/Ball.yaml, line 3, column 13" },
    };

    [Theory]
    [MemberData(nameof(UnbuildableMenus))]
    public void A_menu_that_cannot_be_built_opens_as_a_screen_that_names_the_fault_and_quits(string name, string menu, string where)
    {
        using var folder = Folder(menu: menu);
        var (host, _) = folder.Open();

        host.Runtime.Scenes.LoadNow("MainMenu");
        host.Step();
        var texts = host.Scene.FindByPath("/Problem Screen").GetInChildren<TextWidget>().Select(t => t.Text).ToList();
        Assert.True(texts.Contains(where), $"{name}: the screen says {string.Join(" | ", texts)}");

        var quit = host.Scene.FindByPath("/Problem Screen/Panel/Quit").Get<ButtonWidget>();
        Assert.Equal("Quit", quit.Label);
        Assert.Same(quit, host.Runtime.Canvases.Focused);
        foreach (bool held in new[] { true, false })
        {
            host.BeforeFrame = _ => host.Input.CanvasPointer = (quit.ScreenRect.Center, held);
            host.Step();
        }
        Assert.True(host.Runtime.Scenes.QuitRequested, name);
    }

    [Fact]
    public void The_reload_key_on_the_problem_screen_shows_what_the_files_hold_now()
    {
        using var folder = Folder(menu: "objects:\n  - name: Sky\n    layer: high\n");
        var (host, library) = folder.Open();
        host.Runtime.Scenes.LoadNow("MainMenu");
        string Where() => host.Scene.FindByPath("/Problem Screen/Panel/Where 1").Get<TextWidget>().Text;
        Assert.Equal("content/scenes/MainMenu.yaml, line 3, column 12", Where());

        folder.Write("scenes/MainMenu.yaml", "objects:\n  - name: Sky\n  - name: Sun\n    layer: 99\n");
        library.Reload();
        Assert.Equal("content/scenes/MainMenu.yaml, line 4, column 12", Where());

        folder.Write("scenes/MainMenu.yaml", Menu);
        library.Reload();
        Assert.NotNull(host.Scene.FindByPath("/Sky"));
        Assert.Null(host.Scene.FindByPath("/Problem Screen"));
    }

    [Fact]
    public void A_reference_into_a_left_out_object_names_its_template_not_a_missing_child()
    {
        using var folder = Folder(menu: "objects:\n  - {template: Ball, name: Ball 1}\n  - name: Sky\n    components:\n      - Probe: {other: /Ball 1}\n");
        var (host, library) = folder.Open();
        var problem = Assert.Single(library.Problems, p => p.File == "content/scenes/MainMenu.yaml" && p.Line == 5);
        Assert.Equal("/Sky Probe.other: '/Ball 1' leads to '/Ball 1', an instance of template 'Ball', which has problems", $"{problem.Field}: {problem.Message}");
    }
}
