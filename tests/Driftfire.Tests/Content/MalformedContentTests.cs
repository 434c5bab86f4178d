namespace Driftfire.Tests.Content;

/// <summary>Each bad file gives one problem that names the file, the line and column, the field, and what is wrong.</summary>
public class MalformedContentTests
{
    // Scene files are written with their lines joined by '|', so each case fits on a few lines and its positions are easy to count.
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // case, scenes/Bad.yaml, expected "line:column", expected field, expected message fragment
        { "malformed YAML", "objects:|  - {name: A, tag: [x}", "2:22", null, "not valid YAML" },
        { "duplicate key", "objects:|  - name: A|    name: B", "3:5", null, "Duplicate key" },
        { "not a scene map", "- name: A", "1:1", null, "a scene file is a map with 'objects:'" },
        { "unknown top-level key", "object:|  - name: A", "1:1", null, "a scene file has 'objects', not 'object'" },
        { "unknown object key", "objects:|  - name: A|    colour: red", "3:5", "/A colour", "an object has no 'colour'" },
        { "missing name", "objects:|  - tag: Player", "2:5", "objects", "an object needs a 'name'" },
        { "name with a slash", "objects:|  - name: A/B", "2:11", "name", "cannot contain '/'" },
        { "unknown component", "objects:|  - name: A|    components: [Probe, Prboe]", "3:25", "/A components", "unknown component 'Prboe' (did you mean 'Probe'?)" },
        { "component with two keys", "objects:|  - name: A|    components:|      - {Probe: {}, ProbeWidget: {}}", "4:9", "/A components", "a component is its class name" },
        { "unknown field", "objects:|  - name: A|    components:|      - Probe: {cuont: 1}", "4:17", "/A Probe.cuont", "Probe has no field 'cuont' (did you mean 'count'?)" },
        { "text for a whole number", "objects:|  - name: A|    components:|      - Probe: {count: many}", "4:24", "/A Probe.count", "must be a whole number, not 'many'" },
        { "fraction for a whole number", "objects:|  - name: A|    components:|      - Probe: {count: 2.5}", "4:24", "/A Probe.count", "must be a whole number, not '2.5'" },
        { "word for a switch", "objects:|  - name: A|    components:|      - Probe: {flag: yes}", "4:23", "/A Probe.flag", "must be true or false, not 'yes'" },
        { "short vector", "objects:|  - name: A|    position: [1, 2]", "3:15", "/A position", "must be a vector [x, y, z], not a list of 2" },
        { "unknown enum value", "objects:|  - name: A|    components:|      - Probe: {mode: Running}", "4:23", "/A Probe.mode", "'Running' is not a ProbeMode: use one of Idle, Hunting, Fleeing" },
        { "bad colour", "objects:|  - name: A|    components:|      - Probe: {tint: red}", "4:23", "/A Probe.tint", "a colour is" },
        { "bad list item", "objects:|  - name: A|    components:|      - Probe: {numbers: [1, x, 3]}", "4:30", "/A Probe.numbers[1]", "must be a whole number, not 'x'" },
        { "layer out of range", "objects:|  - name: A|    layer: 40", "3:12", "/A layer", "layers are 0 to 31, not 40" },
        { "path to nothing", "objects:|  - name: A|    components:|      - Probe: {target: /A/Nobody}", "4:25", "/A Probe.target", "'/A/Nobody' leads nowhere: '/A' holds no object named 'Nobody'" },
        { "path through a duplicate name", "objects:|  - name: A|    children: [{name: Twin}, {name: Twin}]|    components:|      - Probe: {target: ./Twin}", "5:25", "/A Probe.target", "'./Twin' is ambiguous: '/A' holds 2 objects named 'Twin'" },
        { "path without a start", "objects:|  - name: A|    components:|      - Probe: {target: Camera}", "4:25", "/A Probe.target", "start it with '/'" },
        { "path above the top", "objects:|  - name: A|    components:|      - Probe: {target: ../..}", "4:25", "/A Probe.target", "climbs above '/A'" },
        { "object without the component", "objects:|  - name: B|  - name: A|    components:|      - Probe: {other: /B}", "5:24", "/A Probe.other", "'/B' has no Probe" },
        { "component of the wrong class", "objects:|  - name: A|    components:|      - Probe: {other: {object: /A, component: ProbeWidget}}", "4:48", "/A Probe.other", "this field holds a Probe, and ProbeWidget is not one" },
        { "unknown template field", "objects:|  - name: A|    components:|      - Probe: {shot: Bulet}", "4:23", "/A Probe.shot", "there is no template 'Bulet' (did you mean 'Bullet'?)" },
        { "unknown template instance", "objects:|  - template: Turret", "2:15", "/Turret template", "there is no template 'Turret'" },
        { "override without a template", "objects:|  - name: A|    override: {Probe: {count: 1}}", "3:5", "/A override", "this object has no 'template'" },
        { "override of a missing component", "objects:|  - template: Bullet|    override: {ProbeWidget: {Value: 1}}", "3:16", "/Bullet override", "this instance has no ProbeWidget" },
        { "event to a missing operation", "objects:|  - name: A|    components:|      - Probe|      - ProbeWidget: {Clicked: [{call: Jump}]}", "5:40", "/A ProbeWidget.Clicked[0]", "no behaviour on '/A' has a public operation 'Jump'" },
        { "event argument of the wrong type", "objects:|  - name: A|    components:|      - Probe|      - ProbeWidget: {Clicked: [{call: SetCount, argument: lots}]}", "5:60", "/A ProbeWidget.Clicked[0]", "must be a whole number, not 'lots'" },
        { "event argument for no parameter", "objects:|  - name: A|    components:|      - Probe|      - ProbeWidget: {Clicked: [{call: Press, argument: 1}]}", "5:57", "/A ProbeWidget.Clicked[0]", "Probe.Press takes no argument" },
        { "event with an unknown key", "objects:|  - name: A|    components:|      - Probe|      - ProbeWidget: {Clicked: [{cal: Press}]}", "5:34", "/A ProbeWidget.Clicked[0]", "not 'cal'" },
        { "event to a non-behaviour", "objects:|  - name: A|    components:|      - ProbeWidget: {Clicked: [{component: ProbeWidget, call: Press}]}", "4:45", "/A ProbeWidget.Clicked[0]", "ProbeWidget is not a behaviour" },
        { "unknown material", "objects:|  - name: A|    components:|      - MeshRenderer: {Material: Gold}", "4:34", "/A MeshRenderer.Material", "there is no material 'Gold'" },
        { "template with a problem", "objects:|  - template: Broken", "2:15", "/Broken template", "template 'Broken' has problems (see content/templates/Broken.yaml)" },
        { "field naming a template with a problem", "objects:|  - name: A|    components:|      - Probe: {shot: Broken}", "4:23", "/A Probe.shot", "template 'Broken' has problems" },
        { "template whose field names a template with a problem", "objects:|  - template: Gun", "2:15", "/Gun template", "template 'Gun' has problems (see content/templates/Gun.yaml)" },
        { "instance of a template holding a template with a problem", "objects:|  - template: Armory", "2:15", "/Armory template", "template 'Armory' has problems (see content/templates/Armory.yaml)" },
        { "template that holds itself", "objects:|  - template: Loop", "2:15", "/Loop template", "template 'Loop' has problems" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_scene_file_gives_one_clear_problem(string name, string scene, string at, string field, string fragment)
    {
        using var folder = WithTemplates(("scenes/Bad.yaml", scene.Replace('|', '\n')));
        var problems = ContentLibrary.CheckAll(folder.Path, typeof(Probe).Assembly).Where(p => p.File == "content/scenes/Bad.yaml").ToList();

        // Exactly one problem for the one fault, at its line and column, naming its field.
        var problem = Assert.Single(problems);
        Assert.True(problem.Message.Contains(fragment, StringComparison.Ordinal), $"{name}: '{problem}' lacks '{fragment}'");
        Assert.Equal((at, field), ($"{problem.Line}:{problem.Column}", problem.Field));
    }

    [Fact]
    public void Template_faults_are_reported_in_the_template_file()
    {
        using var folder = WithTemplates();
        var problems = ContentLibrary.CheckAll(folder.Path, typeof(Probe).Assembly).Select(p => p.ToString()).ToList();

        // The broken template's own fault, and the template that holds itself through another one.
        Assert.Contains("content/templates/Broken.yaml:3:20: /Broken Probe.count: must be a whole number, not 'x'", problems);
        Assert.Contains(problems, p => p.StartsWith("content/templates/Loop2.yaml:2:23: /Loop2/Loop template: template 'Loop' contains itself: Loop → Loop2 → Loop", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_scene_is_refused_and_the_game_goes_on()
    {
        using var folder = WithTemplates(("scenes/Good.yaml", "objects:\n  - name: Fine\n    components: [Probe]"),
                                         ("scenes/Bad.yaml", "objects:\n  - name: A\n    components: [Prboe]"));
        var (host, library) = folder.Open();
        host.Runtime.Scenes.LoadNow("Good");

        // Loading the bad scene reports its first problem with file, line and field, and the running scene stays.
        var error = Assert.Throws<InvalidOperationException>(() => host.Runtime.Scenes.Load("Bad"));
        Assert.Contains("content/scenes/Bad.yaml:3:18: /A components: unknown component 'Prboe'", error.Message);
        host.Step(2);
        Assert.Equal("Good", host.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(host.Scene.FindByPath("/Fine"));

        // The problems were logged when the content was read.
        Assert.True(host.Log.Contains(LogLevel.Error, "content/scenes/Bad.yaml:3:18"));
    }

    /// <summary>The scene files above may use these templates: a sound one, a broken one, one whose field names the broken one, and two that hold each other.</summary>
    private static ContentFolder WithTemplates(params (string, string)[] files) => new(files.Concat(new[]
    {
        ("templates/Bullet.yaml", "name: Bullet\ncomponents: [Probe]"),
        ("templates/Broken.yaml", "name: Broken\ncomponents:\n  - Probe: {count: x}"),
        ("templates/Loop.yaml", "name: Loop\nchildren: [{template: Loop2}]"),
        ("templates/Loop2.yaml", "name: Loop2\nchildren: [{template: Loop}]"),
        ("templates/Gun.yaml", "name: Gun\ncomponents:\n  - Probe: {shot: Broken}"),
        ("templates/Armory.yaml", "name: Armory\nchildren: [{template: Gun}]"),
    }).ToArray());
}
