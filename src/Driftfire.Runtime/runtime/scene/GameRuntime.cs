using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>What a runtime is made with: where it keeps its data, its random seed, its log.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The persistent data folder; null keeps settings in memory and files nowhere (tests that need no disk).</summary>
    public string DataFolder { get; init; }
    public int Seed { get; init; } = 1;
    public GameLog Log { get; init; }
    /// <summary>Whether a log file is written in the data folder.</summary>
    public bool WriteLogFile { get; init; } = true;
}

/// <summary>
/// The 3D game runtime: owns the active scene and runs one frame at a time, in this order:
/// <list type="number">
/// <item>input (already written by the backend or a test script);</item>
/// <item>time: frame time = real elapsed (capped) × time scale;</item>
/// <item>physics: per whole fixed step, every physics step, then the engine, then contact moments;</item>
/// <item>before-first-frame steps of behaviours created since the last frame;</item>
/// <item>every per-frame step, in creation order;</item>
/// <item>one step of every running routine;</item>
/// <item>delayed calls whose game time has come;</item>
/// <item>destructions requested during the frame, then a requested scene load.</item>
/// </list>
/// Drawing is the backend's and comes after. A failing handler is logged as an error naming the
/// object, the behaviour and the moment, and the frame goes on with the next handler.
/// </summary>
public sealed partial class GameRuntime
{
    private readonly List<Behaviour> frameSteps = new();
    private readonly List<Behaviour> physicsSteps = new();
    private readonly List<Behaviour> screenPassSteps = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> startsNow = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<SceneObject> adoptedDuringBuild = new();
    private bool buildingScene;
    private bool removalsPending;
    private float physicsAccumulator;

    public GameRuntime(RuntimeOptions options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new GameLog();
        Clock = new GameClock();
        Random = new RandomSource(options.Seed);
        Input = new InputState();
        Screen = new Screen();
        Calls = new DelayedCalls(this);
        Routines = new Routines(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        if (options.DataFolder != null)
        {
            Directory.CreateDirectory(options.DataFolder);
            if (options.WriteLogFile) Log.AttachFile(System.IO.Path.Combine(options.DataFolder, "driftfire.log"));
            Settings = new StoredSettings(options.DataFolder, Log);
            Files = new GameFiles(options.DataFolder);
        }
        else
        {
            Settings = StoredSettings.InMemory(Log);
            Files = new GameFiles(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "driftfire-" + Environment.ProcessId));
        }
        ActiveScene = new Scene(this, "Empty");
    }

