/*
 * Schedules calls by method name on a behaviour that writes down each run, steps a headless host
 * in frames of 0.1 seconds, and compares the record with what the intervals predict. The record
 * keeps order as well as number, so it shows how calls due in the same frame interleave. Refused
 * delays are looked for in the host's log.
 */
namespace Driftfire.Tests.Runtime;

/// <summary>Delayed calls against frames longer than their intervals, runaway repeats and values that are not numbers.</summary>
public class DelayedCallTimingTests
{
    private sealed class Caller : Behaviour
    {
        public readonly List<string> Runs = new();
        private void Repeat() => Runs.Add("repeat");
        private void Once() => Runs.Add("once");
        private void Other() => Runs.Add("other");
    }

    private static (HeadlessHost host, Caller caller) Setup()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        Caller caller = null;
        host.Load("T", s => caller = s.CreateObject("Caller").AddComponent(new Caller()));
        return (host, caller);
    }

    [Fact]
    public void ARepeatShorterThanAFrameRunsAsOftenAsItsIntervalSaysInDueOrderWithTheOthers()
    {
        var (host, caller) = Setup();
        caller.CallLater("Once", 0.16f);
        caller.CallRepeating("Repeat", 0.03f, 0.03f);
        host.Step(2);
        // 0.03 to 0.15, the one-off at 0.16, then 0.18: all within the second frame's game time.
        Assert.Equal(new[] { "repeat", "repeat", "repeat", "repeat", "repeat", "once", "repeat" }, caller.Runs);
        host.Step(8);
        // Ten frames make 1.0 second: the 33rd repeat is due at 0.99 and the next only at 1.02.
        Assert.Equal(33, caller.Runs.Count(r => r == "repeat"));
    }

    [Theory]
    [InlineData(0f, 10)]
    [InlineData(-1f, 10)]
    [InlineData(1e-7f, 10 * DelayedCalls.MaxRunsPerCallPerFrame)]
    public void ARunawayRepeatIsCappedAndStarvesNoOtherCall(float interval, int expectedRuns)
    {
        var (host, caller) = Setup();
        caller.CallRepeating("Repeat", 0f, interval);
        caller.CallRepeating("Other", 0.25f, 0.25f);
        host.Step(10);
        // An interval of zero or less runs once a frame, ten times in all. At 1e-7 about a million
        // runs fall due in each frame, so every frame stops at the cap.
        Assert.Equal(expectedRuns, caller.Runs.Count(r => r == "repeat"));
        // Due at 0.25, 0.5, 0.75 and 1.0, whatever the runaway call does.
        Assert.Equal(4, caller.Runs.Count(r => r == "other"));
    }

    [Theory]
    [InlineData(float.NaN, 0.1f)]
    [InlineData(float.PositiveInfinity, 0.1f)]
    [InlineData(0.1f, float.NaN)]
    public void ANonNumberDelayIsRefusedWithAReportAndTheOtherCallsGoOn(float delay, float interval)
    {
        var (host, caller) = Setup();
        var doomed = host.Scene.CreateObject("Doomed");
        caller.CallRepeating("Other", 0.1f, 0.1f);
        host.Runtime.Destroy(doomed, 0.5f);
        caller.CallRepeating("Repeat", delay, interval);
        // The first two rows send a delay that is not finite through Destroy as well; the third
        // sends a plain 0.1.
        host.Runtime.Destroy(host.Scene.CreateObject("Kept"), delay);
        host.Step(20);
        Assert.DoesNotContain("repeat", caller.Runs);
        Assert.Equal(20, caller.Runs.Count(r => r == "other"));
        Assert.False(doomed.IsAlive);
        Assert.True(host.Log.Contains(LogLevel.Error, "delayed call 'Repeat' of /Caller not scheduled"));
    }

    /// <summary>
    /// Asks for a call on another object's behaviour, so that the one asking and the owner of the
    /// call differ in the report.
    /// </summary>
    private sealed class Scheduler : Behaviour
    {
        public Caller Target;
        protected internal override void OnBeforeFirstFrame() => Target.CallLater("Once", float.NaN);
    }

    [Fact]
    public void TheReportNamesTheHandlerThatAsked()
    {
        var (host, caller) = Setup();
        host.Scene.CreateObject("Boss").AddComponent(new Scheduler { Target = caller });
        host.Step();
        Assert.True(host.Log.Contains(LogLevel.Error, "/Boss Scheduler before first frame: delayed call 'Once' of /Caller not scheduled"));
    }
}
