/*
 * Feeds faulty scene and template files to the content checker and compares the problems it
 * reports with exact positions, fields and message fragments. Most cases go through one
 * table-driven test; separate tests cover faults inside templates, files that grow hugely through
 * aliases, and template names. WithTemplates adds the same set of templates, some faulty on
 * purpose, to the folder, so tests using it must pick out the problems of the file they are about.
 * The last test opens a host as well, to see that a refused scene leaves the running one alone.
 */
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
        { "list left open at the end of a line", "objects:|  - name: [A|  - name: B", "2:11", null, "not valid YAML from here on: most often a '[' or '{' left open" },
        { "map left open at the end of a line", "objects:|  - name: A|    tag: {x|    layer: 3", "3:10", null, "not valid YAML from here on" },
        { "alias inside the node it names", "objects:|  - &a {name: A, children: [*a]}", "2:29", null, "the alias *a is inside the node &a it names" },
        { "number too large for a float", "objects:|  - name: A|    components:|      - Probe: {speed: 1e39}", "4:24", "/A Probe.speed", "1e39 is out of range" },
        { "number too small for a float", "objects:|  - name: A|    components:|      - Probe: {speed: -1e39}", "4:24", "/A Probe.speed", "-1e39 is out of range" },
        { "number just past the float limit", "objects:|  - name: A|    components:|      - Probe: {precise: 3.4028236e38}", "4:26", "/A Probe.precise", "out of range" },
        { "vector too large", "objects:|  - name: A|    position: [0, 1e39, 0]", "3:19", "/A position", "1e39 is out of range" },
        { "list item too large", "objects:|  - name: A|    components:|      - Probe: {weights: [1, 5e20]}", "4:30", "/A Probe.weights[1]", "out of range" },
        { "font size past its range", "objects:|  - name: A|    components:|      - TextWidget: {FontSize: 5000}", "4:32", "/A TextWidget.FontSize", "out of range: it lies between 1 and 1000" },
        { "reference size of nothing", "objects:|  - name: A|    components:|      - Canvas: {ReferenceWidth: 0}", "4:34", "/A Canvas.ReferenceWidth", "out of range: it lies between 1 and 100000" },
        { "navigation cell of nothing", "objects:|  - name: A|    components:|      - NavigationArea: {CellSize: 0}", "4:36", "/A NavigationArea.CellSize", "0 is out of range: it lies between 0.05 and 10" },
        { "walkable slope of a wall", "objects:|  - name: A|    components:|      - NavigationArea: {MaxSlope: 90}", "4:36", "/A NavigationArea.MaxSlope", "90 is out of range: it lies between 0 and 90, neither included" },
        { "navigation box inside out", "objects:|  - name: A|    components:|      - NavigationArea: {Size: [10, -1, 10]}", "4:32", "/A NavigationArea.Size", "y -1 is out of range" },
        { "walker lower than its step", "objects:|  - name: A|    components:|      - NavigationArea: {AgentHeight: 0.3}", "4:39", "/A NavigationArea.AgentHeight", "0.3 must be more than StepHeight (0.4)" },
        { "step over the walker's default height", "objects:|  - name: A|    components:|      - NavigationArea: {StepHeight: 2}", "4:9", "/A NavigationArea.AgentHeight", "1 must be more than StepHeight (2)" },
        { "navigation grid past its size", "objects:|  - name: A|    components:|      - NavigationArea: {Size: [2000, 10, 2000]}", "4:32", "/A NavigationArea.Size", "makes a grid of 4000 x 4000 cells at CellSize 0.5" },
        { "second rigid body", "objects:|  - name: A|    components: [RigidBody, RigidBody]", "3:29", "/A components", "'/A' already has a RigidBody" },
        { "second rigid body on an instance", "objects:|  - template: Body|    components: [RigidBody]", "3:18", "/Body components", "'/Body' already has a RigidBody" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_scene_file_gives_one_clear_problem(string name, string scene, string at, string field, string fragment)
    {
        // Every '|' becomes a line break, so a case cannot hold that character for any other
        // purpose, such as a YAML block text.
        using var folder = WithTemplates(("scenes/Bad.yaml", scene.Replace('|', '\n')));
        // The filter is needed because the added Broken, Loop, Loop2, Gun and Armory templates
        // have problems of their own, reported under their own files. Without it the
        // single-problem check below would fail for every case. Probe's assembly is passed so that
        // the checker can find the component classes defined in these tests.
        var problems = ContentLibrary.CheckAll(folder.Path, typeof(Probe).Assembly).Where(p => p.File == "content/scenes/Bad.yaml").ToList();

        // Exactly one problem for the one fault, at its line and column, naming its field.
        var problem = Assert.Single(problems);
        // Only a fragment is compared, so the rest of the wording may change freely. The case name
        // and the whole problem go into the failure text, since all the cases share this one
        // assertion.
        Assert.True(problem.Message.Contains(fragment, StringComparison.Ordinal), $"{name}: '{problem}' lacks '{fragment}'");
        // Comparing both as one tuple shows position and field together on failure. An expected
        // field of null means that the problem must carry no field at all, as for faults in the
        // YAML itself or at the top level of the file, where there is no object to name.
        Assert.Equal((at, field), ($"{problem.Line}:{problem.Column}", problem.Field));
    }

    /// <summary>
    /// The scene cases above see a faulty template only from outside, as 'has problems'. This test
    /// looks at the other end, where the fault itself must be described.
    /// </summary>
    [Fact]
    public void Template_faults_are_reported_in_the_template_file()
    {
        // With no scene files at all, whatever is reported comes from the templates, which shows
        // that they are checked even when no scene uses them.
        using var folder = WithTemplates();
        // As text, a problem reads as file:line:column, then the field, then the message, so one
        // string comparison covers all of them.
        var problems = ContentLibrary.CheckAll(folder.Path, typeof(Probe).Assembly).Select(p => p.ToString()).ToList();

        // The broken template's own fault, and the template that holds itself through another one.
        Assert.Contains("content/templates/Broken.yaml:3:20: /Broken Probe.count: must be a whole number, not 'x'", problems);
        // The cycle is reported at the reference that closes it: Loop holds Loop2, and Loop2 names
        // Loop again at column 23 of its second line. Only the start of the text is compared, so
        // more may follow the chain.
        Assert.Contains(problems, p => p.StartsWith("content/templates/Loop2.yaml:2:23: /Loop2/Loop template: template 'Loop' contains itself: Loop → Loop2 → Loop", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second value is the number of levels, and the object count is ten to that power: 2
    /// levels give 100 objects, 5 give 100,000 and 9 give a billion. The cases therefore place the
    /// limit somewhere between 100 and 100,000 objects without fixing its exact value.
    /// </summary>
    public static TheoryData<string, int, bool> AliasChains => new()
    {
        // levels of ten aliases each, how many objects the file would expand to, refused
        { "plain anchor reuse", 2, false },
        { "a hundred thousand objects", 5, true },
        { "ten million objects", 7, true },
        { "a billion objects", 9, true },
    };

    /// <summary>
    /// The danger is in the expansion, not in the file size: each level adds one short line but
    /// multiplies the objects by ten. With 9 levels the file has only 12 lines. A checker that
    /// expanded the aliases before counting them would run out of time or memory here instead of
    /// failing an assertion.
    /// </summary>
    [Theory]
    [MemberData(nameof(AliasChains))]
    public void Aliases_that_expand_a_small_file_beyond_reason_are_refused(string name, int levels, bool refused)
    {
        // l0 is one object; each next level is a list of ten aliases to the level before.
        var text = new System.Text.StringBuilder("chains:\n  - &l0 {name: A}\n");
        // Counting starts at 1 because l0 is already written. Each line refers only to the level
        // before it, which keeps every anchor ahead of its aliases, as YAML requires. Level 1
        // becomes '&l1' followed by a list of ten '*l0'.
        for (int level = 1; level <= levels; level++)
            text.Append($"  - &l{level} [{string.Join(", ", Enumerable.Repeat($"*l{level - 1}", 10))}]\n");
        // Only the last level is named under objects; it pulls in all the lower ones through its
        // aliases.
        text.Append($"objects: *l{levels}\n");
        using var folder = WithTemplates(("scenes/Bad.yaml", text.ToString()));
        var problems = ContentLibrary.CheckAll(folder.Path, typeof(Probe).Assembly).Where(p => p.File == "content/scenes/Bad.yaml").ToList();

        // Comparing the two booleans tests both directions: the message must appear when a refusal
        // is expected and must be missing when it is not. The small file may still have other
        // problems, because 'chains' is not a scene key and its objects are lists within lists;
        // those are not looked at.
        Assert.True(refused == problems.Any(p => p.Message.Contains("aliases bring in more than")), $"{name}: {string.Join("; ", problems)}");
        // A refusal must stand alone. Neither the unknown 'chains' key nor anything in the
        // expanded objects may add a second problem.
        if (refused) Assert.Single(problems);
    }

    /// <summary>
    /// The three cases are a map, a list and a text with a slash in it. The first two are valid
    /// YAML of the wrong kind, so they must be turned down by the content rules and not by the
    /// parser.
    /// </summary>
    [Theory]
    [InlineData("name: {first: A}", "must be a name, not a map")]
    [InlineData("name: [A, B]", "must be a name, not a list")]
    [InlineData("name: A/B", "cannot contain '/'")]
    public void A_template_root_whose_name_is_not_a_name_is_refused(string nameLine, string fragment)
    {
        using var folder = new ContentFolder(("templates/Named.yaml", nameLine + "\ncomponents: [Probe]"));
        var problem = Assert.Single(ContentLibrary.CheckAll(folder.Path, typeof(Probe).Assembly));
        // The field is plain 'name' and not a path such as '/A name', since without a usable name
        // there is no path to give. The column is not compared.
        Assert.Equal(("content/templates/Named.yaml", 1, "name"), (problem.File, problem.Line, problem.Field));
        Assert.Contains(fragment, problem.Message);
    }

    /// <summary>
    /// Covers the running game where the tests above cover only the checker: a scene that fails its
    /// checks must be refused at the moment of loading, with the current scene untouched.
    /// </summary>
    [Fact]
    public void A_bad_scene_is_refused_and_the_game_goes_on()
    {
        // The two scenes differ only in the object's name and in the spelling of Probe, so the
        // misspelt component is the one reason for the refusal.
        using var folder = WithTemplates(("scenes/Good.yaml", "objects:\n  - name: Fine\n    components: [Probe]"),
                                         ("scenes/Bad.yaml", "objects:\n  - name: A\n    components: [Prboe]"));
        // Opening reads both scenes and must not throw over the bad one; its problems are kept and
        // logged until someone tries to load it.
        var (host, library) = folder.Open();
        // A scene has to be active first, or there would be nothing to show that the refusal left
        // it in place.
        host.Runtime.Scenes.LoadNow("Good");

        // Loading the bad scene reports its first problem with file, line and field, and the running scene stays.
        var error = Assert.Throws<InvalidOperationException>(() => host.Runtime.Scenes.Load("Bad"));
        // The position is that of 'Prboe' itself: four spaces, 'components:', a space and '[' take
        // 17 characters, so it starts at column 18.
        Assert.Contains("content/scenes/Bad.yaml:3:18: /A components: unknown component 'Prboe'", error.Message);
        // Load makes its change during a later step, so looking at the active scene straight away
        // would prove little. Stepping first gives a wrongly queued change the chance to happen.
        host.Step(2);
        Assert.Equal("Good", host.Runtime.Scenes.ActiveSceneName);
        // The name alone could stay the same while the objects were torn down, so an object of the
        // good scene is looked up as well.
        Assert.NotNull(host.Scene.FindByPath("/Fine"));

        // The problems were logged when the content was read.
        Assert.True(host.Log.Contains(LogLevel.Error, "content/scenes/Bad.yaml:3:18"));
    }

    /// <summary>The scene files above may use these templates: a sound one, a broken one, one whose field names the broken one, and two that hold each other.</summary>
    private static ContentFolder WithTemplates(params (string, string)[] files) => new(files.Concat(new[]
    {
        ("templates/Bullet.yaml", "name: Bullet\ncomponents: [Probe]"),
        ("templates/Body.yaml", "name: Body\ncomponents: [RigidBody]"),
        ("templates/Broken.yaml", "name: Broken\ncomponents:\n  - Probe: {count: x}"),
        ("templates/Loop.yaml", "name: Loop\nchildren: [{template: Loop2}]"),
        ("templates/Loop2.yaml", "name: Loop2\nchildren: [{template: Loop}]"),
        ("templates/Gun.yaml", "name: Gun\ncomponents:\n  - Probe: {shot: Broken}"),
        ("templates/Armory.yaml", "name: Armory\nchildren: [{template: Gun}]"),
    }).ToArray());
}
