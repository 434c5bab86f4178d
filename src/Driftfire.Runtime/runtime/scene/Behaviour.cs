using System.Collections;
using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// A game class attached to a scene object. The runtime calls its moments in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> when its object comes into the scene (inside the clone call for clones,
/// after the whole scene exists for a scene load);</item>
/// <item><see cref="OnBeforeFirstFrame"/> once, before its first physics step and its first per-frame step:
/// at the start of the next frame, or between physics steps (or before the per-frame steps) when it was
/// created during physics; never inside the code that cloned it;</item>
/// <item>each fixed physics step: <see cref="OnPhysicsStep"/>, then the engine's step, then
/// <see cref="OnCollisionBegan"/> and <see cref="OnTriggerEntered"/> for the contacts it produced;</item>
/// <item><see cref="OnFrame"/> once per rendered frame, in creation order; then particles age, routines step
/// and due delayed calls run;</item>
/// <item><see cref="OnDestroyed"/> when its object's destruction takes effect at the end of a frame;</item>
/// <item><see cref="OnScreenPass"/> in the backend's immediate-mode on-screen pass, after the frame is drawn
/// (draw through <c>Runtime.Rendering.ScreenPass</c>).</item>
/// </list>
/// Per-frame and physics steps run only while the object is active and the behaviour enabled.
/// A moment a class does not override is never called and costs nothing.
/// </summary>
public abstract class Behaviour : Component
{
    internal MomentSet Moments;
    internal BehaviourStage Stage;
    /// <summary>Its class steps per frame only while its body moves.</summary>
    internal bool StepsWhileBodyMoves;
    /// <summary>Skipped by the frame steps until this body wakes or changes; null while stepped.</summary>
    internal RigidBody? ParkedOn;
    /// <summary>
    /// The body on its own object, which its physics step most likely works on: the physics-step loop
    /// fetches it into the cache a few behaviours ahead. A hint only; nothing depends on it being set.
    /// </summary>
    internal RigidBody? OwnBody;

    /// <summary>Its creation moment ran and its object was not destroyed: it hears contacts.</summary>
    internal bool Live => Stage is BehaviourStage.AwaitingFirstFrame or BehaviourStage.Running;
    /// <summary>Created, waiting for its before-first-frame step: no other step yet.</summary>
    internal bool StartPending => Stage == BehaviourStage.AwaitingFirstFrame;
    internal bool Removed => Stage == BehaviourStage.Removed;

    /// <summary>
    /// Whether its frame and physics steps run now: running, enabled, on a live object active in the
    /// hierarchy. Kept in step by every change to those, so the step loops read one field per behaviour.
    /// </summary>
    internal bool StepsNow { get; private set; }

    internal override void RefreshSteps() =>
        StepsNow = Stage == BehaviourStage.Running && Enabled && Object is { } o && o.ActiveInHierarchy && o.IsAlive;

    internal void Advance(BehaviourStage to)
    {
        Lifecycle.Advance(ref Stage, to, this);
        RefreshSteps();
    }

    internal override void ResetLifecycle()
    {
        Moments = MomentSet.None;
        Stage = BehaviourStage.New;
        StepsNow = false;
        StepsWhileBodyMoves = false;
        ParkedOn = null;
        OwnBody = null;
    }

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnBeforeFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnCollisionBegan(Collision collision) { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnScreenPass() { }

    /// <summary>Steps run only while this holds.</summary>
    public bool IsActiveAndEnabled => Enabled && Object != null && Object.ActiveInHierarchy && Object.IsAlive;

    // ---- the runtime's services, reached through the object's scene ----

    public GameClock Time => Runtime.Clock;
    public RandomSource Random => Runtime.Random;
    public InputState Input => Runtime.Input;
    public GameLog Log => Runtime.Log;
    public StoredSettings Settings => Runtime.Settings;
    public GameFiles Files => Runtime.Files;
    public SceneManager Scenes => Runtime.Scenes;
    public PhysicsWorld Physics => Runtime.Physics;
    public Screen Screen => Runtime.Screen;
    public Scene Scene => Object.Scene!; // behaviours run their moments in a scene

    // ---- objects ----

    public SceneObject Clone(Template template, Vector3 position, Quaternion rotation) => Runtime.Clone(template, position, rotation);
    public SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation) => Runtime.Clone(original, position, rotation);
    public void Destroy(SceneObject target, float delay = 0f) => Runtime.Destroy(target, delay);
    public SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);

    // ---- delayed calls, by operation name (private operations too) ----

    public void CallLater(string operation, float delay) => Runtime.Calls.Schedule(this, operation, delay, repeating: false);
    public void CallRepeating(string operation, float delay, float interval) => Runtime.Calls.Schedule(this, operation, delay, repeating: true, interval);
    public void CancelCall(string operation) => Runtime.Calls.Cancel(this, operation);
    public void CancelAllCalls() => Runtime.Calls.Cancel(this, null);
    public bool IsCallPending(string operation) => Runtime.Calls.IsPending(this, operation);

    // ---- routines, by operation name ----

    /// <summary>Starts the routine the operation returns; its first step runs inside this call.</summary>
    public void StartRoutine(string operation) => Runtime.Routines.Start(this, operation, null);

    /// <summary>Starts a routine with one argument passed to the operation.</summary>
    public void StartRoutine(string operation, object argument) => Runtime.Routines.Start(this, operation, argument);

    public void StopRoutine(string operation) => Runtime.Routines.Stop(this, operation);
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);
    public bool IsRoutineRunning(string operation) => Runtime.Routines.IsRunning(this, operation);
}

/// <summary>What a routine may yield: null waits one frame, a <see cref="Wait"/> waits that long.</summary>
public sealed class Wait
{
    private Wait(float seconds, bool real) { Seconds = seconds; Real = real; }
    public float Seconds { get; }
    public bool Real { get; }

    /// <summary>Waits in game time, which stands still while the time scale is 0.</summary>
    public static Wait GameSeconds(float seconds) => Shared(GameWaits, seconds, false);

    /// <summary>Waits in real time, paused or not.</summary>
    public static Wait RealSeconds(float seconds) => Shared(RealWaits, seconds, true);

    // A wait is never changed once made, so routines that yield the same wait every time share one
    // instead of making a new object per yield. Each length keeps a slot of its own until another
    // length with the same slot takes it; a wait handed out earlier stays valid either way.
    private const int SharedSlots = 256;
    private static readonly Wait[] GameWaits = new Wait[SharedSlots];
    private static readonly Wait[] RealWaits = new Wait[SharedSlots];

    private static Wait Shared(Wait[] slots, float seconds, bool real)
    {
        int bits = BitConverter.SingleToInt32Bits(seconds);
        int slot = (int)(((uint)bits * 2654435761u) >> 24) & (SharedSlots - 1);
        var wait = Volatile.Read(ref slots[slot]);
        if (wait != null && BitConverter.SingleToInt32Bits(wait.Seconds) == bits) return wait;
        wait = new Wait(seconds, real);
        Volatile.Write(ref slots[slot], wait);
        return wait;
    }
}
