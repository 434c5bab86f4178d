namespace Driftfire.Tests.Runtime;

public class ErrorReportTests
{
    private sealed class Faulty : Behaviour
    {
        public SceneObject missing = null; // never set: the level forgot to wire it
        protected internal override void OnFrame() => missing.SetActive(false);
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void AFailingHandlerIsReportedAndTheFrameGoesOn()
    {
        var host = new HeadlessHost();
        Counter counter = null;
        host.Load("T", s =>
        {
            s.CreateObject("Broken").AddComponent(new Faulty());
            counter = s.CreateObject("Fine").AddComponent(new Counter());
        });
        host.Step(3);
        Assert.Equal(3, counter.Frames);
        // Each failure names the object, the behaviour and the moment.
        var errors = host.Log.Lines.Where(l => l.level == LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains("/Broken Faulty frame: NullReferenceException", errors[0].text);
    }

    private sealed class FailsLater : Behaviour
    {
        protected internal override void OnBeforeFirstFrame()
        {
            CallLater(nameof(Explode), 0.05f);
            StartRoutine(nameof(Sweep));
            StartRoutine("NoSuchRoutine");
        }

        private void Explode() => throw new InvalidOperationException("fuse");

        private System.Collections.IEnumerator Sweep()
        {
            yield return null;
            throw new InvalidOperationException("beam");
        }
    }

    [Fact]
    public void AFailingDelayedCallOrRoutineIsReportedAsOne()
    {
        var host = new HeadlessHost();
        host.Load("T", s => s.CreateObject("Late").AddComponent(new FailsLater()));
        host.Step(10);
        var errors = host.Log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
        Assert.Contains(errors, e => e.StartsWith("/Late FailsLater delayed call Explode: InvalidOperationException: fuse", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("/Late FailsLater routine step Sweep: InvalidOperationException: beam", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("/Late FailsLater routine start NoSuchRoutine:", StringComparison.Ordinal));
    }
}

public class UnreadableFaultTests
{
    private sealed class Unreadable : Exception
    {
        public override string Message => throw new InvalidOperationException("no message");
        public override string StackTrace => throw new InvalidOperationException("no stack");
    }

    private sealed class ThrowsUnreadable : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() { Frames++; throw new Unreadable(); }
    }

    [Fact]
    public void AFaultWhoseMessageCannotBeReadIsStillReportedAndTheFramesGoOn()
    {
        var host = new HeadlessHost();
        ThrowsUnreadable faulty = null;
        host.Load("T", s => faulty = s.CreateObject("Odd").AddComponent(new ThrowsUnreadable()));
        host.Step(10);
        Assert.Equal(10, faulty.Frames);
        Assert.Equal(10, host.Log.Count(LogLevel.Error));
        Assert.True(host.Log.Contains(LogLevel.Error, "/Odd ThrowsUnreadable frame: Unreadable"));
    }
}
