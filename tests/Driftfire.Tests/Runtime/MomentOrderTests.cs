/*
 * Records a behaviour's lifecycle calls in one list and compares it with the exact order expected,
 * from loading through an ordinary frame to destruction.
 */
namespace Driftfire.Tests.Runtime;

public class MomentOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Seen = new();
        protected internal override void OnCreated() => Seen.Add("created");
        protected internal override void OnBeforeFirstFrame() => Seen.Add("first");
        protected internal override void OnFrame() => Seen.Add("frame");
        protected internal override void OnPhysicsStep() => Seen.Add("physics");
        protected internal override void OnDestroyed() => Seen.Add("destroyed");
    }

    [Fact]
    public void MomentsRunInTheFrameOrder()
    {
        // At 0.02 s a frame holds exactly one physics step, so "physics" appears once per frame in
        // the expected lists.
        var host = new HeadlessHost(frameTime: 0.02f);
        Recorder r = null;
        host.Load("T", s => r = s.CreateObject("A").AddComponent(new Recorder()));
        // Creation runs once the whole scene exists; the first frame brings the first-frame step, then physics, then the frame step.
        Assert.Equal(new[] { "created" }, r.Seen);
        host.Step();
        Assert.Equal(new[] { "created", "first", "physics", "frame" }, r.Seen);
        // Destroy is called between frames, yet the next frame still runs its physics and frame
        // steps; "destroyed" comes last.
        host.Runtime.Destroy(r.Object);
        host.Step();
        Assert.Equal(new[] { "created", "first", "physics", "frame", "physics", "frame", "destroyed" }, r.Seen);
    }
}
