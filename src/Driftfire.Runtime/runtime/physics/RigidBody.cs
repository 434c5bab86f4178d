using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Driftfire.Runtime;

/// <summary>
/// The physics body of a scene object. Its colliders, and those of child objects without a body
/// of their own, form one compound shape. Settings made before the body joins the world (in a
/// template, or before the object is active) are kept and applied when it does.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool freezeRotation;
    private bool continuousCollision;
    private float bounciness;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool sleepRequested;

    /// <summary>The engine body while the component is in the world.</summary>
    // The engine body and its world while the body is in the physics world, which alone reads them; null outside it.
    internal JBody Body = null!;
    internal PhysicsWorld World = null!;
    /// <summary>An engine body kept from the last life of a pooled object: asleep, without shapes, still in the engine's world.</summary>
    [KeptOnReuse] internal JBody? SpareBody;
    /// <summary>
    /// Came back from a pool since the last engine step: the engine wakes a kept body at the start of
    /// its next step, where a new one is awake from the start; until then it counts as awake.
    /// </summary>
    internal bool WakesAtNextStep;
    internal bool Awake => Body.IsActive || WakesAtNextStep;
    /// <summary>Colliders whose shapes this body carries.</summary>
    [KeptOnReuse] internal List<Collider> Colliders = new();
    /// <summary>Where the centre of mass sits, in the object's rotated frame, in world units.</summary>
    internal Vector3 CenterOfMass;
    internal bool ShapesDirty;
    internal int AcknowledgedScaleVersion;
    /// <summary>The engine switched to continuous collision for this body because it moves fast.</summary>
    internal bool SpeedCcd;
    /// <summary>Smallest half extent of the compound, used to tell when a body outruns its own size.</summary>
    internal float SmallestHalfExtent = 0.5f;
    /// <summary>Place in the world's body list.</summary>
    internal int ListIndex = -1;
    /// <summary>Where the engine body was before the step, for sweeping fast bodies through triggers.</summary>
    internal Jitter2.LinearMath.JVector PositionBeforeStep;
    /// <summary>Its velocity before the step, for bouncing it after a predicted contact stopped it.</summary>
    internal Jitter2.LinearMath.JVector VelocityBeforeStep;
    internal bool CcdTracked;
    internal bool SleepQueued;
    /// <summary>Behaviours that rest until this body wakes or changes (usually none or one).</summary>
    [KeptOnReuse] private List<Behaviour>? parked;
    internal bool HasParked;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            mass = value;
            if (Body != null) World.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: each physics step the velocity is scaled by 1/(1 + drag × step).</summary>
    public float Drag
    {
        get => drag;
        set { if (FiniteValues.Accept(this, float.IsFinite(value), "drag", value)) { drag = Math.Max(0f, value); ApplyDamping(); } }
    }

    /// <summary>Angular drag, applied to the angular velocity the same way.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { if (FiniteValues.Accept(this, float.IsFinite(value), "angular drag", value)) { angularDrag = Math.Max(0f, value); ApplyDamping(); } }
    }

    /// <summary>Whether global gravity pulls this body; a change holds even while it sleeps.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; Unpark(); if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by game code only and pushes dynamic bodies aside.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; Unpark(); if (Body != null) Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic; }
    }

    /// <summary>Rotation lock: the body never turns under contacts or torques (game code may still turn it).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (Body != null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All; }
    }

    /// <summary>Sweeps the body's motion each step so it cannot pass through thin walls (fast small bodies switch it on by themselves).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; World?.UpdateSpeedCcd(this); }
    }

    /// <summary>
    /// How much of its speed the body keeps when it bounces off something: 0 none (the default), 1 all.
    /// Contacts closing slower than 1 unit per second do not bounce, so a bouncing body comes to rest.
    /// Under continuous collision the bounce starts from the surface it was stopped at.
    /// </summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "bounciness runs from 0 to 1");
            bounciness = value;
            if (Body != null) Body.Restitution = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToNumerics() : velocity;
        set
        {
            if (!FiniteValues.Accept(this, FiniteValues.IsFinite(value), "velocity", value)) return;
            velocity = value;
            Unpark();
            if (Body == null) return;
            Body.Velocity = value.ToJ();
            if (value != Vector3.Zero && !isKinematic) Body.SetActivationState(true);
            World.UpdateSpeedCcd(this);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToNumerics() : angularVelocity;
        set
        {
            if (!FiniteValues.Accept(this, FiniteValues.IsFinite(value), "angular velocity", value)) return;
            angularVelocity = value;
            Unpark();
            if (Body == null) return;
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero && !isKinematic) Body.SetActivationState(true);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Position.ToNumerics() : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>A force applied over the next physics step, at the centre of mass.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body == null || force == Vector3.Zero) return;
        if (!FiniteValues.Accept(this, FiniteValues.IsFinite(force), "force", force)) return;
        var f = force.ToJ();
        Body.AddForce(f);
    }

    /// <summary>A force applied over the next physics step at a world point (which also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Body == null || force == Vector3.Zero) return;
        if (!FiniteValues.Accept(this, FiniteValues.IsFinite(force) && FiniteValues.IsFinite(worldPoint), "force at a point", (force, worldPoint))) return;
        var f = force.ToJ();
        var p = worldPoint.ToJ();
        Body.AddForce(f, p);
    }

    /// <summary>An instant change of momentum at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body == null || impulse == Vector3.Zero) return;
        if (!FiniteValues.Accept(this, FiniteValues.IsFinite(impulse), "impulse", impulse)) return;
        World.Flush(); // the impulse needs the mass of the finished compound
        var j = impulse.ToJ();
        Body.ApplyImpulse(j);
        World.UpdateSpeedCcd(this);
    }

    /// <summary>An instant change of momentum at a world point.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (Body == null || impulse == Vector3.Zero) return;
        if (!FiniteValues.Accept(this, FiniteValues.IsFinite(impulse) && FiniteValues.IsFinite(worldPoint), "impulse at a point", (impulse, worldPoint))) return;
        World.Flush(); // the impulse needs the mass of the finished compound
        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        Body.ApplyImpulse(j, p);
        World.UpdateSpeedCcd(this);
    }

    /// <summary>Puts the body to sleep at the end of the next physics step: it stops and stays put until something wakes it.</summary>
    public void Sleep()
    {
        // Until its shapes are built the request waits, so adding them cannot wake it again.
        if (Body == null || ShapesDirty) { sleepRequested = true; return; }
        World.PutToSleep(this);
    }

    /// <summary>Wakes the body; it moves again from the next physics step.</summary>
    public void WakeUp()
    {
        sleepRequested = false;
        Unpark();
        if (Body == null) return;
        SleepQueued = false;
        Body.SetActivationState(true);
    }

    /// <summary>True once the engine has the body asleep (a requested sleep counts from the end of the next step).</summary>
    public bool IsSleeping => Body != null ? !Awake : sleepRequested;

    protected internal override void OnEnterWorld()
    {
        Unpark();
        World = Runtime.Physics;
        World.BodyEntered(this);
    }

    protected internal override void OnLeaveWorld()
    {
        Unpark();
        World?.BodyLeft(this);
    }

    /// <summary>Asleep in the engine with nothing pending that could wake it or change it at the next step.</summary>
    internal bool IsStill => Body != null && !Awake && !SleepQueued && !ShapesDirty && !sleepRequested;

    internal void Park(Behaviour b)
    {
        (parked ??= new List<Behaviour>(1)).Add(b);
        b.ParkedOn = this;
        HasParked = true;
        Transform.ParkedBody = this;
    }

    /// <summary>
    /// The body woke or was changed: its resting behaviours step again. Runs on the engine's worker
    /// threads during the write-back, each body touching only its own behaviours.
    /// </summary>
    internal void Unpark()
    {
        if (!HasParked) return;
        foreach (var b in parked!) if (b.ParkedOn == this) b.ParkedOn = null;
        parked.Clear();
        HasParked = false;
        if (Object?.Transform is { } t && t.ParkedBody == this) t.ParkedBody = null;
    }

    protected internal override void OnCloned()
    {
        // A copy of a live body starts with the original's motion, then gets its own engine body.
        if (Body != null)
        {
            velocity = Body.Velocity.ToNumerics();
            angularVelocity = Body.AngularVelocity.ToNumerics();
            sleepRequested = !Awake;
        }
        DropEngineState();
        Colliders = new List<Collider>();
        parked = null;
        SpareBody = null;
    }

    private void DropEngineState()
    {
        Body = null!;
        World = null!;
        ListIndex = -1;
        HasParked = false;
        CcdTracked = false;
        SleepQueued = false;
        SpeedCcd = false;
        ShapesDirty = false;
        WakesAtNextStep = false;
    }

    /// <summary>Reused from a pool: its template's settings, no engine body yet, and the lists of its last life (emptied when it left the world).</summary>
    protected internal override void OnReused()
    {
        DropEngineState();
        Colliders.Clear();
        parked?.Clear();
    }

    /// <summary>Copies every setting onto a fresh engine body.</summary>
    internal void ConfigureEngineBody()
    {
        Body.Tag = this;
        Body.SetMassInertia(mass);
        Body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = useGravity;
        Body.AllowedMotion = freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        Body.EnableCcd = continuousCollision;
        Body.Restitution = bounciness;
        Body.Velocity = velocity.ToJ();
        Body.AngularVelocity = angularVelocity.ToJ();
        ApplyDamping();
    }

    /// <summary>The body leaves the engine; its motion is kept for when it comes back.</summary>
    internal void KeepMotion()
    {
        velocity = Body.Velocity.ToNumerics();
        angularVelocity = Body.AngularVelocity.ToNumerics();
        sleepRequested = !Awake;
    }

    internal bool TakeSleepRequest()
    {
        bool requested = sleepRequested;
        sleepRequested = false;
        return requested;
    }

    internal void ApplyDamping()
    {
        if (Body == null) return;
        float dt = World.StepLength;
        Body.Damping = (JitterMath.DampingFor(drag, dt), JitterMath.DampingFor(angularDrag, dt));
    }
}
