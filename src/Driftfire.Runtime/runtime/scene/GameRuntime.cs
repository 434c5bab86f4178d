using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>What a runtime is made with: where it keeps its data, its random seed, its log.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The persistent data folder; null keeps settings in memory and files nowhere (tests that need no disk).</summary>
    public string? DataFolder { get; init; }
    public int Seed { get; init; } = 1;
    public GameLog? Log { get; init; }
    /// <summary>Whether a log file is written in the data folder.</summary>
    public bool WriteLogFile { get; init; } = true;
    /// <summary>Keeps the stored settings in memory even with a data folder: a replay plays with its recording's settings and never writes the player's.</summary>
    public bool SettingsInMemory { get; init; }
}

/// <summary>
/// The 3D game runtime: owns the active scene and the whole simulated frame, which every host
/// (headless or windowed) runs the same way, in this order:
/// <list type="number">
/// <item>input (already written by the host's devices or a test script);</item>
/// <item>time: frame time = real elapsed (capped) × time scale;</item>
/// <item>before-first-frame steps of behaviours created since the last frame;</item>
/// <item>physics: per whole fixed step, the before-first-frame steps of behaviours created in the
/// previous step, every physics step, then the engine, then contact moments;</item>
/// <item>before-first-frame steps of behaviours created during physics;</item>
/// <item>every per-frame step, in creation order; then the frame's particles age;</item>
/// <item>one step of every running routine;</item>
/// <item>delayed calls whose game time has come, then platform callbacks (the advertising service's);</item>
/// <item>destructions requested during the frame, then a requested scene load.</item>
/// </list>
/// So a behaviour's before-first-frame step always comes before its first physics step and its
/// first per-frame step. While full-screen content covers the game (a video advertisement) only
/// that content steps. Drawing is the host's and comes after. A failing handler is logged as an
/// error naming the object, the behaviour and the moment, and the frame goes on with the next handler.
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

    public GameRuntime(RuntimeOptions? options = null)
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
            if (options.WriteLogFile)
            {
                Log.AttachFile(System.IO.Path.Combine(options.DataFolder, "driftfire.log"));
                Log.Info($"Driftfire {AppVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
            }
            Settings = options.SettingsInMemory ? StoredSettings.InMemory(Log) : new StoredSettings(options.DataFolder, Log);
            Files = new GameFiles(options.DataFolder);
            Input.Bindings.Load(Files, Log);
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
        if (FullScreenContent is { } cover) { CoveredFrame(cover, realElapsed); return; }
        FeedCanvases();
        Clock.Advance(realElapsed);
        RunStarts();
        RunPhysics();
        RunStarts();
        RunFrameSteps();
        Rendering.Particles.Advance(Clock.FrameTime);
        Routines.StepAll();
        Calls.RunDue();
        PlatformCallbacks.Deliver(Clock.RealFrameTime);
        ProcessDestroys();
        CompactRemovals();
        Scenes.LoadPending();
        DrawnHistory?.Capture(this);
        Input.Latch();
    }

    /// <summary>When set, what each frame would draw is kept for the instant replay (the desktop keeps one).</summary>
    public DrawnHistory? DrawnHistory { get; set; }

    /// <summary>A saved replay to watch: the level's instant replay plays it as soon as the level runs (it survives the level's load).</summary>
    public DrawnHistory? ReplayToWatch { get; set; }

    // ---- scenes ----

    internal void ReplaceScene(string name, Action<Scene> build)
    {
        if (ActiveScene != null)
        {
            foreach (var root in ActiveScene.Roots.ToArray()) Destroy(root);
            ProcessDestroys();
        }
        pool.Clear();
        Calls.Clear();
        Routines.Clear();
        DrawnHistory?.Clear();
        Physics.Clear();
        rendering?.Clear();
        startQueue.Clear();
        physicsAccumulator = 0f;
        CompactRemovals();
        // A reload costs what a first load does: lists grown by a long session give their room back.
        frameSteps.TrimExcess();
        physicsSteps.TrimExcess();
        screenPassSteps.TrimExcess();
        startQueue.TrimExcess();
        destroyQueue.TrimExcess();
        ActiveScene = new Scene(this, name);
        buildingScene = true;
        adoptedDuringBuild.Clear();
        try { build(ActiveScene); }
        finally { buildingScene = false; }
        foreach (var root in ActiveScene.Roots.ToArray()) BringToLife(root);
        adoptedDuringBuild.Clear();
    }

    // ---- the frame's phases ----

    /// <summary>The input stage's last part: the canvases take this frame's pointer and focus move (clicks fire here).</summary>
    private void FeedCanvases()
    {
        if (Input.CanvasPointer is { } pointer)
        {
            Canvases.UpdatePointer(pointer.position, pointer.held);
            // A click on a button is the button's, not the gun's.
            if (Canvases.PointerOverWidget) Input.SetButton(Buttons.Fire, false);
        }
        Canvases.Navigate(Input.CanvasNavigation);
    }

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
            // Behaviours created by the previous step's contact moments start before they step.
            RunStarts();
            Clock.InPhysicsStep = true;
            try
            {
                RunPhysicsStepMoments();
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
            b.Advance(BehaviourStage.Running);
            Run(b, MomentSet.BeforeFirstFrame);
        }
    }

    private void RunFrameSteps()
    {
        int count = frameSteps.Count;
        for (int i = 0; i < count; i++)
        {
            var b = frameSteps[i];
            if (b.ParkedOn != null || !b.StepsNow) continue;
            RunFrameStep(b);
            if (b.StepsWhileBodyMoves) ParkIfStill(b);
        }
    }

    /// <summary>A behaviour that steps only while its body moves rests once the body sleeps in the engine.</summary>
    private static void ParkIfStill(Behaviour b)
    {
        var obj = b.Object;
        if (obj == null || !obj.IsAlive) return;
        var body = obj.Get<RigidBody>();
        if (body != null && body.IsStill) body.Park(b);
    }

    /// <summary>Something happened to the object that its resting behaviours must see: they step again from now.</summary>
    internal static void WakeParkedSteps(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { ParkedOn: { } body }) body.Unpark();
    }

    private void ProcessDestroys()
    {
        bool anyPooled = false;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var root = destroyQueue[i];
            if (!root.IsAlive) continue;
            var tree = ScratchLists<SceneObject>.Rent();
            root.AddSelfAndDescendants(tree);
            foreach (var o in tree)
            {
                var components = ScratchLists<Component>.Copy(o.Components);
                foreach (var c in components)
                    if (c is Behaviour b && b.Live && (b.Moments & MomentSet.Destroyed) != 0) Run(b, MomentSet.Destroyed);
                ScratchLists<Component>.Return(components);
            }
            // Decided once the destroy moments ran: they may still add to the tree or keep it.
            bool pooled = pool.Accepts(root);
            if (pooled) foreach (var o in root.CloneParts!) o.ReturningToPool = true;
            foreach (var o in tree)
            {
                o.Advance(ObjectStage.Leaving);
                var components = o.Components;
                for (int k = 0; k < components.Count; k++)
                {
                    var c = components[k];
                    UpdateWorldMembership(c);
                    if (c is Behaviour b) { b.Advance(BehaviourStage.Removed); Routines.StopAll(b); removalsPending = true; }
                }
            }
            if (root.Parent != null) root.Parent.DetachChildForDestruction(root);
            else root.Scene?.RemoveRoot(root);
            foreach (var o in tree) { o.Advance(ObjectStage.Gone); o.Scene = null; }
            ScratchLists<SceneObject>.Return(tree);
            if (pooled)
            {
                pool.Rest(root, Clock.FrameCount, Physics.StepsTaken);
                anyPooled = true;
            }
        }
        destroyQueue.Clear();
        if (anyPooled) Physics.ForgetObjectsReturningToPool();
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
                if (!b.StartPending && !b.Removed && b.IsActiveAndEnabled)
                {
                    Rendering.ScreenPass.Drawing = b;
                    Run(b, MomentSet.ScreenPass);
                }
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
}
