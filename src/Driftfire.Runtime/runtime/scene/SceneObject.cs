namespace Driftfire.Runtime;

/// <summary>
/// An entity of the running scene, or the prototype inside a template.
/// It has a name, a tag, a collision layer, its own active flag and an effective one
/// (active only while every ancestor is active), a transform, ordered direct children and
/// the components and behaviours attached to it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this, children);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Tags.Untagged;
    public Transform Transform { get; }
    public SceneObject? Parent
    {
        get => parent;
        private set
        {
            parent = value;
            Transform.Parent = value?.Transform;
        }
    }

    private SceneObject? parent;
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene this object lives in; null for template prototypes and destroyed objects.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The template this object was cloned from, if any (kept by clones for the designer's sake).</summary>
    public string? TemplateName { get; internal set; }

    /// <summary>True until the object's destruction has taken effect.</summary>
    public bool IsAlive => Stage != ObjectStage.Gone;

    internal ObjectStage Stage;
    internal bool DestroyRequested => Stage >= ObjectStage.DestroyRequested;
    /// <summary>While the destruction is carried out (and after), its components stay out of every world.</summary>
    internal bool Leaving => Stage >= ObjectStage.Leaving;

    internal void Advance(ObjectStage to)
    {
        Lifecycle.Advance(ref Stage, to, this);
        RefreshComponentSteps();
    }

    // ---- template pools (see TemplatePool) ----

    /// <summary>On the root of a runtime clone of a template: the template's prototype, whose pool it may go back to.</summary>
    internal SceneObject? PoolKey;
    /// <summary>The root of the runtime clone this object came into the scene with; null for anything else.</summary>
    internal SceneObject? CloneRoot;
    /// <summary>On such a root: every object of the clone as it was made, parents before children, even those destroyed since on their own.</summary>
    internal List<SceneObject>? CloneParts;
    /// <summary>Raised each time a pooled object comes back: what delayed calls of an earlier life are told apart by.</summary>
    internal int Incarnation;
    /// <summary>Set while a destroyed object is on its way into its template's pool.</summary>
    internal bool ReturningToPool;
    internal bool IdentityKept;

    /// <summary>
    /// A behaviour that keeps this object across frames (and asks later whether it still exists)
    /// calls this: the object is then never reused for another clone of its template, so the kept
    /// reference reads as destroyed for good once it is destroyed.
    /// </summary>
    public void KeepIdentity()
    {
        for (var o = this; o != null; o = o.Parent)
        {
            o.IdentityKept = true;
            if (o.CloneRoot == o) break;
        }
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            layer = value;
            LayerVersion++;
        }
    }

    internal int LayerVersion;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active, in a live scene.</summary>
    public bool ActiveInHierarchy
    {
        get => activeInHierarchy;
        private set
        {
            activeInHierarchy = value;
            RefreshComponentSteps();
        }
    }

    private bool activeInHierarchy = true;

    private void RefreshComponentSteps()
    {
        for (int i = 0; i < components.Count; i++) components[i].RefreshSteps();
    }

    public GameRuntime? Runtime => Scene?.Runtime;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    // ---- hierarchy ----

    /// <summary>Makes this object a child of <paramref name="parent"/> (null: a root), keeping its world pose if asked.</summary>
    public void SetParent(SceneObject parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'");
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        Parent?.children.Remove(this);
        Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else Scene?.AddRoot(this);
        if (keepWorldPose) Transform.KeepWorldPoseAcrossParentChange(position, rotation);
        else Transform.ParentChanged();
        RefreshActive();
        Scene?.Runtime?.NotifyHierarchyChanged(this);
    }

    /// <summary>The first direct child whose name equals <paramref name="name"/>.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Follows a path of child names separated by '/', relative to this object.</summary>
    public SceneObject? FindByPath(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    public string Path => Parent == null ? "/" + Name : Parent.Path + "/" + Name;

    /// <summary>This object and all its descendants, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        // One walk with its own stack, not an iterator per level: a deep tree costs two objects, not one per object.
        var pending = new Stack<(SceneObject parent, int next)>();
        yield return this;
        pending.Push((this, 0));
        while (pending.Count > 0)
        {
            var (parent, next) = pending.Pop();
            if (next >= parent.children.Count) continue;
            pending.Push((parent, next + 1));
            var child = parent.children[next];
            yield return child;
            pending.Push((child, 0));
        }
    }

    /// <summary>Adds this object and all its descendants to the list, in the order of <see cref="SelfAndDescendants"/>, without an iterator.</summary>
    internal void AddSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        if (children.Count == 0) return;
        // Without recursion, so a tree built deep by code cannot overflow the stack.
        var pending = ScratchLists<(SceneObject parent, int next)>.Rent();
        pending.Add((this, 0));
        while (pending.Count > 0)
        {
            var (parent, next) = pending[^1];
            if (next >= parent.children.Count) { pending.RemoveAt(pending.Count - 1); continue; }
            pending[^1] = (parent, next + 1);
            var child = parent.children[next];
            into.Add(child);
            if (child.children.Count > 0) pending.Add((child, 0));
        }
        ScratchLists<(SceneObject parent, int next)>.Return(pending);
    }

    internal void DetachChildForDestruction(SceneObject child) => children.Remove(child);

    /// <summary>A pooled object gets back the children its template gives it, in order (parts destroyed on their own included).</summary>
    internal void RestoreChildren(List<SceneObject> ordered)
    {
        children.Clear();
        foreach (var child in ordered)
        {
            child.Parent = this;
            children.Add(child);
        }
    }

    // ---- components ----

    /// <summary>Adds a component. On a live object its creation moment runs at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Object.Name}'");
        component.Object = this;
        components.Add(component);
        Scene?.Runtime?.ComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>The first component of type <typeparamref name="T"/> (or a subclass) on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? found) where T : class => (found = Get<T>()) != null;

    public Component? Get(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>Components of type <typeparamref name="T"/> on this object and all descendants.</summary>
    public List<T> GetInChildren<T>() where T : class
    {
        var list = new List<T>();
        var tree = ScratchLists<SceneObject>.Rent();
        AddSelfAndDescendants(tree);
        foreach (var o in tree)
            foreach (var c in o.components) if (c is T t) list.Add(t);
        ScratchLists<SceneObject>.Return(tree);
        return list;
    }

    /// <summary>The nearest component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.Get<T>() is { } t) return t;
        return null;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void AddClonedChild(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
    }

    internal void AddClonedComponent(Component component)
    {
        component.Object = this;
        components.Add(component);
    }

    /// <summary>A pooled object (root or child) becomes what a fresh copy of <paramref name="source"/> is, before its components.</summary>
    internal void ResetForReuse(SceneObject source, SceneObject? parent)
    {
        Lifecycle.Reborn(ref Stage, this);
        RefreshComponentSteps();
        Incarnation++;
        Name = source.Name;
        Scene = null;
        Parent = parent;
        ActiveInHierarchy = true;
        LayerVersion = 0;
        ReturningToPool = false;
        IdentityKept = false;
        Transform.ResetForReuse();
        CopyStateFrom(source);
    }

    internal void CopyStateFrom(SceneObject source)
    {
        Tag = source.Tag;
        layer = source.layer;
        activeSelf = source.activeSelf;
        TemplateName = source.TemplateName;
        Transform.CopyLocalFrom(source.Transform);
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            Scene?.Runtime?.ActiveChanged(this, now);
        }
        foreach (var c in children) c.RefreshActive();
    }

    public override string ToString() => Path;
}

public static class SceneObjectExtensions
{
    /// <summary>Whether a reference still points at an object that has not been destroyed.</summary>
    public static bool Exists(this SceneObject obj) => obj != null && obj.IsAlive;

    /// <summary>Whether a component is still attached to a live object.</summary>
    public static bool Exists(this Component component) => component != null && component.IsAttached && component.Object.IsAlive;
}
