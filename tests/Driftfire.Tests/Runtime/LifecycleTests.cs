/*
 * Runs small scenes on a HeadlessHost and checks which lifecycle handlers the runtime calls, and
 * in which frame. Load builds the scene without running a frame, so a test can still wire its
 * behaviours up before the first Step. Small Behaviour classes write their calls into lists or
 * counters, and the assertions compare these with the exact sequence expected. Changes made
 * between steps, or from inside a handler, then show when destruction, cloning, activation and
 * enabling take hold.
 */
using System.Collections;

namespace Driftfire.Tests.Runtime;

/// <summary>Destruction, cloning and activation as the game relies on them, each in a tiny scene.</summary>
public class LifecycleTests
{
    /// <summary>
    /// Records its handler calls in order. OnFrameAction runs after "frame" is added, so whatever a
    /// test's action records comes behind that entry.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Cloning copies the entries into a list of the clone's own, so a clone of a probe that
        /// has already run begins with the original's history.
        /// </summary>
        public readonly List<string> Seen = new();
        public SceneObject Target = null;
        public Action<Probe> OnFrameAction;
        protected internal override void OnBeforeFirstFrame() => Seen.Add("first");
        protected internal override void OnFrame() { Seen.Add("frame"); OnFrameAction?.Invoke(this); }
        protected internal override void OnDestroyed() => Seen.Add("destroyed");
    }

    /// <summary>
    /// Clones its template from inside its own frame handler, to show how far the clone has come by
    /// the time Clone returns.
    /// </summary>
    private sealed class Cloner : Behaviour
    {
        public Template Template;
        public List<string> Trace = new();
        public SceneObject Made;
        protected internal override void OnFrame()
        {
            // OnFrame runs every frame; this guard keeps it to one clone, so Trace holds a single
            // entry and Made stays the same object over later steps.
            if (Made != null) return;
            Made = Clone(Template, Vector3.Zero, Quaternion.Identity);
            // The logged value is whether the clone has already recorded "first", so False means
            // its first-frame handler has not run yet.
            Trace.Add("cloned, start pending: " + Made.Get<Probe>().Seen.Contains("first"));
        }
    }

    /// <summary>
    /// Holds the kinds of reference a clone has to sort out: an object and a transform inside the
    /// cloned tree, an object outside it, and a list.
    /// </summary>
    private sealed class Linked : Behaviour
    {
        public SceneObject child;
        public Transform childTransform;
        public SceneObject outside;
        public List<SceneObject> list = new();
    }

    [Fact]
    public void DestroyTakesEffectAfterTheRunningHandlers()
    {
        var host = new HeadlessHost();
        Probe victim = null, killer = null;
        host.Load("T", s =>
        {
            victim = s.CreateObject("Victim").AddComponent(new Probe());
            killer = s.CreateObject("Killer").AddComponent(new Probe());
        });
        bool stillAliveAfterDestroyCall = false;
        // Destroys its own object in the middle of its handler, the hardest case: the object must
        // still be alive on the next line, and the handler must be able to finish.
        killer.OnFrameAction = p =>
        {
            p.Runtime.Destroy(p.Object);
            stillAliveAfterDestroyCall = p.Object.IsAlive;
            p.Seen.Add("after destroy");
            p.OnFrameAction = null;
        };
        host.Step();
        // The rest of the handler runs, the object is gone at the end of the frame, its destroyed moment ran.
        Assert.True(stillAliveAfterDestroyCall);
        Assert.Equal(new[] { "first", "frame", "after destroy", "destroyed" }, killer.Seen);
        Assert.False(killer.Object.Exists());
        Assert.True(victim.Object.Exists());
        // A destroyed object also leaves the scene's lookup, not just its own alive state.
        Assert.Null(host.Scene.FindByPath("/Killer"));
    }

    [Fact]
    public void DelayedDestroyWaitsInGameTime()
    {
        // Tenths of a second make the sum easy to follow. Three steps give 0.3 s, short of the
        // 0.35 s delay; ten steps at time scale 0 add nothing; one more at scale 1 gives 0.4 s,
        // and the object goes.
        var host = new HeadlessHost(frameTime: 0.1f);
        SceneObject obj = null;
        host.Load("T", s => obj = s.CreateObject("A"));
        host.Runtime.Destroy(obj, 0.35f);
        host.Step(3);
        Assert.True(obj.Exists());
        host.Runtime.Clock.TimeScale = 0;
        host.Step(10);
        // Paused game time holds the delayed destruction back.
        Assert.True(obj.Exists());
        host.Runtime.Clock.TimeScale = 1;
        host.Step(1);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void ACloneStartsOnlyAfterTheClonerReturned()
    {
        var host = new HeadlessHost();
        Cloner cloner = null;
        host.Load("T", s => cloner = s.CreateObject("Cloner").AddComponent(new Cloner()));
        // The prototype is built outside any scene, so the host never steps it; its empty list at
        // the end also shows that clones do not write back into it.
        var prototype = new SceneObject("Spark");
        prototype.AddComponent(new Probe());
        // Has to be set before the first Step, because the cloner uses its template in its first
        // frame.
        cloner.Template = new Template("Spark", prototype);
        host.Step();
        // The clone's first-frame step had not run when Clone returned; it runs in the next frame.
        Assert.Equal(new[] { "cloned, start pending: False" }, cloner.Trace);
        // The cloner's frame has ended by now and the clone still has no entries: a clone made
        // during a frame gets none of that frame's handlers.
        var probe = cloner.Made.Get<Probe>();
        Assert.Empty(probe.Seen);
        host.Step();
        Assert.Equal(new[] { "first", "frame" }, probe.Seen);
        Assert.Empty(prototype.Get<Probe>().Seen);
    }

    [Fact]
    public void CloningRemapsReferencesInsideTheTreeAndKeepsOthers()
    {
        var host = new HeadlessHost();
        SceneObject outside = null;
        host.Load("T", s => outside = s.CreateObject("Outside"));
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        // With keepWorldPose false the child keeps its local pose, which is zero here, so it sits
        // exactly on its root. That is why the copied child is later expected at the clone
        // position (1, 2, 3).
        child.SetParent(root, keepWorldPose: false);
        var linked = root.AddComponent(new Linked { child = child, childTransform = child.Transform, outside = outside });
        linked.list.Add(child);
        var copy = host.Runtime.Clone(new Template("Root", root), new Vector3(1, 2, 3), Quaternion.Identity);
        var copied = copy.Get<Linked>();
        var copiedChild = copy.FindChild("Child");
        // References into the tree must point at the copied child, while the one to the outside
        // object stays as it was. The list must be a new one with its element remapped too; a
        // shared list would let a change in the copy reach the template.
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, copied.child);
        Assert.Same(copiedChild.Transform, copied.childTransform);
        Assert.Same(outside, copied.outside);
        Assert.NotSame(linked.list, copied.list);
        Assert.Same(copiedChild, Assert.Single(copied.list));
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.Transform.Position);
    }

    [Fact]
    public void ACloneOfALiveObjectLivesItsOwnLifecycle()
    {
        var host = new HeadlessHost();
        Probe original = null;
        host.Load("T", s => original = s.CreateObject("Crate").AddComponent(new Probe()));
        host.Step(2);
        // After two steps the original holds "first", "frame", "frame", and the copy takes these
        // over. The next step adds "first" and "frame" to the copy but only "frame" to the
        // original, so neither the lists nor the started state are shared.
        var copy = host.Runtime.Clone(original.Object, Vector3.One, Quaternion.Identity).Get<Probe>();
        host.Step();
        // The copy gets its own first-frame and frame steps, whatever the original had been through.
        Assert.Equal(new[] { "first", "frame", "frame", "first", "frame" }, copy.Seen);
        Assert.Equal(new[] { "first", "frame", "frame", "frame" }, original.Seen);
    }

    [Fact]
    public void InactiveObjectsGetNoStepsAndAreNotFoundByTag()
    {
        var host = new HeadlessHost();
        Probe probe = null;
        host.Load("T", s =>
        {
            var parent = s.CreateObject("Parent");
            var child = s.CreateObject("Child", parent);
            child.Tag = "Pad";
            probe = child.AddComponent(new Probe());
        });
        host.Step();
        // Only the parent is switched off. The child must fall silent and drop out of the tag
        // search through its parent's state alone.
        probe.Object.Parent.SetActive(false);
        host.Step(3);
        Assert.Equal(new[] { "first", "frame" }, probe.Seen);
        Assert.Null(host.Scene.FindWithTag("Pad"));
        // Reactivation resumes the frame steps without a second "first": the first-frame handler
        // runs once in a behaviour's life, not once per activation.
        probe.Object.Parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "first", "frame", "frame" }, probe.Seen);
        Assert.Same(probe.Object, host.Scene.FindWithTag("Pad"));
    }

    /// <summary>
    /// Counts frame and physics steps separately, so a change that stops one kind but not the other
    /// is noticed.
    /// </summary>
    public sealed class StepCounter : Behaviour
    {
        public int Frames, PhysicsSteps;
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnPhysicsStep() => PhysicsSteps++;
    }

    /// <summary>
    /// Cases of a name for the failure message, an action that stops the stepping and one that
    /// undoes it; a null undo marks a change that cannot be taken back. The fifth case enables the
    /// behaviour again while its object is inactive, which must not restart it until the object is
    /// activated. The shelf argument is an inactive object to move under.
    /// </summary>
    public static TheoryData<string, Action<StepCounter, SceneObject>, Action<StepCounter, SceneObject>> StepStoppers => new()
    {
        { "disabled", (b, _) => b.Enabled = false, (b, _) => b.Enabled = true },
        { "its object deactivated", (b, _) => b.Object.SetActive(false), (b, _) => b.Object.SetActive(true) },
        { "its parent deactivated", (b, _) => b.Object.Parent.SetActive(false), (b, _) => b.Object.Parent.SetActive(true) },
        { "moved under an inactive object", (b, shelf) => b.Object.SetParent(shelf), (_, shelf) => shelf.SetActive(true) },
        { "disabled, then its object deactivated and enabled", (b, _) => { b.Enabled = false; b.Object.SetActive(false); b.Enabled = true; }, (b, _) => b.Object.SetActive(true) },
        // Destruction takes effect at the end of the next frame, which still steps it.
        { "its object destroyed", (b, _) => b.Runtime.Destroy(b.Object), null },
    };

    [Theory]
    [MemberData(nameof(StepStoppers))]
    public void ABehaviourStepsExactlyWhileItIsEnabledOnAnActiveLiveObject(string change, Action<StepCounter, SceneObject> stop, Action<StepCounter, SceneObject> resume)
    {
        // A frame of 0.02 s brings exactly one physics step, so both counters can be held to the
        // same number.
        var host = new HeadlessHost(frameTime: 0.02f);
        StepCounter counter = null;
        SceneObject shelf = null;
        host.Load("T", s =>
        {
            var parent = s.CreateObject("Parent");
            counter = s.CreateObject("Child", parent).AddComponent(new StepCounter());
            shelf = s.CreateObject("Shelf");
            shelf.SetActive(false);
        });
        host.Step(2);
        Assert.Equal((2, 2), (counter.Frames, counter.PhysicsSteps));

        stop(counter, shelf);
        host.Step(3);
        // Two steps came before the change. A stopped behaviour stays at 2 through the next three
        // frames, while a destroyed one gets one more frame and ends at 3.
        int stepped = resume == null ? 3 : 2;
        Assert.True((stepped, stepped) == (counter.Frames, counter.PhysicsSteps), $"{change}: stepped {counter.Frames} frames, {counter.PhysicsSteps} physics steps");
        if (resume == null) return;
        resume(counter, shelf);
        // Two more frames after the undo bring 2 to 4: stepping resumes at once, and the missed
        // frames are not made up.
        host.Step(2);
        Assert.True((4, 4) == (counter.Frames, counter.PhysicsSteps), $"{change}, then undone: stepped {counter.Frames} frames, {counter.PhysicsSteps} physics steps");
    }

    [Fact]
    public void ABehaviourAddedToAnInactiveObjectStartsSteppingWhenItIsActivated()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        SceneObject box = null;
        host.Load("T", s => { box = s.CreateObject("Box"); box.SetActive(false); });
        host.Step();
        // Added while the box is inactive, so the behaviour has never been eligible for stepping;
        // activation has to bring it in, not merely resume it.
        var counter = box.AddComponent(new StepCounter());
        host.Step(2);
        Assert.Equal((0, 0), (counter.Frames, counter.PhysicsSteps));
        box.SetActive(true);
        host.Step(2);
        Assert.Equal((2, 2), (counter.Frames, counter.PhysicsSteps));
    }
}
