using System.Collections;

namespace Driftfire.Runtime;

/// <summary>
/// Routines: iterators that a behaviour starts by operation name. The first step runs inside the
/// start call; after that each running routine steps once per frame whatever the time scale,
/// unless it yielded a <see cref="Wait"/>. Deactivating or destroying the object ends them.
/// </summary>
public sealed class Routines
{
    private readonly List<Running> running = new();
    private readonly Stack<Running> spare = new();
    private readonly GameRuntime runtime;
    private bool compactNeeded;

    internal Routines(GameRuntime runtime) { this.runtime = runtime; }

    public int RunningCount { get { int n = 0; foreach (var r in running) if (!r.Done) n++; return n; } }

    internal void Start(Behaviour owner, string operation, object? argument)
    {
        // Like a step of an inactive object, a routine cannot start there: deactivation would end it anyway.
        if (!owner.Object.ActiveInHierarchy || !owner.Object.IsAlive) return;
        runtime.Guard(owner, "routine start", operation, static start => Operations.StartRoutine(start.owner, start.operation, start.argument),
            (owner, operation, argument), out IEnumerator? body);
        if (body == null) return;
        var routine = spare.Count > 0 ? spare.Pop() : new Running();
        (routine.Owner, routine.Operation, routine.Body, routine.StartFrame) = (owner, operation, body, runtime.Clock.FrameCount);
        running.Add(routine);
        Step(routine);
    }

    internal void Stop(Behaviour owner, string operation)
    {
        foreach (var r in running)
            if (r.Owner == owner && r.Operation == operation) End(r);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) End(r);
    }

    internal bool IsRunning(Behaviour owner, string operation)
    {
        foreach (var r in running)
            if (!r.Done && r.Owner == owner && r.Operation == operation) return true;
        return false;
    }

    /// <summary>One step of every routine that was running when the frame's routine phase began.</summary>
    internal void StepAll()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.Done || r.StartFrame == runtime.Clock.FrameCount) continue;
            if (r.WaitUntil is { } until && (r.WaitReal ? runtime.Clock.RealTime : runtime.Clock.GameTimePrecise) < until) continue;
            Step(r);
        }
        if (compactNeeded) Compact();
    }

    /// <summary>Ended routines leave the list, in order; their records are kept for the next routines to start.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.Done) { running[kept++] = r; continue; }
            r.Clear();
            spare.Push(r);
        }
        running.RemoveRange(kept, running.Count - kept);
        compactNeeded = false;
    }

    /// <summary>A new level: every routine ends, and the list gives back what a long session grew it to.</summary>
    internal void Clear()
    {
        running.Clear();
        running.TrimExcess();
        spare.Clear();
        spare.TrimExcess();
    }

    private void Step(Running r)
    {
        r.WaitUntil = null;
        bool more = false;
        if (!StepBody(r, out more)) { End(r); return; }
        if (r.Done) return;
        if (!more) { End(r); return; }
        if (r.Body.Current is Wait wait)
        {
            r.WaitReal = wait.Real;
            r.WaitUntil = (wait.Real ? runtime.Clock.RealTime : runtime.Clock.GameTimePrecise) + wait.Seconds;
        }
    }

    private bool StepBody(Running r, out bool more)
    {
        try { more = r.Body.MoveNext(); return true; }
        catch (Exception e) { runtime.ReportError(r.Owner, GameRuntime.Labelled("routine step", r.Operation), e); more = false; return false; }
    }

    private void End(Running r)
    {
        r.Done = true;
        compactNeeded = true;
    }

    private sealed class Running
    {
        public void Clear()
        {
            (Owner, Operation, Body, Done, StartFrame, WaitUntil, WaitReal) = (null!, null!, null!, false, 0, null, false);
        }

        // Set when the routine starts; cleared only when it goes back to the pool.
        public Behaviour Owner = null!;
        public string Operation = null!;
        public IEnumerator Body = null!;
        public bool Done;
        public long StartFrame;
        public double? WaitUntil;
        public bool WaitReal;
    }
}
