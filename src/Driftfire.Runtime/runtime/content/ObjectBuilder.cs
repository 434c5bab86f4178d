using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// Builds scene objects from their YAML maps: name, tag, layer, active flag, pose, components with
/// their fields, children, and instances of templates (a copy of the template's tree, placed and
/// renamed, with extra components, children and field overrides). Objects are built detached, outside
/// any scene; a bad value is reported and skipped so one build finds every problem of a file.
/// </summary>
internal sealed class ObjectBuilder
{
    private static readonly string[] Keys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "override" };
    private readonly BuildContext context;

    public ObjectBuilder(BuildContext context) { this.context = context; }

    /// <summary>Builds one object and its subtree under <paramref name="parent"/> (null: a root of the file).</summary>
    public void Build(YamlNode node, SceneObject? parent)
    {
        if (node is not YamlMappingNode map)
        {
            context.Report(node, parent == null ? "objects" : $"{parent.Path} children", $"an object must be a map with its name and fields, not {Nodes.Describe(node)}");
            return;
        }
        var obj = CreateFromTemplate(map, parent, out bool usable) ?? new SceneObject(NameOf(map, parent));
        if (parent != null) obj.SetParent(parent, keepWorldPose: false);
        else context.Roots.Add(obj);
        // Its overrides, extra components and children all meet a copy that is not there: the one
        // problem at its 'template' says everything.
        if (usable) Fill(obj, map);
    }

    /// <summary>Gives an existing object (a template's root) the fields of <paramref name="map"/>.</summary>
    public void Fill(SceneObject obj, YamlMappingNode map)
    {
        bool isInstance = false;
        foreach (var (keyNode, value) in map.Children)
        {
            var key = keyNode is YamlScalarNode k ? k.Value! : "";
            var label = $"{obj.Path} {key}";
            switch (key)
            {
                case "name": break; // taken when the object was made, so children and paths see it
                case "template": isInstance = true; break;
                case "tag": context.Try(label, () => obj.Tag = Nodes.Text(value, "a tag")); break;
                case "layer": context.Try(label, () => obj.Layer = Layer(value)); break;
                case "active": context.Try(label, () => obj.SetActive(Nodes.Bool(value))); break;
                case "position": context.Try(label, () => obj.Transform.LocalPosition = (Vector3)ValueReader.Read(value, typeof(Vector3), SiteFor(obj, label))!); break;
                case "rotation": context.Try(label, () => obj.Transform.LocalRotation = (Quaternion)ValueReader.Read(value, typeof(Quaternion), SiteFor(obj, label))!); break;
                case "scale": context.Try(label, () => obj.Transform.LocalScale = Scale(value, obj, label)); break;
                case "components": context.Try(label, () => AddComponents(obj, Nodes.Sequence(value, "components"))); break;
                case "children": context.Try(label, () => { foreach (var child in Nodes.Sequence(value, "children").Children) Build(child, obj); }); break;
                case "override": break; // after the components, below
                default: context.Report(keyNode, label, $"an object has no '{key}'; it has {string.Join(", ", Keys)}{Names.DidYouMean(key, Keys)}"); break;
            }
        }
        foreach (var (keyNode, value) in map.Children)
        {
            if (keyNode is not YamlScalarNode { Value: "override" }) continue;
            var label = $"{obj.Path} override";
            if (!isInstance) { context.Report(keyNode, label, "'override' changes fields of a template instance; this object has no 'template'"); continue; }
            context.Try(label, () => Override(obj, Nodes.Mapping(value, "override")));
        }
    }

    /// <summary>
    /// The copy of the template an instance names, or null when the map names none. When the
    /// template cannot be used, a bare stand-in of that name (<paramref name="usable"/> false).
    /// </summary>
    private SceneObject? CreateFromTemplate(YamlMappingNode map, SceneObject? parent, out bool usable)
    {
        usable = true;
        var node = Value(map, "template");
        if (node == null) return null;
        var shownName = (Value(map, "name") ?? node) is YamlScalarNode shown ? shown.Value : "?";
        var label = $"{parent?.Path}/{shownName} template";
        string templateName = node is YamlScalarNode t ? t.Value ?? "" : "";
        Template template;
        try { template = context.Sources.Templates!.Instance(Nodes.Text(node, "a template name"), node, context, label); }
        catch (ValueError e)
        {
            usable = false;
            if (context.LeavesOutBrokenInstances && e.FollowsFromTemplate != null)
                context.LeftOut.Add(context.At(e.Node, label, $"left out: {e.Message}", e.FollowsFromTemplate));
            else context.Report(e.Node, label, e.Message, e.FollowsFromTemplate);
            var standIn = new SceneObject(Value(map, "name") is YamlScalarNode n ? n.Value! : "(missing template)");
            context.UnbuiltInstances[standIn] = templateName;
            return standIn;
        }
        var copy = Cloner.CopyTree(template.Prototype);
        if (Value(map, "name") is { } nameNode) copy.Name = CheckedName(nameNode);
        return copy;
    }

    private string NameOf(YamlMappingNode map, SceneObject? parent)
    {
        var node = Value(map, "name");
        if (node != null) return CheckedName(node);
        context.Report(map, parent == null ? "objects" : $"{parent.Path} children", "an object needs a 'name'");
        return "(unnamed)";
    }

    /// <summary>The name a file gives, reported as a problem (and replaced) when it is not a usable name.</summary>
    internal string CheckedName(YamlNode node)
    {
        string name = "(unnamed)";
        context.Try("name", () =>
        {
            var text = Nodes.Text(node, "a name");
            if (string.IsNullOrWhiteSpace(text)) throw new ValueError(node, "a name cannot be empty");
            if (text.Contains('/')) throw new ValueError(node, $"'{text}': a name cannot contain '/', which separates the parts of a path");
            if (text is "." or "..") throw new ValueError(node, $"'{text}' cannot be a name: it means this object or its parent in a path");
            name = text;
        });
        return name;
    }

    private void AddComponents(SceneObject obj, YamlSequenceNode list)
    {
        foreach (var entry in list.Children)
            context.Try($"{obj.Path} components", () => AddComponent(obj, entry));
    }

    /// <summary>A component entry is its class name alone, or a one-key map from the class name to its fields.</summary>
    private void AddComponent(SceneObject obj, YamlNode entry)
    {
        YamlNode typeNode = entry;
        YamlNode? fields = null;
        if (entry is YamlMappingNode map)
        {
            if (map.Children.Count != 1) throw new ValueError(entry, "a component is its class name with its fields under it, such as 'RigidBody: {Mass: 2}'");
            (typeNode, fields) = map.Children.First();
        }
        var typeName = Nodes.Text(typeNode, "a component's class name");
        var type = context.Types.Component(typeName, out var why) ?? throw new ValueError(typeNode, why!);
        if (type.GetConstructor(Type.EmptyTypes) == null) throw new ValueError(typeNode, $"{type.Name} has no constructor without arguments, so a file cannot make one");
        // Two bodies would each move the object their own way; the physics gives an object one.
        if (typeof(RigidBody).IsAssignableFrom(type) && obj.Get(typeof(RigidBody)) != null)
            throw new ValueError(typeNode, $"'{obj.Path}' already has a RigidBody; an object has one at most");
        Component component;
        try { component = (Component)Activator.CreateInstance(type)!; }
        catch (System.Reflection.TargetInvocationException e) { throw new ValueError(typeNode, $"{type.Name} could not be made: {e.InnerException?.Message}"); }
        obj.AddComponent(component);
        if (fields == null || Nodes.IsNull(fields)) return;
        var given = Nodes.Mapping(fields, $"the fields of {type.Name}");
        FieldWriter.Apply(component, given, SiteFor(obj, $"{obj.Path} {type.Name}"));
        CheckAgreement(component, given, typeNode, $"{obj.Path} {type.Name}");
    }

    /// <summary>
    /// Fields that must agree with one another are checked once the file has set them; the
    /// problem is reported at the blamed field's own value when this map gives it.
    /// </summary>
    private void CheckAgreement(Component component, YamlMappingNode fields, YamlNode typeNode, string label)
    {
        if (component is not ICheckedFields checkedFields || checkedFields.FieldProblem() is not { } problem) return;
        YamlNode at = typeNode;
        foreach (var (key, value) in fields.Children)
            if (key is YamlScalarNode { Value: var name } && name == problem.field) at = value;
        context.Report(at, $"{label}.{problem.field}", problem.problem);
    }

    /// <summary>Changes fields of components the instance already has: 'override: {Destroyable: {health: 5}}'.</summary>
    private void Override(SceneObject obj, YamlMappingNode map)
    {
        foreach (var (typeNode, fields) in map.Children)
        {
            var label = $"{obj.Path} override";
            context.Try(label, () =>
            {
                var typeName = Nodes.Text(typeNode, "a component's class name");
                var type = context.Types.Component(typeName, out var why) ?? throw new ValueError(typeNode, why!);
                var component = obj.Get(type) ?? throw new ValueError(typeNode, $"this instance has no {type.Name} to override; add one under 'components'");
                var changes = Nodes.Mapping(fields, $"the fields of {type.Name}");
                FieldWriter.Apply(component, changes, SiteFor(obj, $"{obj.Path} {type.Name}"));
                CheckAgreement(component, changes, typeNode, $"{obj.Path} {type.Name}");
            });
        }
    }

    private Site SiteFor(SceneObject obj, string label) => new(context, obj, label, _ => { });

    private static int Layer(YamlNode node)
    {
        int layer = Nodes.Int(node);
        if (layer is < 0 or > 31) throw new ValueError(node, $"layers are 0 to 31, not {layer}");
        return layer;
    }

    private Vector3 Scale(YamlNode node, SceneObject obj, string label) =>
        node is YamlScalarNode ? new Vector3(Nodes.Float(node)) : (Vector3)ValueReader.Read(node, typeof(Vector3), SiteFor(obj, label))!;

    private static YamlNode? Value(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }
}
