namespace Driftfire.Runtime;

/// <summary>
/// Anything attached to a scene object: renderers, colliders, rigid bodies, audio sources,
/// widgets and behaviours. A component is "in the world" while its object is live, active in
/// the hierarchy and the component is enabled; platform components (physics, drawing, audio)
/// join and leave their systems through <see cref="OnEnterWorld"/> and <see cref="OnLeaveWorld"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // Set when the component is added to an object; only a component not yet added (or a fresh copy) lacks one: see IsAttached.
    public SceneObject Object
    {
        get => owner;
        internal set
        {
            owner = value;
            transform = value?.Transform!;
        }
    }

    private SceneObject owner = null!;
    // The owner's transform, one read away: every awake body's pose goes through it each step.
    private Transform transform = null!;

    public bool IsAttached => Object != null;
    public Transform Transform => transform ?? Object.Transform;
    // Null only while the object is outside a scene (a template prototype, a destroyed object); components act in a scene.
    public GameRuntime Runtime => Object?.Scene?.Runtime!;

    /// <summary>Whether the component takes part; a disabled behaviour gets no frame or physics steps.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            RefreshSteps();
            Runtime?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Its enabled flag, its object's activity or its object's life changed (behaviours note whether they step).</summary>
    internal virtual void RefreshSteps() { }

    internal bool InWorld;

    /// <summary>The component joined the running world (its object became live and active, or it was enabled).</summary>
    protected internal virtual void OnEnterWorld() { }

    /// <summary>The component left the running world (deactivated, disabled or destroyed).</summary>
    protected internal virtual void OnLeaveWorld() { }

    /// <summary>
    /// Called on a fresh copy right after cloning copied every field, before references are remapped:
    /// platform components drop the handles that belong to the original here.
    /// </summary>
    protected internal virtual void OnCloned() { }

    /// <summary>
    /// Called on a pooled instance right after it took every field of its template again, before
    /// references are remapped. By default what a fresh copy does (<see cref="OnCloned"/>); platform
    /// components use the containers they kept (<see cref="KeptOnReuseAttribute"/>) instead of new ones.
    /// </summary>
    protected internal virtual void OnReused() => OnCloned();

    /// <summary>A copy starts life afresh: the runtime's bookkeeping of the original never carries over.</summary>
    internal virtual void ResetLifecycle() { }

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.Object = null!;
        copy.InWorld = false;
        copy.ResetLifecycle();
        copy.OnCloned();
        return copy;
    }

    /// <summary>A pooled component becomes what a fresh copy of <paramref name="template"/> would be.</summary>
    internal void ReuseFrom(Component template)
    {
        var owner = Object;
        FieldCopier.Copy(template, this);
        Object = owner;
        InWorld = false;
        ResetLifecycle();
        OnReused();
    }

    public override string ToString() => $"{Object?.Path ?? "(detached)"}:{GetType().Name}";
}
