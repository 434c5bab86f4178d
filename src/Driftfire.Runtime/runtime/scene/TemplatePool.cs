namespace Driftfire.Runtime;

/// <summary>
/// Destroyed clones of templates, kept to serve the next clones of the same template, so shots,
/// hit effects and fireworks stop making garbage. Behind <see cref="GameRuntime.Clone(Template, System.Numerics.Vector3, System.Numerics.Quaternion, SceneObject)"/>
/// and <see cref="GameRuntime.Destroy"/>: game code clones and destroys as ever.
/// <para>
/// The rule for references kept to a destroyed object. A clone goes back to its template's pool only
/// once its destruction has been carried out whole (destroy moments run, its behaviours' routines
/// ended, its colliders out of the physics world with their trigger overlaps and ignored pairs
/// forgotten), and it serves again no sooner than two frames and one physics step later: every
/// per-frame step and every physics step in between sees it destroyed. Its delayed calls of the old
/// life never run in the new one (they are told apart by <see cref="SceneObject.Incarnation"/>).
/// A reference kept longer than that can see the object alive again as another clone; a behaviour
/// that keeps a clone across frames and asks later whether it still exists calls
/// <see cref="SceneObject.KeepIdentity"/> on it, and that clone is never reused. A clone goes back
/// only with all of its parts: in its tree, or destroyed on their own before it (those are put back
/// in their places). One with an object put under it, a part still alive elsewhere or a component
/// added is left to the garbage collector as before.
/// </para>
/// <para>
/// A reused tree is reset by <see cref="Cloner.CopyInto"/> to what a fresh clone would be, field by
/// field. Its engine bodies stay in the engine while it rests (asleep, without shapes) and serve its
/// next life; the engine wakes such a body at the start of its next step, and until then the runtime
/// counts it as awake, as a new body is. Its collider shapes are made anew: the engine orders contacts
/// by the ids shapes get when they are made, so a kept shape would be ordered as an old one.
/// </para>
/// </summary>
internal sealed class TemplatePool
{
    /// <summary>Most destroyed clones one template keeps (resting and ready together).</summary>
    public const int MaxPerTemplate = 256;

    private readonly Dictionary<SceneObject, Stack<SceneObject>> ready = new();
    private readonly Dictionary<SceneObject, int> held = new();
    private readonly List<Resting> resting = new();
    private int firstUnripe;

    private readonly record struct Resting(SceneObject Root, long Frame, long Step);

    /// <summary>Off: every clone is made afresh (to compare, and for code that must not see reuse).</summary>
    public bool Enabled { get; set; } = true;

    public int Count => resting.Count - firstUnripe + ReadyCount;

    /// <summary>Clones served from the pools since the runtime started.</summary>
    public long Served { get; private set; }

    private int ReadyCount
    {
        get
        {
            int n = 0;
            foreach (var (_, stack) in ready) n += stack.Count;
            return n;
        }
    }

    /// <summary>
    /// Whether a tree whose destruction is being carried out (its destroy moments run) may go back to
    /// its template's pool: every part of the clone is in it or was destroyed on its own before (an
    /// effect's flash that goes first), no part is kept or alive elsewhere, nothing else was put under
    /// a part, and every part still has its template's components.
    /// </summary>
    public bool Accepts(SceneObject root)
    {
        if (!Enabled || root.PoolKey is not { } prototype || root.CloneParts is not { } parts) return false;
        if (held.GetValueOrDefault(prototype) >= MaxPerTemplate) return false;
        var templateParts = ScratchLists<SceneObject>.Rent();
        prototype.AddSelfAndDescendants(templateParts);
        try
        {
            if (templateParts.Count != parts.Count) return false;
            for (int i = 0; i < parts.Count; i++)
                if (!Fits(parts[i], templateParts[i], root)) return false;
            return true;
        }
        finally { ScratchLists<SceneObject>.Return(templateParts); }
    }

    private static bool Fits(SceneObject part, SceneObject templatePart, SceneObject root)
    {
        if (part.CloneRoot != root || part.IdentityKept) return false;
        if (part.Stage != ObjectStage.Gone && !IsUnder(part, root)) return false;
        var a = templatePart.Components;
        var b = part.Components;
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i].GetType() != b[i].GetType()) return false;
        var children = part.Children;
        for (int i = 0; i < children.Count; i++) if (children[i].CloneRoot != root) return false;
        return true;
    }

    private static bool IsUnder(SceneObject part, SceneObject root)
    {
        for (var o = part; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }

    /// <summary>A tree whose destruction was just carried out gets its template's shape back and starts resting.</summary>
    public void Rest(SceneObject root, long frame, long step)
    {
        var prototype = root.PoolKey!;
        Reassemble(root, prototype);
        held[prototype] = held.GetValueOrDefault(prototype) + 1;
        resting.Add(new Resting(root, frame, step));
    }

    /// <summary>Each part gets back the children its template part has, in order: parts destroyed on their own return.</summary>
    internal static void Reassemble(SceneObject root, SceneObject prototype)
    {
        var parts = root.CloneParts!;
        var templateParts = ScratchLists<SceneObject>.Rent();
        prototype.AddSelfAndDescendants(templateParts);
        var children = ScratchLists<SceneObject>.Rent();
        for (int i = 0; i < parts.Count; i++)
        {
            children.Clear();
            var templateChildren = templateParts[i].Children;
            for (int k = 0; k < templateChildren.Count; k++) children.Add(parts[templateParts.IndexOf(templateChildren[k])]);
            parts[i].RestoreChildren(children);
        }
        ScratchLists<SceneObject>.Return(children);
        ScratchLists<SceneObject>.Return(templateParts);
    }

    /// <summary>A destroyed clone of the template that may serve now, or null.</summary>
    public SceneObject? Take(SceneObject prototype, long frame, long step)
    {
        if (!Enabled) return null;
        Ripen(frame, step);
        if (!ready.TryGetValue(prototype, out var stack) || stack.Count == 0) return null;
        held[prototype]--;
        Served++;
        return stack.Pop();
    }

    /// <summary>Resting trees that every frame step and physics step has seen destroyed become ready, oldest first.</summary>
    private void Ripen(long frame, long step)
    {
        while (firstUnripe < resting.Count)
        {
            var r = resting[firstUnripe];
            if (r.Frame + 2 > frame || r.Step + 1 > step) break;
            var prototype = r.Root.PoolKey!;
            if (!ready.TryGetValue(prototype, out var stack)) ready[prototype] = stack = new Stack<SceneObject>();
            stack.Push(r.Root);
            resting[firstUnripe++] = default;
        }
        if (firstUnripe == resting.Count) { resting.Clear(); firstUnripe = 0; }
        else if (firstUnripe > 1024) { resting.RemoveRange(0, firstUnripe); firstUnripe = 0; }
    }

    /// <summary>Nothing is kept any more; <paramref name="release"/> gives each dropped clone's engine resources back.</summary>
    public void Clear(Action<SceneObject>? release = null)
    {
        if (release != null)
        {
            foreach (var (_, stack) in ready) foreach (var root in stack) release(root);
            for (int i = firstUnripe; i < resting.Count; i++) release(resting[i].Root);
        }
        ready.Clear();
        held.Clear();
        resting.Clear();
        firstUnripe = 0;
    }
}
