using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>Objects coming into the scene, joining and leaving the platform's worlds, and going.</summary>
public sealed partial class GameRuntime
{
    /// <summary>Clones a template into the active scene; its creation moments run before this returns.</summary>
    public SceneObject Clone(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "no template to clone");
        var prototype = template.Prototype;
        var copy = pool.Take(prototype, Clock.FrameCount, Physics.StepsTaken) is { } pooled
            ? Cloner.CopyInto(prototype, pooled)
            : Cloner.CopyTree(prototype);
        copy.Name = prototype.Name;
        if (copy.CloneParts == null) MarkClone(copy, prototype);
        copy.Transform.SetPositionAndRotation(position, rotation);
        Adopt(copy, ActiveScene, parent, keepWorldPose: true);
        return copy;
    }

    private readonly TemplatePool pool = new();

    /// <summary>Whether destroyed clones of templates serve the next clones (on by default; see <see cref="TemplatePool"/>).</summary>
    public bool PoolTemplates
    {
        get => pool.Enabled;
        set { pool.Enabled = value; if (!value) pool.Clear(ReleaseKeptBodies); }
    }

    private void ReleaseKeptBodies(SceneObject root)
    {
        foreach (var part in root.CloneParts!)
        {
            var components = part.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody rb) Physics.ReleaseKeptBody(rb);
        }
    }

    /// <summary>Destroyed clones waiting in the template pools.</summary>
    public int PooledObjectCount => pool.Count;

    /// <summary>Clones made from a pooled one since the runtime started.</summary>
    public long ClonesFromPools => pool.Served;

    /// <summary>Every object of a template's fresh clone knows the clone's root, and the root its template and parts: what its pool checks.</summary>
    private static void MarkClone(SceneObject root, SceneObject prototype)
    {
        root.PoolKey = prototype;
        var parts = new List<SceneObject>();
        root.AddSelfAndDescendants(parts);
        foreach (var o in parts) o.CloneRoot = root;
        root.CloneParts = parts;
    }

    /// <summary>Clones a template or a live object (with its children) into the active scene.</summary>
    public SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (original == null) throw new ArgumentNullException(nameof(original), "no object to clone");
        var copy = Cloner.CopyTree(original);
        if (original.Scene == null) copy.Name = original.Name;
        else copy.Name = original.Name + " (clone)";
        copy.Transform.SetPositionAndRotation(position, rotation);
        Adopt(copy, ActiveScene, parent, keepWorldPose: true);
        return copy;
    }

    private Action<SceneObject>? destroyLater;

    /// <summary>Destroys the object (and its children) after the running handlers, or after a delay in game time.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target == null || !target.IsAlive || target.DestroyRequested) return;
        if (float.IsNaN(delay) || float.IsPositiveInfinity(delay))
        {
            ReportRefusal(null, $"destroy of {target.Path} refused: delay {delay} must be a finite number of seconds");
            return;
        }
        if (delay > 0f)
        {
            Calls.ScheduleInternal(target, "Destroy", destroyLater ??= later => Destroy(later), delay);
            return;
        }
        target.Advance(ObjectStage.DestroyRequested);
        destroyQueue.Add(target);
    }

    /// <summary>Puts a new object tree into a scene and runs its creation moments (deferred while a scene builds).</summary>
    internal void Adopt(SceneObject root, Scene scene, SceneObject? parent, bool keepWorldPose = false)
    {
        var tree = ScratchLists<SceneObject>.Rent();
        root.AddSelfAndDescendants(tree);
        foreach (var o in tree) o.Scene = scene;
        ScratchLists<SceneObject>.Return(tree);
        if (parent != null)
        {
            var position = root.Transform.Position;
            var rotation = root.Transform.Rotation;
            parent.AddClonedChild(root);
            if (keepWorldPose) root.Transform.KeepWorldPoseAcrossParentChange(position, rotation);
        }
        else scene.AddRoot(root);
        root.RefreshActive();
        if (buildingScene) { adoptedDuringBuild.Add(root); return; }
        BringToLife(root);
    }

    private void BringToLife(SceneObject root)
    {
        var tree = ScratchLists<SceneObject>.Rent();
        root.AddSelfAndDescendants(tree);
        foreach (var o in tree)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++) UpdateWorldMembership(components[i]);
        }
        // The tree again, as creation moments may have added or moved objects since.
        tree.Clear();
        root.AddSelfAndDescendants(tree);
        foreach (var o in tree)
        {
            if (!o.ActiveInHierarchy) continue;
            var components = ScratchLists<Component>.Copy(o.Components);
            foreach (var c in components)
                if (c is Behaviour b) Create(b);
            ScratchLists<Component>.Return(components);
        }
        ScratchLists<SceneObject>.Return(tree);
    }

    internal void ComponentAdded(Component component)
    {
        if (buildingScene) return;
        WakeParkedSteps(component.Object);
        UpdateWorldMembership(component);
        if (component is Behaviour b && component.Object.ActiveInHierarchy) Create(b);
        if (component is RigidBody body)
        {
            var components = component.Object.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour stepping) stepping.OwnBody ??= body;
        }
    }

    internal void ComponentEnabledChanged(Component component) => UpdateWorldMembership(component);

    internal void ActiveChanged(SceneObject obj, bool active)
    {
        if (buildingScene || !obj.IsAlive) return;
        var components = ScratchLists<Component>.Copy(obj.Components);
        foreach (var c in components)
        {
            UpdateWorldMembership(c);
            if (c is not Behaviour b) continue;
            if (active) Create(b);
            else Routines.StopAll(b);
        }
        ScratchLists<Component>.Return(components);
    }

    internal void NotifyHierarchyChanged(SceneObject obj) => Physics.HierarchyChanged(obj);

    private void UpdateWorldMembership(Component c)
    {
        var o = c.Object;
        bool shouldBe = o.Scene != null && !o.Leaving && o.ActiveInHierarchy && c.Enabled;
        if (shouldBe == c.InWorld) return;
        c.InWorld = shouldBe;
        try
        {
            if (shouldBe) c.OnEnterWorld(); else c.OnLeaveWorld();
        }
        catch (Exception e) { ReportError(c, shouldBe ? "enter world" : "leave world", e); }
    }

    /// <summary>The creation moment, once per behaviour, when its object is first active in the scene.</summary>
    private void Create(Behaviour b)
    {
        if (b.Stage != BehaviourStage.New) return;
        b.Moments = Moments.Of(b.GetType());
        b.StepsWhileBodyMoves = FrameStepWhileBodyMovesAttribute.IsOn(b.GetType());
        b.Advance((b.Moments & MomentSet.BeforeFirstFrame) != 0 ? BehaviourStage.AwaitingFirstFrame : BehaviourStage.Running);
        if ((b.Moments & MomentSet.Frame) != 0) frameSteps.Add(b);
        if ((b.Moments & MomentSet.PhysicsStep) != 0)
        {
            b.OwnBody = b.Object.Get<RigidBody>();
            physicsSteps.Add(b);
        }
        if ((b.Moments & MomentSet.ScreenPass) != 0) screenPassSteps.Add(b);
        if (b.StartPending) startQueue.Add(b);
        if ((b.Moments & MomentSet.Created) != 0) Run(b, MomentSet.Created);
    }
}
