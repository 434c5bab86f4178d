/*
 * Turns a YAML node into the live object, transform or component it points at. Resolve picks the
 * form from the field's type; every form goes through FindObject, which walks the path name by
 * name with Single, and FindComponent then takes the component from the object reached. No state
 * is kept here: roots, owner, type lookup and unbuilt instances all come from the Site. The
 * objects a path names must already be in the tree, so references are resolved after building.
 */
using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// References from a file to its own objects: a path to an object ("/Player/Camera" from the file's
/// roots, "./Camera" or "../Weapon" from the object that holds the field), its transform, or a
/// component on it ({object: /Player, component: Weapon}, or just the path when the field's type
/// says which component).
/// </summary>
internal static class References
{
    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Expects a type that IsReference accepts, since whatever is neither SceneObject nor Transform
    /// is treated as a component type.
    /// </summary>
    public static object Resolve(YamlNode node, Type type, Site site)
    {
        if (type == typeof(SceneObject)) return FindObject(node, Nodes.Text(node, "an object path"), site);
        if (type == typeof(Transform)) return FindObject(node, Nodes.Text(node, "an object path"), site).Transform;
        return FindComponent(node, type, site);
    }

    private static Component FindComponent(YamlNode node, Type fieldType, Site site)
    {
        // Without an 'object' key the path stays ".", so {component: Weapon} finds the Weapon on
        // the object that holds the field.
        string path = ".";
        YamlNode pathNode = node;
        Type wanted = fieldType;
        if (node is YamlMappingNode map)
        {
            YamlNode? componentNode = null;
            foreach (var (k, v) in map.Children)
            {
                switch (Nodes.Key(k))
                {
                    case "object": path = Nodes.Text(v, "an object path"); pathNode = v; break;
                    case "component": componentNode = v; break;
                    default: throw new ValueError(k, $"a component reference has 'object' and 'component', not '{Nodes.Key(k)}'");
                }
            }
            // Handled after the loop, so the two keys may come in either order. The named class
            // may only narrow the field's type, or the result could not be assigned to the field.
            if (componentNode != null)
            {
                var named = site.Context.Types.Component(Nodes.Text(componentNode, "a component class name"), out var why);
                if (named == null) throw new ValueError(componentNode, why!);
                if (!fieldType.IsAssignableFrom(named)) throw new ValueError(componentNode, $"this field holds a {fieldType.Name}, and {named.Name} is not one");
                wanted = named;
            }
        }
        else path = Nodes.Text(node, $"a path to an object with a {fieldType.Name}");
        var obj = FindObject(pathNode, path, site);
        return obj.Get(wanted) ?? throw new ValueError(node, $"'{obj.Path}' has no {wanted.Name}");
    }

    /// <summary>The object a path names, or a <see cref="ValueError"/> that says where the path stops.</summary>
    public static SceneObject FindObject(YamlNode node, string path, Site site)
    {
        if (string.IsNullOrEmpty(path)) throw new ValueError(node, "an empty path names no object");
        var parts = path.Split('/');
        SceneObject current;
        int first;
        if (path.StartsWith('/'))
        {
            // "/Player/Camera" splits into "", "Player" and "Camera", so the root's name is
            // parts[1] and the walk starts at index 2; a lone "/" gives an empty parts[1].
            if (parts.Length < 2 || parts[1] == "") throw new ValueError(node, $"'{path}' names no object: give the root's name after '/'");
            current = Single(node, path, site.Context.Roots, parts[1], "the top level");
            first = 2;
        }
        else if (parts[0] is "." or "..")
        {
            current = site.Owner ?? throw new ValueError(node, $"'{path}' is relative, and nothing here has an object to start from");
            // The walk starts at the first part itself, so the ".." of "../Weapon" climbs to the
            // owner's parent before Weapon is looked up.
            first = 0;
        }
        else throw new ValueError(node, $"'{path}' is not a path: start it with '/' (from the top) or './' (from this object)");

        for (int i = first; i < parts.Length; i++)
        {
            var part = parts[i];
            // Empty parts are skipped, so a doubled or trailing slash changes nothing.
            if (part is "" or ".") continue;
            if (part == "..")
            {
                current = current.Parent ?? throw new ValueError(node, $"'{path}' climbs above '{current.Path}', which has no parent");
                continue;
            }
            current = Single(node, path, current.Children, part, $"'{current.Path}'");
            // Checked on each step down, before the next name is sought among the children of an
            // unbuilt instance.
            CheckBuilt(node, path, current, site);
        }
        // Covers paths that take no step down, such as "/Player", "." or "..".
        CheckBuilt(node, path, current, site);
        return current;
    }

    /// <summary>A path that reaches an instance whose template could not be used names that, not a missing child or component.</summary>
    private static void CheckBuilt(YamlNode node, string path, SceneObject reached, Site site)
    {
        if (!site.Context.UnbuiltInstances.TryGetValue(reached, out var template)) return;
        // HasProblems is true only for a template that has failed; one that is unknown or still
        // building gets the other wording and no template name on the error.
        bool broken = site.Context.Sources.Templates?.HasProblems(template) == true;
        throw new ValueError(node, $"'{path}' leads to '{reached.Path}', an instance of template '{template}', which {(broken ? "has problems" : "could not be used")}",
            broken ? template : null);
    }

    private static SceneObject Single(YamlNode node, string path, IReadOnlyList<SceneObject> candidates, string name, string where)
    {
        // Counts every match instead of stopping at the first, so two siblings with the same name
        // are an error and not a silent pick. Case matters.
        SceneObject? found = null;
        int count = 0;
        foreach (var c in candidates)
            if (c.Name == name) { found ??= c; count++; }
        if (count == 1) return found!;
        if (count > 1) throw new ValueError(node, $"'{path}' is ambiguous: {where} holds {count} objects named '{name}'; give them different names");
        var known = candidates.Count == 0 ? "nothing" : string.Join(", ", candidates.Select(c => $"'{c.Name}'").Distinct());
        throw new ValueError(node, $"'{path}' leads nowhere: {where} holds no object named '{name}' (it holds {known})");
    }
}
