using System.Numerics;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Driftfire.Runtime;

/// <summary>How the engine spreads a step over threads.</summary>
public enum PhysicsThreading
{
    /// <summary>Several threads once enough bodies are awake to pay for them.</summary>
    Automatic,
    /// <summary>One thread: the same inputs give the same motion every run (tests rely on this).</summary>
    SingleThreaded,
    MultiThreaded,
}

/// <summary>
/// The rigid-body world of the running scene. Per fixed step the runtime calls
/// <see cref="PushMovedTransforms"/>, <see cref="Step"/> and <see cref="DeliverContacts"/>:
/// moves made by game code reach the bodies, the engine steps, swept bodies that crossed a thin
/// wall are put back at its face, body poses are written back, then collision-began and
/// trigger-entered moments go to the behaviours of both objects. The bookkeeping lives in small
/// classes of its own: <see cref="SweptBodies"/>, <see cref="TunnelGuard"/>, <see cref="SweptBounces"/>,
/// <see cref="TriggerOverlaps"/> and <see cref="StepContacts"/>.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Awake bodies from which several threads pay off (measured: below a few hundred the hand-off costs more).</summary>
    public const int MultiThreadingFromAwakeBodies = 300;

    private readonly World world;
    private readonly CollisionFilter filter;
    private readonly uint[] layerCollisions = new uint[32];
    private readonly HashSet<(SceneObject, SceneObject)> ignoredPairs = new();
    private readonly List<RigidBody> sleepers = new();
    private readonly List<Collider> settlingStatics = new();
    private readonly SweptBodies swept = new();
    private readonly TunnelGuard tunnelGuard;
    private readonly TriggerOverlaps triggers;
    private readonly SweptBounces bounces = new();
    private readonly StepContacts contacts;

    internal PhysicsWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        world = new World();
        world.Gravity = new Vector3(0, -9.81f, 0).ToJ();
        Array.Fill(layerCollisions, uint.MaxValue);
        filter = new CollisionFilter(this);
        tunnelGuard = new TunnelGuard(world, filter);
        triggers = new TriggerOverlaps(world, filter);
        contacts = new StepContacts(ColliderOf);
        onBeginCollide = RecordBegin;
        onEndCollide = RecordEnd;
        world.PostStep += AfterEngineSolve;
    }

    internal GameRuntime Runtime { get; }
    internal World Engine => world;

    /// <summary>The fixed step the bodies' drag is worked out for.</summary>
    internal float StepLength { get; private set; } = 0.02f;

    /// <summary>Global gravity; sleeping bodies feel a change once they wake.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set
        {
            if (!FiniteValues.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "gravity must be a finite vector");
            world.Gravity = value.ToJ();
        }
    }

    public PhysicsThreading Threading { get; set; } = PhysicsThreading.Automatic;

    /// <summary>
    /// Whether the same start and the same steps give the same bodies bit for bit in every process.
    /// By default the engine solves contacts in the order of its contact table, whose keys hash with
    /// a seed that .NET picks anew in each process; repeatable runs have it order them by body ids
    /// instead: a few per cent dearer on one thread, a third or more on several (the "repeatable"
    /// benchmark). Headless runs and recordings need it.
    /// </summary>
    public bool Repeatable
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Bodies in the world (awake or asleep), static colliders not counted.</summary>
    public int BodyCount => bodies.Count;

    public int AwakeBodyCount => world.RigidBodies.ActiveCount + wakingCount;

    /// <summary>Whether swept bodies are checked against thin walls after each step (off only to measure what it costs).</summary>
    internal bool GuardThinWalls { get; set; } = true;

    /// <summary>Collider pairs overlapping a trigger after the last step.</summary>
    internal int StandingTriggerOverlaps => triggers.Count;

    /// <summary>Fast bodies put back in front of a thin wall the engine let them cross.</summary>
    public int TunnelsCaught => tunnelGuard.Caught;

    // ---- layers ----

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch; both ways at once.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            layerCollisions[a] |= 1u << b;
            layerCollisions[b] |= 1u << a;
        }
        else
        {
            layerCollisions[a] &= ~(1u << b);
            layerCollisions[b] &= ~(1u << a);
        }
        layersRestricted = Array.Exists(layerCollisions, row => row != uint.MaxValue);
    }

    private bool layersRestricted;

    /// <summary>Whether any pair of colliders is kept apart by the layer table or an ignored pair.</summary>
    internal bool FiltersPairs => layersRestricted || ignoredPairs.Count != 0;

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerCollisions[a] & (1u << b)) != 0;
    }

    internal bool LayersCollide(int a, int b) => (layerCollisions[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    /// <summary>
    /// The two objects (with everything that moves with them) never collide, e.g. a shot and its shooter.
    /// Each object stands for its rigid body's object. Lasts until either is destroyed.
    /// </summary>
    public void IgnoreCollisions(SceneObject a, SceneObject b, bool ignore = true)
    {
        if (a == null || b == null) return;
        a = BodyOwnerOf(a);
        b = BodyOwnerOf(b);
        if (a == b) return;
        if (ignore)
        {
            if (ignoredPairs.Count > 0 && ignoredPairs.Count % 256 == 0) ignoredPairs.RemoveWhere(p => !p.Item1.IsAlive || !p.Item2.IsAlive);
            ignoredPairs.Add((a, b));
            ignoredPairs.Add((b, a));
        }
        else
        {
            ignoredPairs.Remove((a, b));
            ignoredPairs.Remove((b, a));
        }
    }

    /// <summary>Objects going back to their template's pool leave no ignored pair behind for their next life.</summary>
    internal void ForgetObjectsReturningToPool()
    {
        if (ignoredPairs.Count == 0) return;
        var gone = ScratchLists<(SceneObject, SceneObject)>.Rent();
        foreach (var pair in ignoredPairs)
            if (pair.Item1.ReturningToPool || pair.Item2.ReturningToPool) gone.Add(pair);
        foreach (var pair in gone) ignoredPairs.Remove(pair);
        ScratchLists<(SceneObject, SceneObject)>.Return(gone);
    }

    internal bool IgnoresPair(SceneObject a, SceneObject b) => ignoredPairs.Count != 0 && ignoredPairs.Contains((a, b));

    private static SceneObject BodyOwnerOf(SceneObject obj) => obj.GetInParents<RigidBody>()?.Object ?? obj;

    // ---- the runtime's fixed step ----

    /// <summary>Game code's moves and new or changed colliders reach the engine before the step.</summary>
    internal void PushMovedTransforms()
    {
        Flush();
        PushMoves();
        Flush();
    }

    /// <summary>Engine steps taken so far (a pooled object waits for one, so nothing of its last life is still queued).</summary>
    internal long StepsTaken { get; private set; }

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        StepsTaken++;
        Flush();
        if (dt != StepLength)
        {
            StepLength = dt;
            foreach (var b in bodies) b.ApplyDamping();
        }
        BeforeEngineStep();
        steppingThreaded = UseThreads();
        bool stepped = StepEngine(dt, steppingThreaded);
        WokenByStep();
        if (!stepped) return;
        SleepQueuedBodies();
        AfterEngineStep();
    }

    private bool steppingThreaded;

    /// <summary>
    /// The engine's last stage of a step that went through: it calls this before it parks its worker
    /// threads, so a threaded write-back runs on threads that are still awake and nothing wakes them
    /// again afterwards (left awake, they would spin on every core while the game draws).
    /// </summary>
    private void AfterEngineSolve(Jitter2.TimeStep step)
    {
        WokenByStep();
        if (GuardThinWalls) tunnelGuard.Check(swept, step.StepDt);
        bounces.Apply();
        WriteBack(steppingThreaded);
    }

    /// <summary>
    /// The engine's step. Should a value that is not a number reach a body some other way than through
    /// the refused setters, the engine throws; then the bodies holding such values are put back where
    /// their objects stand, at rest, with a report, and the game goes on from the next step.
    /// </summary>
    private bool StepEngine(float dt, bool threaded)
    {
        try
        {
            world.Step(dt, threaded);
            return true;
        }
        catch (ArithmeticException e)
        {
            foreach (var rb in bodies)
            {
                var engineBody = rb.Body;
                if (FiniteValues.IsFinite(engineBody.Position.ToNumerics()) && FiniteValues.IsFinite(engineBody.Velocity.ToNumerics())
                    && FiniteValues.IsFinite(engineBody.AngularVelocity.ToNumerics()) && FiniteValues.IsFinite(engineBody.Orientation.ToNumerics()))
                    continue;
                Runtime.ReportRefusal(rb, $"{rb.Object.Path}: its body held a value that is not a number ({e.Message}); put back at rest where its object stands");
                var t = rb.Transform;
                bool placed = FiniteValues.IsFinite(t.Position) && FiniteValues.IsFinite(t.Rotation);
                var rotation = placed ? t.Rotation : Quaternion.Identity;
                engineBody.Position = ((placed ? t.Position : Vector3.Zero) + Vector3.Transform(rb.CenterOfMass, rotation)).ToJ();
                engineBody.Orientation = rotation.ToJ();
                engineBody.Velocity = default;
                engineBody.AngularVelocity = default;
            }
            return false;
        }
    }

    private bool UseThreads() => Threading switch
    {
        PhysicsThreading.SingleThreaded => false,
        PhysicsThreading.MultiThreaded => true,
        _ => AwakeBodyCount >= MultiThreadingFromAwakeBodies,
    };

    /// <summary>A new scene: everything leaves the engine; gravity and the layer table stay as set.</summary>
    internal void Clear()
    {
        foreach (var b in bodies.ToArray()) BodyLeft(b);
        foreach (var c in statics.ToArray()) ColliderLeft(c);
        pending.Clear();
        dirtyBodies.Clear();
        ForgetMoves();
        ignoredPairs.Clear();
        foreach (var body in sleepers) body.SleepQueued = false;
        sleepers.Clear();
        settlingStatics.Clear();
        ForgetStaticChanges();
        ClearContacts();
        WokenByStep();
        world.Clear();
    }

    /// <summary>
    /// Sleep takes effect right after the next engine step: a body just created or moved is still marked
    /// for waking at the start of that step, which would undo an earlier sleep.
    /// </summary>
    internal void PutToSleep(RigidBody body)
    {
        if (body.SleepQueued || !body.Awake) return;
        body.SleepQueued = true;
        sleepers.Add(body);
    }

    private void SleepQueuedBodies()
    {
        foreach (var body in sleepers)
        {
            if (!body.SleepQueued) continue; // woken again since
            body.SleepQueued = false;
            var engineBody = body.Body;
            if (engineBody == null || !engineBody.IsActive) continue;
            engineBody.Velocity = default;
            engineBody.AngularVelocity = default;
            if (engineBody.Island.Bodies.Count == 1) world.ForceSleepIsland(engineBody.Island);
            else engineBody.SetActivationState(false);
        }
        sleepers.Clear();
        // The engine counts a new or moved static body as awake for a while, and while it is, every body
        // touching it is tested each step: settle it at once.
        foreach (var c in settlingStatics)
        {
            var engineBody = c.StaticBody;
            if (engineBody != null && engineBody.IsActive) world.ForceSleepIsland(engineBody.Island);
        }
        settlingStatics.Clear();
    }

    internal static RigidBody? BodyOf(JBody body) => body.Tag as RigidBody;
}
