using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>Contact moments from the physics world, and the error report around every handler.</summary>
public sealed partial class GameRuntime
{
    internal void DeliverCollision(SceneObject obj, in Collision collision)
    {
        // Indexed, as a foreach over the read-only list would allocate an enumerator per contact;
        // a component added by a handler hears from the next contact on.
        WakeParkedSteps(obj);
        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
            if (components[i] is Behaviour b && b.Live && b.Enabled && (b.Moments & MomentSet.CollisionBegan) != 0)
                Run(b, MomentSet.CollisionBegan, in collision);
    }

    /// <summary>Whether a behaviour on the object would hear a collision now.</summary>
    internal bool HearsCollisions(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.Live && b.Enabled && (b.Moments & MomentSet.CollisionBegan) != 0) return true;
        return false;
    }

    internal void DeliverTrigger(SceneObject obj, Collider other)
    {
        WakeParkedSteps(obj);
        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
            if (components[i] is Behaviour b && b.Live && b.Enabled && (b.Moments & MomentSet.TriggerEntered) != 0)
                Run(b, MomentSet.TriggerEntered, default, other);
    }

    // ---- the error report ----

    private Behaviour? runningBehaviour;
    private string? runningMoment;
    private string? runningKind;
    // While the physics-step loop runs and no handler inside it (each sets it to -1 and back): the place
    // in the list of the behaviour stepping. The loop writes a number per call rather than a reference, which would pay the
    // collector's write barrier ten thousand times a step in a big scene.
    private int runningPhysicsStep = -1;

    private Behaviour? RunningBehaviour => runningBehaviour ?? (runningPhysicsStep >= 0 ? physicsSteps[runningPhysicsStep] : null);

    private void Run(Behaviour b, MomentSet moment, in Collision collision = default, Collider? other = null)
    {
        var (outerBehaviour, outerMoment, outerKind, outerStep) = (runningBehaviour, runningMoment, runningKind, runningPhysicsStep);
        (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (b, MomentName(moment), null, -1);
        try
        {
            switch (moment)
            {
                case MomentSet.Created: b.OnCreated(); break;
                case MomentSet.BeforeFirstFrame: b.OnBeforeFirstFrame(); break;
                case MomentSet.Frame: b.OnFrame(); break;
                case MomentSet.PhysicsStep: b.OnPhysicsStep(); break;
                case MomentSet.CollisionBegan: b.OnCollisionBegan(collision); break;
                case MomentSet.TriggerEntered: b.OnTriggerEntered(other!); break;
                case MomentSet.Destroyed: b.OnDestroyed(); break;
                case MomentSet.ScreenPass: b.OnScreenPass(); break;
            }
        }
        catch (Exception e) { ReportError(b, MomentName(moment), e); }
        finally { (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (outerBehaviour, outerMoment, outerKind, outerStep); }
    }

    private const string PhysicsStepName = "physics step", FrameName = "frame";

    /// <summary>
    /// Every stepping behaviour's physics step: the hottest loop of the frame, so the error report's
    /// state is set once for the loop and only the running behaviour's place changes per call. Whatever
    /// a step runs inside itself (a clone's creation, say) puts that state back as it found it.
    /// </summary>
    private void RunPhysicsStepMoments()
    {
        var (outerBehaviour, outerMoment, outerKind, outerStep) = (runningBehaviour, runningMoment, runningKind, runningPhysicsStep);
        (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (null, PhysicsStepName, null, -1);
        try
        {
            // The list as it stands: behaviours added by a step wait for the next one (they start first),
            // and nothing leaves the list before the frame's end.
            var steps = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(physicsSteps);
            for (int i = 0; i < steps.Length; i++)
            {
                FetchAhead(steps, i);
                var b = steps[i];
                if (!b.StepsNow) continue;
                runningPhysicsStep = i;
                try { b.OnPhysicsStep(); }
                catch (Exception e) { ReportError(b, PhysicsStepName, e); }
            }
        }
        finally { (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (outerBehaviour, outerMoment, outerKind, outerStep); }
    }

    /// <summary>
    /// In a big scene the behaviours, their bodies and the engine's bodies lie far apart in memory and,
    /// after a threaded engine step, in none of this core's caches, so each physics step would wait on
    /// three reads in a row. The loop asks for them ahead in the order a step reads them: the behaviour
    /// sixteen places on, its own body eight on (read from the behaviour fetched eight places earlier),
    /// the engine's body four on.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void FetchAhead(ReadOnlySpan<Behaviour> steps, int i)
    {
        if (i + 16 < steps.Length) CacheHint.Fetch(steps[i + 16]);
        if (i + 8 < steps.Length && steps[i + 8].OwnBody is { } body) CacheHint.Fetch(body);
        if (i + 4 < steps.Length && steps[i + 4].OwnBody?.Body is { } engineBody) CacheHint.Fetch(engineBody);
    }

    private void RunFrameStep(Behaviour b)
    {
        var (outerBehaviour, outerMoment, outerKind, outerStep) = (runningBehaviour, runningMoment, runningKind, runningPhysicsStep);
        (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (b, FrameName, null, -1);
        try { b.OnFrame(); }
        catch (Exception e) { ReportError(b, FrameName, e); }
        finally { (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (outerBehaviour, outerMoment, outerKind, outerStep); }
    }

    /// <summary>Runs a handler under the error report; false when it failed.</summary>
    internal bool Guard(Behaviour owner, string what, Action action) => Guard(owner, null, what, action);

    /// <summary>
    /// Runs a handler started by name under the error report, which names what ran it (<paramref name="kind"/>:
    /// "delayed call", "routine"…) before the operation; the two are joined only when a report is written.
    /// </summary>
    internal bool Guard(Behaviour owner, string? kind, string operation, Action action)
    {
        var (outerBehaviour, outerMoment, outerKind, outerStep) = (runningBehaviour, runningMoment, runningKind, runningPhysicsStep);
        (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (owner, operation, kind, -1);
        try { action(); return true; }
        catch (Exception e) { ReportError(owner, Labelled(kind, operation), e); return false; }
        finally { (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (outerBehaviour, outerMoment, outerKind, outerStep); }
    }

    /// <summary>The same, for a handler given its subject as an argument: the caller needs no closure.</summary>
    internal bool Guard<T>(Behaviour? owner, string? kind, string operation, Action<T> action, T argument)
    {
        var (outerBehaviour, outerMoment, outerKind, outerStep) = (runningBehaviour, runningMoment, runningKind, runningPhysicsStep);
        (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (owner, operation, kind, -1);
        try { action(argument); return true; }
        catch (Exception e) { ReportError(owner, Labelled(kind, operation), e); return false; }
        finally { (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (outerBehaviour, outerMoment, outerKind, outerStep); }
    }

    /// <summary>The same for a handler with a result, which is default when it failed.</summary>
    internal bool Guard<T, TResult>(Behaviour owner, string? kind, string operation, Func<T, TResult> function, T argument, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out TResult result)
    {
        var (outerBehaviour, outerMoment, outerKind, outerStep) = (runningBehaviour, runningMoment, runningKind, runningPhysicsStep);
        (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (owner, operation, kind, -1);
        try { result = function(argument); return true; }
        catch (Exception e) { result = default; ReportError(owner, Labelled(kind, operation), e); return false; }
        finally { (runningBehaviour, runningMoment, runningKind, runningPhysicsStep) = (outerBehaviour, outerMoment, outerKind, outerStep); }
    }

    internal static string Labelled(string? kind, string operation) => kind == null ? operation : $"{kind} {operation}";

    /// <summary>
    /// The error report. It never throws: a fault whose message, stack or object path cannot be read
    /// is still reported with what can be.
    /// </summary>
    internal void ReportError(Component? where, string moment, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        string message = Safely(() => e.Message, "(its message could not be read)");
        string site = Safely(() => e.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "", "");
        WriteReport(where, moment, $"{e.GetType().Name}: {message} {site}");
    }

    /// <summary>
    /// Something game code asked for was refused (a value that is not a number, say): logged as an error
    /// naming the handler that asked, or <paramref name="subject"/> when no handler is running.
    /// </summary>
    internal void ReportRefusal(Component? subject, string problem)
    {
        if (RunningBehaviour is { } running) WriteReport(running, Labelled(runningKind, runningMoment!), problem);
        else WriteReport(subject, "runtime", problem);
    }

    private void WriteReport(Component? where, string moment, string text)
    {
        string obj = Safely(() => where?.Object?.Path ?? "(no object)", "(an object)");
        string type = where?.GetType().Name ?? "runtime";
        try { Log.Error($"{obj} {type} {moment}: {text}"); }
        catch (Exception) { /* a log that cannot be written must not stop the frame */ }
    }

    private static string Safely(Func<string> read, string fallback)
    {
        try { return read() ?? fallback; }
        catch (Exception) { return fallback; }
    }

    private static string MomentName(MomentSet m) => m switch
    {
        MomentSet.Created => "created",
        MomentSet.BeforeFirstFrame => "before first frame",
        MomentSet.Frame => FrameName,
        MomentSet.PhysicsStep => PhysicsStepName,
        MomentSet.CollisionBegan => "collision began",
        MomentSet.TriggerEntered => "trigger entered",
        MomentSet.Destroyed => "destroyed",
        MomentSet.ScreenPass => "screen pass",
        _ => m.ToString(),
    };
}
