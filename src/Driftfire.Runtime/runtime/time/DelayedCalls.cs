namespace Driftfire.Runtime;

/// <summary>
/// Calls by operation name that wait in game time. Due calls run in order of due time, then of
/// scheduling. A repeating call runs first after its delay, then every interval, as many times in a
/// frame as its interval fits (one with an interval of 0 or less runs once a frame). Calls of a
/// destroyed object never run; calls of a live but inactive object still do. A delay or interval
/// that is not a finite number is refused with an error report.
/// </summary>
public sealed class DelayedCalls
{
    private readonly PriorityQueue<Entry, (double due, long order)> queue = new();
    private readonly GameRuntime runtime;
    private long order;

    internal DelayedCalls(GameRuntime runtime) { this.runtime = runtime; }

    public int PendingCount => queue.Count;

    internal void Schedule(Behaviour owner, string operation, float delay, bool repeating, float interval = 0f)
    {
        var call = Operations.Resolve(owner, operation);
        // A due time that is not a number would sort nowhere and hold back every call behind it.
        if (!float.IsFinite(delay) || (repeating && !float.IsFinite(interval)))
        {
            runtime.ReportRefusal(owner, $"delayed call '{operation}' of {owner.Object?.Path} not scheduled: delay {delay}{(repeating ? $", interval {interval}" : "")} must be a finite number of seconds");
            return;
        }
        var entry = NewEntry();
        (entry.Owner, entry.Operation, entry.Call, entry.Repeats, entry.Interval) = (owner, operation, call, repeating, interval);
        entry.Incarnation = owner.Object?.Incarnation ?? 0;
        Enqueue(entry, runtime.Clock.GameTimePrecise + Math.Max(0f, delay));
    }

    /// <summary>A runtime-internal call (delayed destruction) on an object, tied to no behaviour; the delay is finite.</summary>
    internal void ScheduleInternal(SceneObject owner, string description, Action<SceneObject> action, float delay)
    {
        var entry = NewEntry();
        (entry.OwnerObject, entry.Operation, entry.ObjectCall, entry.Incarnation) = (owner, description, action, owner.Incarnation);
        Enqueue(entry, runtime.Clock.GameTimePrecise + Math.Max(0f, delay));
    }

    internal void Cancel(Behaviour owner, string? operation)
    {
        foreach (var (e, _) in queue.UnorderedItems)
            if (e.Owner == owner && (operation == null || e.Operation == operation) && e.IsOfCurrentLife) e.Cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string operation)
    {
        foreach (var (e, _) in queue.UnorderedItems)
            if (!e.Cancelled && e.Owner == owner && e.Operation == operation && e.IsOfCurrentLife) return true;
        return false;
    }

    /// <summary>Most runs one repeating call gets in one frame, so an interval of nothing cannot hang the frame.</summary>
    public const int MaxRunsPerCallPerFrame = 1000;

    /// <summary>
    /// Runs every call whose time has come, in due order; a repeating call runs as often as its interval
    /// fits into the frame's game time. Calls scheduled now for now wait for the next frame.
    /// </summary>
    internal void RunDue()
    {
        // A hair of slack, so a call due at 0.3 s runs in the frame that reaches 0.3 s despite float steps.
        double now = runtime.Clock.GameTimePrecise + 1e-5;
        long lastOrder = order;
        long frame = runtime.Clock.FrameCount;
        while (queue.TryPeek(out var entry, out var key) && key.due <= now && key.order <= lastOrder)
        {
            queue.Dequeue();
            var obj = entry.Owner?.Object ?? entry.OwnerObject;
            if (entry.Cancelled || obj == null || !obj.IsAlive || obj.Incarnation != entry.Incarnation || (entry.Owner != null && entry.Owner.Removed)) { Retire(entry); continue; }
            if (entry.Repeats) Repeat(entry, key, frame, now);
            if (entry.Call != null) runtime.Guard(entry.Owner!, "delayed call", entry.Operation, entry.Call, entry.Owner!);
            else runtime.Guard(null, "delayed call", entry.Operation, entry.ObjectCall!, entry.OwnerObject!);
            // A repeating call is back in the queue; a single one is done with.
            if (!entry.Repeats) Retire(entry);
        }
    }

    /// <summary>
    /// The next run of a repeating call keeps its place among calls due at the same time, so it may come
    /// again in this frame; one with no interval, or past the cap, waits for the next frame instead.
    /// </summary>
    private void Repeat(Entry entry, (double due, long order) key, long frame, double now)
    {
        if (entry.RunsFrame != frame) { entry.RunsFrame = frame; entry.RunsThisFrame = 0; }
        entry.RunsThisFrame++;
        double next = key.due + entry.Interval;
        if (entry.Interval > 0f && entry.RunsThisFrame < MaxRunsPerCallPerFrame) queue.Enqueue(entry, (next, key.order));
        else Enqueue(entry, Math.Max(next, now));
    }
    /// <summary>A new level: every call is dropped, and the queue gives back what a long session grew it to.</summary>
    internal void Clear()
    {
        queue.Clear();
        queue.TrimExcess();
        spare.Clear();
        spare.TrimExcess();
    }

    // Entries of calls that ran or were dropped serve the next calls, so scheduling allocates nothing.
    private readonly Stack<Entry> spare = new();

    private Entry NewEntry() => spare.Count > 0 ? spare.Pop() : new Entry();

    private void Retire(Entry entry)
    {
        entry.Clear();
        spare.Push(entry);
    }

    /// <summary>Slots the queue holds now.</summary>
    internal int Capacity => queue.EnsureCapacity(0);

    private void Enqueue(Entry entry, double due) => queue.Enqueue(entry, (due, ++order));

    private sealed class Entry
    {
        // A queued entry calls a behaviour (Owner, Call) or an object (OwnerObject, ObjectCall); its
        // operation is set whenever it is queued and cleared only when it goes back to the pool.
        public Behaviour? Owner;
        public SceneObject? OwnerObject;
        public string Operation = null!;
        public Action<Behaviour>? Call;
        public Action<SceneObject>? ObjectCall;
        public bool Repeats;
        public float Interval;
        public bool Cancelled;
        /// <summary>The owner's life it was scheduled in: a call of an object's earlier life (before its pool reused it) never runs.</summary>
        public int Incarnation;
        public bool IsOfCurrentLife => (Owner?.Object ?? OwnerObject)?.Incarnation == Incarnation;
        public long RunsFrame = -1;
        public int RunsThisFrame;

        public void Clear()
        {
            (Owner, OwnerObject, Operation, Call, ObjectCall, Repeats, Interval, Cancelled) = (null, null, null!, null, null, false, 0f, false);
            (RunsFrame, RunsThisFrame, Incarnation) = (-1, 0, 0);
        }
    }
}
