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
    private readonly GameRuntime runtime;
    private bool compactNeeded;

    internal Routines(GameRuntime runtime) { this.runtime = runtime; }

    public int RunningCount { get { int n = 0; foreach (var r in running) if (!r.Done) n++; return n; } }

    internal void Start(Behaviour owner, string operation, object argument)
    {
        // Like a step of an inactive object, a routine cannot start there: deactivation would end it anyway.
        if (!owner.Object.ActiveInHierarchy || !owner.Object.IsAlive) return;
        IEnumerator body = null;
        runtime.Guard(owner, "routine start", operation, () => body = Operations.StartRoutine(owner, operation, argument));
        if (body == null) return;
        var routine = new Running { Owner = owner, Operation = operation, Body = body, StartFrame = runtime.Clock.FrameCount };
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
        if (compactNeeded)
        {
            running.RemoveAll(r => r.Done);
            compactNeeded = false;
        }
    }

    /// <summary>A new level: every routine ends, and the list gives back what a long session grew it to.</summary>
    internal void Clear()
    {
        running.Clear();
        running.TrimExcess();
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
        public Behaviour Owner;
        public string Operation;
        public IEnumerator Body;
        public bool Done;
        public long StartFrame;
        public double? WaitUntil;
        public bool WaitReal;
    }
}
