/*
 * Loads scenes and templates from YAML and checks that the live objects match the text. The three
 * constants build on each other: Level places a Turret, and Turret nests a Bullet, so one load
 * covers plain fields, references, overrides and nested instances. Most tests start from
 * LoadLevel, dispose the folder it returns, and look objects up by path. The last class uses a
 * small template of its own to check event wiring after cloning.
 */
namespace Driftfire.Tests.Content;

public class SceneRoundTripTests
{
    /// <summary>
    /// The reference ./Tip is relative to the object holding the component, so each copy can
    /// resolve it to its own child. The shot field names the template itself.
    /// </summary>
    private const string Bullet = """
        name: Bullet
        tag: Shot
        layer: 9
        components:
          - Probe: {label: bullet, target: ./Tip, shot: Bullet}
        children:
          - name: Tip
            position: [0, 0, 0.5]
        """;

    /// <summary>
    /// The override changes only label and count of the nested Probe; tag, layer and the Tip child
    /// still come from Bullet.
    /// </summary>
    private const string Turret = """
        name: Turret
        components:
          - Probe:
              shot: Bullet
              other: {object: ./Gun, component: Probe}
        children:
          - template: Bullet
            name: Gun
            position: [0, 1, 0]
            override:
              Probe: {label: loaded, count: 12}
        """;

    /// <summary>
    /// Player refers to /Last and to /Turret 1/Gun, which come later in the text, so references can
    /// only be resolved once the objects exist. Last lists a bare Probe to show the defaults.
    /// </summary>
    private const string Level = """
        objects:
          - name: Player
            tag: Player
            layer: 3
            position: [1, 2, 3]
            rotation: [0, 90, 0]
            scale: 2
            components:
              - Probe:
                  count: 7
                  speed: 2.5
                  precise: 0.125
                  label: Ball Gun
                  flag: true
                  mode: Hunting
                  size: [1, 2]
                  offset: [1, -2, 3.5]
                  turn: [90, 0, 0]
                  tint: "#FF000080"
                  numbers: [1, 2, 3]
                  weights: [0.5, 1]
                  ammo: {Ball Gun: 10, Gold Gun: 3}
                  entries:
                    - {key: a, value: 1, where: /Last}
                  target: /Player/Camera
                  point: ./Camera
                  other: /Last
                  others: [/Last, /Turret 1/Gun]
                  shot: Bullet
            children:
              - name: Camera
                active: false
          - template: Turret
            name: Turret 1
            position: [10, 0, 0]
          - name: Last
            components:
              - Probe
              - ProbeWidget:
                  Value: 0.25
                  Clicked:
                    - {object: /Player, component: Probe, call: SetLabel, argument: hello}
                    - {object: /Player, call: Press}
                  Changed:
                    - {call: SetSpeed}
        """;

    /// <summary>
    /// Asserts that the content has no problems before loading, so a mistake in the YAML fails here
    /// and not in a later lookup. The folder is returned undisposed, and the caller must dispose
    /// it.
    /// </summary>
    private static (HeadlessHost host, ContentLibrary library, ContentFolder folder) LoadLevel()
    {
        var folder = new ContentFolder(("templates/Bullet.yaml", Bullet), ("templates/Turret.yaml", Turret), ("scenes/Level.yaml", Level));
        var (host, library) = folder.Open();
        Assert.Empty(library.Problems);
        host.Runtime.Scenes.LoadNow("Level");
        return (host, library, folder);
    }

    [Fact]
    public void Objects_and_every_kind_of_field_come_through()
    {
        var (host, _, folder) = LoadLevel();
        using var _ = folder;
        var player = host.Scene.FindByPath("/Player");
        var probe = player.Get<Probe>();

        // The object's own keys set its name, tag, layer, pose and children.
        Assert.Equal(("Player", "Player", 3), (player.Name, player.Tag, player.Layer));
        Assert.Equal(new Vector3(1, 2, 3), player.Transform.LocalPosition);
        // Angles read back from a rotation carry rounding error, so they are compared by distance
        // instead of exactly.
        Assert.Equal(new Vector3(0, 90, 0), player.Transform.LocalEulerAngles, new VectorTolerance());
        // A single number for scale applies to all three axes.
        Assert.Equal(new Vector3(2), player.Transform.LocalScale);
        Assert.False(host.Scene.FindByPath("/Player/Camera").ActiveSelf);

        // Every value kind converts to its field's type.
        Assert.Equal((7, 2.5f, 0.125, "Ball Gun", true, ProbeMode.Hunting), (probe.count, probe.speed, probe.precise, probe.label, probe.flag, probe.mode));
        Assert.Equal(new Vector2(1, 2), probe.size);
        Assert.Equal(new Vector3(1, -2, 3.5f), probe.offset);
        // The dot product of two unit quaternions nears 1 when they describe the same rotation,
        // which allows for rounding in the components.
        Assert.True(Quaternion.Dot(Rotations.FromEuler(90, 0, 0), probe.turn) > 0.9999f);
        // The last hex pair is alpha: 80 is 128, giving 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.tint);
        Assert.Equal(new[] { 1, 2, 3 }, probe.numbers);
        Assert.Equal(new[] { 0.5f, 1f }, probe.weights);
        Assert.Equal(new Dictionary<string, int> { ["Ball Gun"] = 10, ["Gold Gun"] = 3 }, probe.ammo);

        // References resolve to the scene's own objects, including ones later in the file and inside instances.
        var last = host.Scene.FindByPath("/Last");
        // Same compares identity, so an equal copy of the object would not pass.
        Assert.Same(host.Scene.FindByPath("/Player/Camera"), probe.target);
        Assert.Same(probe.target.Transform, probe.point);
        Assert.Same(last.Get<Probe>(), probe.other);
        Assert.Equal(new[] { last.Get<Probe>(), host.Scene.FindByPath("/Turret 1/Gun").Get<Probe>() }, probe.others);
        Assert.Equal(("a", 1), (probe.entries[0].key, probe.entries[0].value));
        Assert.Same(last, probe.entries[0].where);
    }

