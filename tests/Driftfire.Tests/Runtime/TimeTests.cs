/*
 * Steps a headless host frame by frame to check when a behaviour's delayed calls, repeating calls
 * and routines run. Setup loads a scene with one object carrying Timed; a test then starts calls
 * or routines by name, moves the clock with Step and reads what Timed recorded. Ticks holds the
 * game times at which Tick ran or a wait ended, and RoutineSteps counts the passes of Count.
 * Frames last 0.1 seconds, so a delay between two frames ends on the later one.
 */
using System.Collections;

namespace Driftfire.Tests.Runtime;

/// <summary>Delayed calls and routines against game time, pausing, destruction and deactivation.</summary>
public class TimeTests
{
    private sealed class Timed : Behaviour
    {
        public readonly List<float> Ticks = new();
        public int RoutineSteps;
        /// <summary>
        /// Looked up by name from a string, although private, so a rename here shows up when the
        /// tests run and not when they compile.
        /// </summary>
        private void Tick() => Ticks.Add(Time.GameTime);
        private IEnumerator Count() { while (true) { RoutineSteps++; yield return null; } }
        private IEnumerator WaitOnce(float seconds) { yield return Wait.GameSeconds(seconds); Ticks.Add(Time.GameTime); }
    }

    private static (HeadlessHost host, Timed timed) Setup(float frameTime = 0.1f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        Timed timed = null;
        host.Load("T", s => timed = s.CreateObject("A").AddComponent(new Timed()));
        return (host, timed);
    }

    [Fact]
    public void RepeatingCallRunsFirstAfterItsDelayThenAtItsInterval()
    {
        var (host, timed) = Setup();
        timed.CallRepeating("Tick", 0.3f, 0.5f);
        host.Step(14);
        Assert.Equal(new[] { 0.3f, 0.8f, 1.3f }, timed.Ticks.Select(t => MathF.Round(t, 2)));
    }

    [Fact]
    public void DelayedCallsStandStillWhilePausedAndDieWithTheirObject()
    {
        var (host, timed) = Setup();
        // With frames of 0.1 a delay of 0.25 ends in the third running frame, at 0.3. The 50
        // paused frames before that would have been 5 seconds.
        timed.CallLater("Tick", 0.25f);
        host.Runtime.Clock.TimeScale = 0;
        host.Step(50);
        Assert.Empty(timed.Ticks);
        host.Runtime.Clock.TimeScale = 1;
        host.Step(3);
        Assert.Single(timed.Ticks);

        timed.CallLater("Tick", 0.2f);
        host.Runtime.Destroy(timed.Object);
        host.Step(5);
        // A destroyed object's pending call never runs.
        Assert.Single(timed.Ticks);
    }

    [Fact]
    public void DelayedCallsOfALiveInactiveObjectStillRun()
    {
        var (host, timed) = Setup();
        timed.CallLater("Tick", 0.1f);
        timed.Object.SetActive(false);
        host.Step(2);
        Assert.Single(timed.Ticks);
    }

    [Fact]
    public void RoutinesStepEveryFrameWhilePausedAndEndOnDeactivation()
    {
        var (host, timed) = Setup();
        host.Runtime.Clock.TimeScale = 0;
        timed.StartRoutine("Count");
        // The first step runs inside the start call.
        Assert.Equal(1, timed.RoutineSteps);
        host.Step(4);
        Assert.Equal(5, timed.RoutineSteps);
        timed.Object.SetActive(false);
        // Switching the object back on does not revive the routine: its count stays at 5.
        timed.Object.SetActive(true);
        host.Step(4);
        Assert.Equal(5, timed.RoutineSteps);
        Assert.False(timed.IsRoutineRunning("Count"));
    }

    [Fact]
    public void UnknownOperationNamesFailLoudly()
    {
        var (_, timed) = Setup();
        Assert.Throws<MissingMethodException>(() => timed.CallLater("NoSuchOperation", 1f));
    }

    [Fact]
    public void CallsAndRoutinesAfterEndedOnesStartAfresh()
    {
        var (host, timed) = Setup();
        // A cancelled repeating call and a finished waiting routine leave their records behind for reuse.
        timed.CallRepeating("Tick", 0.1f, 0.1f);
        timed.CancelCall("Tick");
        timed.StartRoutine("WaitOnce", 0.2f);
        host.Step(4);
        Assert.Equal(new[] { 0.2f }, timed.Ticks.Select(t => MathF.Round(t, 2)));

        timed.Ticks.Clear();
        // Game time stands at 0.4 here, so this call is due at 0.5.
        timed.CallLater("Tick", 0.1f);
        timed.StartRoutine("Count");
        host.Step(10);
        // The call runs once, not repeating; the routine steps every frame, not waiting.
        Assert.Equal(new[] { 0.5f }, timed.Ticks.Select(t => MathF.Round(t, 2)));
        Assert.Equal(11, timed.RoutineSteps);
    }

    [Theory]
    [InlineData(0.15f, 0.75f, 0.2f, 0.8f)]
    [InlineData(0.35f, 0.35f, 0.4f, 0.4f)]
    public void WaitsOfAnyLengthEachWaitTheirOwnTime(float first, float second, float firstEnds, float secondEnds)
    {
        var (host, timed) = Setup();
        timed.StartRoutine("WaitOnce", first);
        timed.StartRoutine("WaitOnce", second);
        host.Step(10);
        Assert.Equal(new[] { firstEnds, secondEnds }, timed.Ticks.Select(t => MathF.Round(t, 1)));
        // Waits of equal length share one object, so it cannot hold a routine's own progress: in
        // the case with 0.35 twice, two routines wait on it at once.
        Assert.Same(Wait.GameSeconds(second), Wait.GameSeconds(second));
        Assert.Equal(first, Wait.GameSeconds(first).Seconds);
        Assert.True(Wait.RealSeconds(first).Real);
        Assert.False(Wait.GameSeconds(first).Real);
    }

    [Fact]
    public void ARoutineGivenTheWrongArgumentIsReportedAndNotStarted()
    {
        var (host, timed) = Setup();
        // A string where a float is wanted ends in a logged error and not in an exception, unlike
        // the unknown name given to CallLater.
        timed.StartRoutine("WaitOnce", "soon");
        Assert.False(timed.IsRoutineRunning("WaitOnce"));
        Assert.Contains(host.Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("routine start WaitOnce"));
    }
}