    public GameClock Clock { get; }
    public RandomSource Random { get; }
    public InputState Input { get; }
    public Screen Screen { get; }
    public GameLog Log { get; }
    public StoredSettings Settings { get; }
    public GameFiles Files { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public DelayedCalls Calls { get; }
    public Routines Routines { get; }
    public Scene ActiveScene { get; private set; }

    /// <summary>Most physics steps one frame may take, so a slow frame cannot snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>How many per-frame steps are registered (for the overlay and benchmarks).</summary>
    public int FrameStepCount => frameSteps.Count;

    /// <summary>Runs one whole frame (everything but drawing).</summary>
    public void Frame(float realElapsed)
    {
        Clock.Advance(realElapsed);
        RunPhysics();
        RunStarts();
        RunFrameSteps();
        Routines.StepAll();
        Calls.RunDue();
        ProcessDestroys();
        CompactRemovals();
        Scenes.LoadPending();
        Input.Latch();
    }

    // ---- objects ----

    /// <summary>Clones a template into the active scene; its creation moments run before this returns.</summary>
    public SceneObject Clone(Template template, Vector3 position, Quaternion rotation, SceneObject parent = null)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "no template to clone");
        return Clone(template.Prototype, position, rotation, parent);
    }

    /// <summary>Clones a template or a live object (with its children) into the active scene.</summary>
    public SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, SceneObject parent = null)
    {
        if (original == null) throw new ArgumentNullException(nameof(original), "no object to clone");
        var copy = Cloner.CopyTree(original);
        if (original.Scene == null) copy.Name = original.Name;
        else copy.Name = original.Name + " (clone)";
        copy.Transform.SetPositionAndRotation(position, rotation);
        Adopt(copy, ActiveScene, parent, keepWorldPose: true);
        return copy;
    }

    /// <summary>Clones as a child of <paramref name="parent"/>, keeping the original's local pose.</summary>
    public SceneObject CloneUnder(Template template, SceneObject parent)
    {
        var copy = Cloner.CopyTree(template.Prototype);
        Adopt(copy, ActiveScene, parent, keepWorldPose: false);
        return copy;
    }

    /// <summary>Destroys the object (and its children) after the running handlers, or after a delay in game time.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target == null || !target.IsAlive || target.DestroyRequested) return;
        if (delay > 0f)
        {
            Calls.ScheduleInternal(target, "Destroy", () => Destroy(target), delay);
            return;
        }
        target.DestroyRequested = true;
        destroyQueue.Add(target);
    }

    /// <summary>Puts a new object tree into a scene and runs its creation moments (deferred while a scene builds).</summary>
    internal void Adopt(SceneObject root, Scene scene, SceneObject parent, bool keepWorldPose = false)
    {
        foreach (var o in root.SelfAndDescendants()) o.Scene = scene;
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
        foreach (var o in root.SelfAndDescendants())
            foreach (var c in o.Components) UpdateWorldMembership(c);
        foreach (var o in root.SelfAndDescendants())
            if (o.ActiveInHierarchy)
                foreach (var c in o.Components.ToArray())
                    if (c is Behaviour b) Create(b);
    }

    internal void ComponentAdded(Component component)
    {
        if (buildingScene) return;
        UpdateWorldMembership(component);
        if (component is Behaviour b && component.Object.ActiveInHierarchy) Create(b);
    }

    internal void ComponentEnabledChanged(Component component) => UpdateWorldMembership(component);

    internal void ActiveChanged(SceneObject obj, bool active)
    {
        if (buildingScene || !obj.IsAlive) return;
        foreach (var c in obj.Components.ToArray())
        {
            UpdateWorldMembership(c);
            if (c is not Behaviour b) continue;
            if (active) Create(b);
            else Routines.StopAll(b);
        }
    }

    internal void NotifyHierarchyChanged(SceneObject obj) => Physics.HierarchyChanged(obj);

    private void UpdateWorldMembership(Component c)
    {
        var o = c.Object;
        bool shouldBe = o.Scene != null && o.IsAlive && !o.DestroyRequestedAndGone && o.ActiveInHierarchy && c.Enabled;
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
        if (b.CreatedRan) return;
        b.CreatedRan = true;
        b.Moments = Moments.Of(b.GetType());
        if ((b.Moments & MomentSet.Frame) != 0) frameSteps.Add(b);
        if ((b.Moments & MomentSet.PhysicsStep) != 0) physicsSteps.Add(b);
        if ((b.Moments & MomentSet.ScreenPass) != 0) screenPassSteps.Add(b);
        if ((b.Moments & MomentSet.BeforeFirstFrame) != 0) { b.StartPending = true; startQueue.Add(b); }
        if ((b.Moments & MomentSet.Created) != 0) Run(b, MomentSet.Created);
    }

    // ---- scenes ----

    internal void ReplaceScene(string name, Action<Scene> build)
    {
        if (ActiveScene != null)
        {
            foreach (var root in ActiveScene.Roots.ToArray()) Destroy(root);
            ProcessDestroys();
        }
        Calls.Clear();
        Routines.Clear();
        Physics.Clear();
        rendering?.Clear();
        startQueue.Clear();
        physicsAccumulator = 0f;
        CompactRemovals();
        ActiveScene = new Scene(this, name);
        buildingScene = true;
        adoptedDuringBuild.Clear();
        try { build(ActiveScene); }
        finally { buildingScene = false; }
        foreach (var root in ActiveScene.Roots.ToArray()) BringToLife(root);
        adoptedDuringBuild.Clear();
    }

    // ---- the frame's phases ----

    /// <summary>Real time the last frame's physics steps took, in milliseconds (for the frame-time overlay).</summary>
    public double PhysicsMilliseconds { get; private set; }

    private void RunPhysics()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { RunPhysicsSteps(); }
        finally { PhysicsMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds; }
    }

    private void RunPhysicsSteps()
    {
        physicsAccumulator += Clock.FrameTime;
        int steps = 0;
        while (physicsAccumulator >= Clock.FixedStep && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= Clock.FixedStep;
            steps++;
            Clock.InPhysicsStep = true;
            try
            {
                int count = physicsSteps.Count;
                for (int i = 0; i < count; i++)
                {
                    var b = physicsSteps[i];
                    if (b.IsActiveAndEnabled && !b.Removed) Run(b, MomentSet.PhysicsStep);
                }
                Physics.PushMovedTransforms();
                Physics.Step(Clock.FixedStep);
                Physics.DeliverContacts();
            }
            finally { Clock.InPhysicsStep = false; }
        }
        // A frame too slow to catch up drops the rest rather than carrying it forward forever.
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > Clock.FixedStep) physicsAccumulator = 0f;
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startsNow.Clear();
        startsNow.AddRange(startQueue);
        startQueue.Clear();
        foreach (var b in startsNow)
        {
            if (b.Removed || !b.Object.IsAlive) continue;
            // A behaviour whose object went inactive before its first frame starts when it is active again.
            if (!b.IsActiveAndEnabled) { startQueue.Add(b); continue; }
            b.StartPending = false;
            Run(b, MomentSet.BeforeFirstFrame);
        }
    }

    private void RunFrameSteps()
    {
        int count = frameSteps.Count;
        for (int i = 0; i < count; i++)
        {
            var b = frameSteps[i];
            if (!b.StartPending && !b.Removed && b.IsActiveAndEnabled) Run(b, MomentSet.Frame);
        }
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var root = destroyQueue[i];
            if (!root.IsAlive) continue;
            var tree = root.SelfAndDescendants().ToList();
            foreach (var o in tree)
                foreach (var c in o.Components.ToArray())
                    if (c is Behaviour b && b.CreatedRan && (b.Moments & MomentSet.Destroyed) != 0) Run(b, MomentSet.Destroyed);
            foreach (var o in tree)
            {
                o.DestroyRequestedAndGone = true;
                foreach (var c in o.Components)
                {
                    UpdateWorldMembership(c);
                    if (c is Behaviour b) { b.Removed = true; Routines.StopAll(b); removalsPending = true; }
                }
            }
            if (root.Parent != null) root.Parent.DetachChildForDestruction(root);
            else root.Scene?.RemoveRoot(root);
            foreach (var o in tree) { o.IsAlive = false; o.Scene = null; }
        }
        destroyQueue.Clear();
    }

    /// <summary>
    /// The immediate-mode on-screen pass (backend only, after drawing): every active behaviour's
    /// on-screen step, in creation order, drawing into <see cref="RenderWorld.ScreenPass"/>.
    /// </summary>
    public void RunScreenPass()
    {
        Rendering.ScreenPass.Open();
        try
        {
            int count = screenPassSteps.Count;
            for (int i = 0; i < count; i++)
            {
                var b = screenPassSteps[i];
                if (!b.StartPending && !b.Removed && b.IsActiveAndEnabled) Run(b, MomentSet.ScreenPass);
            }
        }
        finally { Rendering.ScreenPass.Close(); }
    }

    private void CompactRemovals()
    {
        if (!removalsPending) return;
        frameSteps.RemoveAll(b => b.Removed);
        physicsSteps.RemoveAll(b => b.Removed);
        screenPassSteps.RemoveAll(b => b.Removed);
        startQueue.RemoveAll(b => b.Removed);
        removalsPending = false;
    }

    // ---- contact moments, delivered by the physics world ----

    internal void DeliverCollision(SceneObject obj, Collision collision)
    {
        foreach (var c in obj.Components)
            if (c is Behaviour b && b.CreatedRan && !b.Removed && b.Enabled && (b.Moments & MomentSet.CollisionBegan) != 0)
                Run(b, MomentSet.CollisionBegan, collision);
    }

    internal void DeliverTrigger(SceneObject obj, Collider other)
    {
        foreach (var c in obj.Components)
            if (c is Behaviour b && b.CreatedRan && !b.Removed && b.Enabled && (b.Moments & MomentSet.TriggerEntered) != 0)
                Run(b, MomentSet.TriggerEntered, null, other);
    }

    // ---- the error report ----

    private void Run(Behaviour b, MomentSet moment, Collision collision = null, Collider other = null)
    {
        try
        {
            switch (moment)
            {
                case MomentSet.Created: b.OnCreated(); break;
                case MomentSet.BeforeFirstFrame: b.OnBeforeFirstFrame(); break;
                case MomentSet.Frame: b.OnFrame(); break;
                case MomentSet.PhysicsStep: b.OnPhysicsStep(); break;
                case MomentSet.CollisionBegan: b.OnCollisionBegan(collision); break;
                case MomentSet.TriggerEntered: b.OnTriggerEntered(other); break;
                case MomentSet.Destroyed: b.OnDestroyed(); break;
                case MomentSet.ScreenPass: b.OnScreenPass(); break;
            }
        }
        catch (Exception e) { ReportError(b, MomentName(moment), e); }
    }

    /// <summary>Runs a handler under the error report; false when it failed.</summary>
    internal bool Guard(Behaviour owner, string what, Action action)
    {
        try { action(); return true; }
        catch (Exception e) { ReportError(owner, what, e); return false; }
    }

    internal void ReportError(Component where, string moment, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        var obj = where?.Object?.Path ?? "(no object)";
        var type = where?.GetType().Name ?? "runtime";
        var site = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        Log.Error($"{obj} {type} {moment}: {e.GetType().Name}: {e.Message} {site}");
    }

    private static string MomentName(MomentSet m) => m switch
    {
        MomentSet.Created => "created",
        MomentSet.BeforeFirstFrame => "before first frame",
        MomentSet.Frame => "frame",
        MomentSet.PhysicsStep => "physics step",
        MomentSet.CollisionBegan => "collision began",
        MomentSet.TriggerEntered => "trigger entered",
        MomentSet.Destroyed => "destroyed",
        MomentSet.ScreenPass => "screen pass",
        _ => m.ToString(),
    };
}
