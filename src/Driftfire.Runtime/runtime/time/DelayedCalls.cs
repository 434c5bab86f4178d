namespace Driftfire.Runtime;

/// <summary>
/// Calls by operation name that wait in game time. Due calls run in order of due time, then of
/// scheduling. A repeating call runs first after its delay, then every interval. Calls of a
/// destroyed object never run; calls of a live but inactive object still do.
/// </summary>
public sealed class DelayedCalls
{
    private readonly PriorityQueue<Entry, (double due, long order)> queue = new();
    private readonly GameRuntime runtime;
    private long order;

    internal DelayedCalls(GameRuntime runtime) { this.runtime = runtime; }

    public int PendingCount => queue.Count;

    internal void Schedule(Behaviour owner, string operation, float delay, float interval)
    {
        var action = Operations.Resolve(owner, operation);
        var entry = new Entry { Owner = owner, Operation = operation, Action = action, Interval = interval };
        Enqueue(entry, runtime.Clock.GameTimePrecise + Math.Max(0f, delay));
    }

    /// <summary>A runtime-internal call (delayed destruction) tied to no behaviour.</summary>
    internal void ScheduleInternal(SceneObject owner, string description, Action action, float delay)
    {
        var entry = new Entry { OwnerObject = owner, Operation = description, Action = action, Interval = -1f };
        Enqueue(entry, runtime.Clock.GameTimePrecise + Math.Max(0f, delay));
    }

    internal void Cancel(Behaviour owner, string operation)
    {
        foreach (var (e, _) in queue.UnorderedItems)
            if (e.Owner == owner && (operation == null || e.Operation == operation)) e.Cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string operation)
    {
        foreach (var (e, _) in queue.UnorderedItems)
            if (!e.Cancelled && e.Owner == owner && e.Operation == operation) return true;
        return false;
    }

    /// <summary>Runs every call whose time has come; calls scheduled now for now wait for the next frame.</summary>
    internal void RunDue()
    {
        // A hair of slack, so a call due at 0.3 s runs in the frame that reaches 0.3 s despite float steps.
        double now = runtime.Clock.GameTimePrecise + 1e-5;
        long lastOrder = order;
        while (queue.TryPeek(out var entry, out var key) && key.due <= now && key.order <= lastOrder)
        {
            queue.Dequeue();
            if (entry.Cancelled) continue;
            var obj = entry.Owner?.Object ?? entry.OwnerObject;
            if (obj == null || !obj.IsAlive || (entry.Owner != null && entry.Owner.Removed)) continue;
            if (entry.Interval >= 0f) Enqueue(entry, key.due + Math.Max(entry.Interval, 1e-6));
            runtime.Guard(entry.Owner, entry.Operation, entry.Action);
        }
    }

    internal void Clear() => queue.Clear();

    private void Enqueue(Entry entry, double due) => queue.Enqueue(entry, (due, ++order));

    private sealed class Entry
    {
        public Behaviour Owner;
        public SceneObject OwnerObject;
        public string Operation;
        public Action Action;
        public float Interval;
        public bool Cancelled;
    }
}
