namespace Driftfire.Runtime;

/// <summary>The running scene: its root objects in order, and lookups by tag and path.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public GameRuntime Runtime { get; }
    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates an empty object in this scene (a root unless a parent is given).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        Runtime.Adopt(obj, this, parent);
        return obj;
    }

    /// <summary>The first active object with this tag, in scene order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            var found = FindWithTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every active object with this tag, in scene order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in roots) CollectWithTag(root, tag, list);
        return list;
    }

    /// <summary>An object by its absolute path, such as "/Player/Camera".</summary>
    public SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        SceneObject? current = null;
        foreach (var root in roots) if (root.Name == parts[0]) { current = root; break; }
        for (int i = 1; current != null && i < parts.Length; i++) current = current.FindChild(parts[i]);
        return current;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in roots.ToArray())
            foreach (var o in root.SelfAndDescendants()) yield return o;
    }

    internal void AddRoot(SceneObject obj) { if (!roots.Contains(obj)) roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return null;
        if (obj.CompareTag(tag)) return obj;
        // Indexed: a foreach over the read-only list would box an enumerator for every object it passes.
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindWithTag(children[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectWithTag(SceneObject obj, string tag, List<SceneObject> list)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return;
        if (obj.CompareTag(tag)) list.Add(obj);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) CollectWithTag(children[i], tag, list);
    }
}