    [Fact]
    public void Unset_fields_keep_the_class_defaults()
    {
        var (host, _, folder) = LoadLevel();
        using var _ = folder;
        var plain = host.Scene.FindByPath("/Last").Get<Probe>();

        // A component listed without fields is exactly as its constructor made it.
        Assert.Equal((3, 1.5f, "default", ProbeMode.Idle, Color.White), (plain.count, plain.speed, plain.label, plain.mode, plain.tint));
        // The default array holds one element, so a loader that emptied or replaced unset lists
        // would be caught here.
        Assert.Equal(new[] { 9 }, plain.numbers);
        Assert.Null(plain.target);
    }

    [Fact]
    public void Nested_templates_are_prototypes_that_clone_with_their_own_references()
    {
        var (host, library, folder) = LoadLevel();
        using var _ = folder;
        var turret = library.FindTemplate("Turret");
        var bullet = library.FindTemplate("Bullet");

        // Templates live outside the scene: not found by tag, not stepped.
        Assert.Null(turret.Prototype.Scene);
        // Both prototypes also hold objects tagged Shot, but only the gun placed in the scene is
        // found.
        Assert.Equal(new[] { "/Turret 1/Gun" }, host.Scene.FindAllWithTag("Shot").Select(o => o.Path));
        // A template reference leads to the shared template, even from within that template, while
        // object references are redirected into each copy.
        Assert.Same(bullet, bullet.Get<Probe>().shot);

        // The nested instance carries the override, and the template's internal reference points into it.
        var gun = turret.Prototype.FindChild("Gun");
        // Label and count come from the override in Turret; tag and layer are inherited from
        // Bullet.
        Assert.Equal(("loaded", 12, "Shot", 9), (gun.Get<Probe>().label, gun.Get<Probe>().count, gun.Tag, gun.Layer));
        Assert.Same(gun.Get<Probe>(), turret.Get<Probe>().other);

        // The scene's instance is a copy whose references point inside the copy.
        var placed = host.Scene.FindByPath("/Turret 1");
        Assert.Equal(new Vector3(10, 0, 0), placed.Transform.Position);
        // If cloning kept the old reference, this would be the prototype's gun and the placed
        // turret would act on an object outside the scene.
        Assert.Same(placed.FindChild("Gun").Get<Probe>(), placed.Get<Probe>().other);
        Assert.Same(placed.FindByPath("Gun/Tip"), placed.FindChild("Gun").Get<Probe>().target);
        Assert.Equal("Turret", placed.TemplateName);

        // Cloning at run time copies the prototype with the same wiring.
        var clone = host.Runtime.Clone(bullet, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Same(clone.FindChild("Tip"), clone.Get<Probe>().target);
    }

    [Fact]
    public void Creation_moments_run_after_the_whole_scene_exists()
    {
        var (host, _, folder) = LoadLevel();
        using var _ = folder;

        // The first object's creation moment already sees the last object of the file.
        Assert.True(host.Scene.FindByPath("/Player").Get<Probe>().sawWholeSceneWhenCreated);
    }

    [Fact]
    public void Widget_events_call_the_wired_operations_with_their_arguments()
    {
        var (host, _, folder) = LoadLevel();
        using var _ = folder;
        var widget = host.Scene.FindByPath("/Last").Get<ProbeWidget>();

        // A click runs each call in order: the fixed argument, then the operation without one.
        widget.Clicked.Invoke();
        Assert.Equal(new[] { "SetLabel hello", "Press" }, host.Scene.FindByPath("/Player").Get<Probe>().calls);

        // A change passes the widget's value to the object's own behaviour; a read-only event property is wired too.
        widget.Changed.Invoke(0.75f);
        // SetSpeed is wired with neither object nor argument, so it goes to the widget's own
        // object and receives the event's value.
        Assert.Equal(new[] { "SetSpeed 0.75" }, host.Scene.FindByPath("/Last").Get<Probe>().calls);
        // Raising the event by hand does not store the value; it stays at the 0.25 from the file.
        Assert.Equal(0.25f, widget.Value);
    }
}

/// <summary>
/// Treats vectors less than 0.001 apart as equal: (0, 90, 0) matches (0, 90.0005, 0) but not (0,
/// 90.01, 0). The constant hash is needed because equal vectors must share a hash, and near ones
/// could otherwise differ.
/// </summary>
internal sealed class VectorTolerance : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
    public int GetHashCode(Vector3 v) => 0;
}

public class TemplateWidgetTests
{
    [Fact]
    public void A_cloned_widget_calls_the_behaviour_of_its_own_copy()
    {
        // The Clicked entry names no object, so the call belongs to whichever object carries the
        // widget, and a clone has to be rewired to itself.
        using var folder = new ContentFolder(("templates/Dialog.yaml", """
            name: Dialog
            components:
              - Probe
              - ProbeWidget: {Clicked: [{call: Press}]}
            """));
        var (host, library) = folder.Open();
        host.Load("Empty", _ => { });
        var template = library.FindTemplate("Dialog");
        var copy = host.Runtime.Clone(template, Vector3.Zero, Quaternion.Identity);

        // The copy's button presses the copy's behaviour; the template's own stays untouched.
        copy.Get<ProbeWidget>().Clicked.Invoke();
        Assert.Equal(new[] { "Press" }, copy.Get<Probe>().calls);
        // Checking the template as well catches an event that reaches both the copy and the
        // prototype.
        Assert.Empty(template.Get<Probe>().calls);
    }
}
