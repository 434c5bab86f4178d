/*
 * Makes behaviours fail in their various handlers and checks what the log says about it and that
 * the frames continue. A report starts with the object's path, the behaviour's type and the
 * moment, followed by the exception or the refusal. The first class covers ordinary exceptions in
 * frames, delayed calls and routines. The second covers exceptions that cannot be read, and values
 * the physics refuses while one handler runs inside another.
 */
namespace Driftfire.Tests.Runtime;

public class ErrorReportTests
{
    private sealed class Faulty : Behaviour
    {
        public SceneObject missing = null; // never set: the level forgot to wire it
        protected internal override void OnFrame() => missing.SetActive(false);
    }

    /// <summary>
    /// Stands beside the faulty behaviour to show that its failure does not cost others their
    /// frame.
    /// </summary>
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
        // One report for each failing frame: repeated failures are not merged.
        Assert.Equal(3, errors.Count);
        Assert.Contains("/Broken Faulty frame: NullReferenceException", errors[0].text);
    }

    /// <summary>
    /// Fails in three ways from one start: a delayed call that throws, a routine that throws after
    /// its first yield, and a routine name that matches no method.
    /// </summary>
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
            // The yield puts the throw in the routine's second advance, so it is reported as a
            // step and not as a failed start.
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
    /// <summary>
    /// Throws again when its message or stack trace is read, which leaves a reporter little more
    /// than the type's name.
    /// </summary>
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
        // Exactly one line per throw, so the failed reading of the message adds no error of its
        // own.
        Assert.Equal(10, host.Log.Count(LogLevel.Error));
        Assert.True(host.Log.Contains(LogLevel.Error, "/Odd ThrowsUnreadable frame: Unreadable"));
    }

    /// <summary>
    /// The velocity is refused while this handler runs, and for the clone that is in the middle of
    /// the pusher's physics step.
    /// </summary>
    private sealed class RefusesWhenMade : Behaviour
    {
        protected internal override void OnCreated() => Object.Get<RigidBody>().Velocity = new Vector3(float.NaN, 0, 0);
    }

    private sealed class BadPush : Behaviour
    {
        public Template Spawn;
        public int Steps;
        protected internal override void OnPhysicsStep()
        {
            var body = Object.Get<RigidBody>();
            // Only the first step clones. The clone's created handler runs inside this call, so
            // the force refused right after it shows whether the pusher is named again.
            if (++Steps == 1) Clone(Spawn, Vector3.Zero, Quaternion.Identity);
            body.AddForce(new Vector3(0, float.PositiveInfinity, 0));
            if (Steps == 2) throw new InvalidOperationException("jammed");
        }
    }

    [Fact]
    public void ARefusalInAPhysicsStepNamesTheStepperEvenAfterAHandlerRanInsideIt()
    {
        // A frame as long as one physics step, so two frames give the two steps that the counter
        // in BadPush relies on.
        var host = new HeadlessHost(frameTime: 0.02f);
        var prototype = new SceneObject("Dud");
        prototype.AddComponent(new SphereCollider());
        prototype.AddComponent(new RigidBody());
        prototype.AddComponent(new RefusesWhenMade());
        host.Load("T", s =>
        {
            var pusher = s.CreateObject("Pusher");
            pusher.AddComponent(new SphereCollider());
            pusher.AddComponent(new RigidBody());
            pusher.AddComponent(new BadPush { Spawn = new Template("Dud", prototype) });
        });
        host.Step(2);
        var errors = host.Log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
        // The first step gives the clone's refused velocity and then the refused force; the second
        // gives the refused force again and then the thrown exception.
        Assert.Equal(4, errors.Count);
        Assert.StartsWith("/Dud RefusesWhenMade created:", errors[0]);
        Assert.StartsWith("/Pusher BadPush physics step:", errors[1]);
        Assert.StartsWith("/Pusher BadPush physics step:", errors[2]);
        Assert.StartsWith("/Pusher BadPush physics step: InvalidOperationException: jammed", errors[3]);
        // Outside any handler, a refusal is the runtime's own.
        host.Scene.FindByPath("Pusher").Get<RigidBody>().AddForce(new Vector3(float.NaN, 0, 0));
        Assert.Contains("runtime:", host.Log.Lines.Last(l => l.level == LogLevel.Error).text);
    }
}
