namespace Driftfire.Runtime;

/// <summary>
/// A stored scene object that the game clones into the scene. Its prototype lives outside
/// every scene: never stepped, never found by tag, never in the physics world.
/// </summary>
public sealed class Template
{
    public Template(string name, SceneObject prototype)
    {
        if (prototype.Scene != null) throw new ArgumentException("a template's prototype must not live in a scene", nameof(prototype));
        Name = name;
        Prototype = prototype;
        foreach (var o in prototype.SelfAndDescendants()) o.TemplateName ??= name;
    }

    public string Name { get; }
    public SceneObject Prototype { get; }

    /// <summary>The first component of type <typeparamref name="T"/> on the prototype's root, for reading its editor values.</summary>
    public T? Get<T>() where T : class => Prototype.Get<T>();

    public override string ToString() => $"template '{Name}'";
}
