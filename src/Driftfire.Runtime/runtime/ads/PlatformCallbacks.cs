namespace Driftfire.Runtime;

/// <summary>
/// Where platform services (the advertising service, in any thread) hand their completions to the
/// game. Posted callbacks run on the main thread during the frame, never inside the call that
/// posted them and never in the frame they were posted in, after an optional wait in real time
/// (which runs on while the game is paused). A failing callback is logged and the rest still run.
/// </summary>
public sealed class PlatformCallbacks
{
    private readonly object gate = new();
    private readonly List<Pending> pending = new();
    private readonly List<Pending> due = new();
    private readonly GameRuntime runtime;
    private long tick;
    private double now;

    internal PlatformCallbacks(GameRuntime runtime) { this.runtime = runtime; }

    /// <summary>Callbacks still waiting to run.</summary>
    public int Count { get { lock (gate) return pending.Count; } }

    /// <summary>Runs <paramref name="callback"/> in a later frame, once <paramref name="realDelay"/> seconds of real time have passed.</summary>
    public void Post(Action callback, float realDelay = 0f)
    {
        if (callback == null) return;
        lock (gate) pending.Add(new Pending(callback, tick, now + Math.Max(0f, realDelay)));
    }

    /// <summary>Counts a frame's real time without running anything (a frame the game does not get).</summary>
    internal void Advance(float realElapsed)
    {
        lock (gate)
        {
            tick++;
            now += realElapsed;
        }
    }

    /// <summary>Runs what has come due, in the order it was posted; what is posted meanwhile waits for the next frame.</summary>
    internal void Deliver(float realElapsed)
    {
        lock (gate)
        {
            now += realElapsed;
            due.Clear();
            for (int i = 0; i < pending.Count; i++)
                if (pending[i].PostedAt < tick && pending[i].DueAt <= now) due.Add(pending[i]);
            if (due.Count > 0) pending.RemoveAll(p => due.Contains(p));
        }
        // Outside the lock, so a callback may post again.
        foreach (var p in due.ToArray())
        {
            try { p.Callback(); }
            catch (Exception e) { runtime.ReportError(null, "platform callback", e); }
        }
        lock (gate) tick++;
    }

    internal void Clear()
    {
        lock (gate) pending.Clear();
    }

    private sealed record Pending(Action Callback, long PostedAt, double DueAt);
}
