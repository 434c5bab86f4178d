/*
 * Fills one headless scene with three kinds of behaviour that do no work of their own, then times
 * its steps, so the figure reflects what the runtime spends on calling, scheduling and resuming
 * them.
 */
using System.Collections;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>A headless frame of 10,000 objects with empty frame steps, 1,000 pending delayed calls and 100 routines.</summary>
public static class FrameBench
{
    private sealed class Empty : Behaviour
    {
        protected internal override void OnFrame() { }
    }

    private sealed class Scheduler : Behaviour
    {
        /// <summary>
        /// Tick is handed over by name, so it needs no direct caller. All schedulers share the same
        /// delay and interval, so their calls fall due in bunches rather than evenly across frames.
        /// </summary>
        protected internal override void OnCreated() => CallRepeating(nameof(Tick), 0.5f, 0.5f);
        private void Tick() { }
    }

    private sealed class Looper : Behaviour
    {
        protected internal override void OnCreated() => StartRoutine(nameof(Loop));
        /// <summary>
        /// Never finishes, so all 100 routines are still there to resume in the last measured
        /// frame.
        /// </summary>
        private IEnumerator Loop() { while (true) yield return null; }
    }

    public static void Run()
    {
        var host = new HeadlessHost();
        host.Load("Bench", scene =>
        {
            for (int i = 0; i < 10_000; i++) scene.CreateObject("o" + i).AddComponent(new Empty());
            for (int i = 0; i < 1_000; i++) scene.CreateObject("s" + i).AddComponent(new Scheduler());
            for (int i = 0; i < 100; i++) scene.CreateObject("r" + i).AddComponent(new Looper());
        });
        Measure.Report("frame: 10k empty frame steps, 1k delayed calls, 100 routines", Measure.PerCall(() => host.Step(), 300, 3000));
    }
}
