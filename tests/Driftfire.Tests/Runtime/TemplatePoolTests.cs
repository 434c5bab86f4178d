/*
 * Tests the pools that hand a destroyed template clone out again as a new one. Most tests clone,
 * destroy, step the host some frames and clone again, then check by reference whether the same
 * object came back and whether anything of its former life came with it. Others cover the changes
 * that rule out reuse, the physics bodies and shapes kept with a pooled clone, and the emptying of
 * the pool when a level loads. The last plays whole levels with and without pools and compares
 * digests of the final state.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Runtime;

/// <summary>What a reference kept to a destroyed clone can see when its template's pool reuses it, and when it may not be reused.</summary>
public class TemplatePoolTests
{
    private sealed class Marker : Behaviour
    {
        public int marks;
        public int steps;
        /// <summary>
        /// Reached by its name, through the delayed calls the tests schedule with the string
        /// "Mark", so the two must be renamed together.
        /// </summary>
        private void Mark() => marks++;
        protected internal override void OnFrame() => steps++;
    }

    /// <summary>Keeps a clone and notes, every frame, whether it still exists.</summary>
    private sealed class Watcher : Behaviour
    {
        public SceneObject held;
        public readonly List<bool> seen = new();
        /// <summary>
        /// The reference is never cleared, so once its object is reused the same field reports it
        /// as existing again.
        /// </summary>
        protected internal override void OnFrame() { if (held != null) seen.Add(held.Exists()); }
    }

    private static (HeadlessHost host, Template ball, Watcher watcher, SceneObject wall) Arena()
    {
        var host = new HeadlessHost();
        Watcher watcher = null;
        SceneObject wall = null;
        host.Load("Pool", s =>
        {
            watcher = s.CreateObject("Watcher").AddComponent(new Watcher());
            wall = s.CreateObject("Wall");
            wall.AddComponent(new BoxCollider { Size = new Vector3(10, 1, 10) });
        });
        // The prototype is built outside the scene and only serves the template. It has a
        // collider, a body, a behaviour and a child so that the tests can check each kind of part
        // after reuse.
        var prototype = new SceneObject("Ball");
        prototype.AddComponent(new SphereCollider { Radius = 0.25f });
        prototype.AddComponent(new RigidBody { UseGravity = false });
        prototype.AddComponent(new Marker());
        prototype.AddClonedChild(new SceneObject("Look"));
        return (host, new Template("Ball", prototype), watcher, wall);
    }

    private static SceneObject Clone(HeadlessHost host, Template t) => host.Runtime.Clone(t, new Vector3(0, 5, 0), Quaternion.Identity);

    [Fact]
    public void ADestroyedCloneServesAgainOnlyOnceEveryStepHasSeenItGone()
    {
        var (host, ball, watcher, _) = Arena();
        var first = Clone(host, ball);
        watcher.held = first;
        host.Step();
        host.Runtime.Destroy(first);
        // Its destruction takes effect at the end of this frame; the next frame's steps all see it gone.
        host.Step(2);
        // Two frames after the destruction is still too early, so this clone is a different
        // object. One frame more and the first one is handed out again.
        var second = Clone(host, ball);
        Assert.NotSame(first, second);
        host.Step();
        var third = Clone(host, ball);
        Assert.Same(first, third);
        // The watcher must have recorded at least one frame in which the object was gone.
        // Otherwise a kept reference could pass from one life to the next without noticing.
        Assert.Contains(false, watcher.seen);
        Assert.True(first.Exists());
    }

    [Fact]
    public void CallsAndDelayedDestructionsOfTheLastLifeNeverReachTheNext()
    {
        var (host, ball, _, _) = Arena();
        var first = Clone(host, ball);
        var marker = first.Get<Marker>();
        marker.CallLater("Mark", 0.5f);
        // Two things are now pending on the first life: a call due after 0.5 seconds and a
        // destruction due after 0.7. The immediate destruction that follows ends that life before
        // either is due.
        host.Runtime.Destroy(first, 0.7f);
        host.Step();
        host.Runtime.Destroy(first);
        host.Step(3);

        var again = Clone(host, ball);
        Assert.Same(first, again);
        Assert.False(marker.IsCallPending("Mark"));
        // The marker stepped during its first life, so a zero here means its fields were put back
        // to the prototype's values.
        Assert.Equal(0, marker.steps);
        // 1.5 seconds reaches past both old deadlines. A leftover call would raise the marks, and
        // a leftover destruction would end the new clone.
        host.StepSeconds(1.5f);
        Assert.Equal(0, marker.marks);
        Assert.True(again.IsAlive);
        Assert.True(marker.steps > 60);
        // Its new life's calls run as ever.
        marker.CallLater("Mark", 0.1f);
        host.StepSeconds(0.2f);
        Assert.Equal(1, marker.marks);
    }

    public static TheoryData<string> Refusals => new() { "identity kept", "child added", "component added", "child moved out", "pool off" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ACloneKeptOrChangedInItsLifeIsNeverReused(string change)
    {
        var (host, ball, _, wall) = Arena();
        var first = Clone(host, ball);
        // Each case does one thing that rules out reuse: it keeps a part's identity, changes the
        // clone's make-up, or turns the pools off. The text must match a row of the data above,
        // because an unknown one would change nothing and the clone would be reused.
        switch (change)
        {
            case "identity kept": first.FindChild("Look").KeepIdentity(); break;
            case "child added": host.Scene.CreateObject("Stuck", first); break;
            case "component added": first.AddComponent(new AudioSource()); break;
            case "child moved out": first.FindChild("Look").SetParent(wall); break;
            case "pool off": host.Runtime.PoolTemplates = false; break;
        }
        host.Step();
        host.Runtime.Destroy(first);
        // One frame more than the three after which an unchanged clone is reused, so a refusal
        // here cannot be mere waiting.
        host.Step(4);
        Assert.NotSame(first, Clone(host, ball));
        Assert.False(first.Exists());
        Assert.Equal(0, host.Runtime.PooledObjectCount);
    }

    [Fact]
    public void APartDestroyedBeforeItsCloneComesBackInItsPlace()
    {
        var (host, ball, _, _) = Arena();
        var first = Clone(host, ball);
        var look = first.FindChild("Look");
        // The child goes a frame before its parent, so the clone is already incomplete when it is
        // destroyed. The pool must put the same child object back, alive and under the same
        // parent.
        host.Runtime.Destroy(look);
        host.Step();
        Assert.Empty(first.Children);
        host.Runtime.Destroy(first);
        host.Step(3);
        var again = Clone(host, ball);
        Assert.Same(first, again);
        Assert.Same(look, Assert.Single(again.Children));
        Assert.True(look.IsAlive);
        Assert.Same(again, look.Parent);
    }

    [Fact]
    public void AKeptEngineBodyServesTheNextLifeAwakeAsANewOneIs()
    {
        var (host, ball, _, _) = Arena();
        var first = Clone(host, ball);
        host.Step();
        var engineBody = first.Get<RigidBody>().Body;
        host.Runtime.Destroy(first);
        host.Step(3);
        // Counted while the clone lies in its pool, so the number includes the body kept for it.
        // An equal count after cloning shows that no second body was made.
        int inEngine = host.Runtime.Physics.Engine.RigidBodies.Count;

        var again = Clone(host, ball);
        var body = again.Get<RigidBody>();
        // Brings the engine up to date without running a frame, so the body can be examined before
        // anything has moved.
        host.Runtime.Physics.Flush();
        Assert.Same(engineBody, body.Body);
        Assert.Equal(inEngine, host.Runtime.Physics.Engine.RigidBodies.Count);
        Assert.False(body.IsSleeping);
        body.Sleep();
        host.Step(2);
        Assert.True(body.IsSleeping);

        // Pools turned off give their kept bodies back to the engine.
        host.Runtime.Destroy(again);
        host.Step(3);
        host.Runtime.PoolTemplates = false;
        // Exactly one body leaves the engine, the one that was waiting in the pool.
        Assert.Equal(inEngine - 1, host.Runtime.Physics.Engine.RigidBodies.Count);
    }

    /// <summary>
    /// A collider off its body's origin is a placed shape around a primitive; a clone back from its pool
    /// may wrap its old primitive again, but never one of a size its template does not have.
    /// </summary>
    [Theory]
    [InlineData("same size")]
    [InlineData("grown in its life")]
    [InlineData("collider resized in its life")]
    public void APlacedShapeComesBackAtItsTemplatesSize(string life)
    {
        var (host, _, _, _) = Arena();
        var prototype = new SceneObject("Offset");
        prototype.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 0.5f, 0) });
        prototype.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 2) });
        prototype.AddComponent(new RigidBody { UseGravity = false });
        var template = new Template("Offset", prototype);
        // A turn about more than one axis makes the bounding boxes depend on both the size and the
        // placing of each shape, so an error in either would show.
        var turn = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f);
        SceneObject CloneAt() => host.Runtime.Clone(template, new Vector3(3, 5, 0), turn);
        Jitter2.LinearMath.JBoundingBox[] Boxes(SceneObject o)
        {
            host.Runtime.Physics.Flush();
            return o.Get<RigidBody>().Body.Shapes.Select(shape => shape.WorldBoundingBox).ToArray();
        }

        // The expected boxes come from a clone made with pools off, which cannot carry anything
        // over. Pools are turned on only after it is destroyed, and the pooled clone must then
        // match it exactly.
        host.Runtime.PoolTemplates = false;
        var fresh = CloneAt();
        var expected = Boxes(fresh);
        host.Runtime.Destroy(fresh);
        host.Runtime.PoolTemplates = true;
        var first = CloneAt();
        host.Step();
        // These changes alter values but add or remove no part, so the clone may still be reused.
        // Its size must be restored, though. In the "same size" case neither line applies.
        if (life == "grown in its life") first.Transform.LocalScale = new Vector3(3f);
        if (life == "collider resized in its life") first.Get<SphereCollider>().Radius = 2f;
        host.Step();
        host.Runtime.Destroy(first);
        host.Step(3);

        var again = CloneAt();
        Assert.Same(first, again);
        Assert.Equal(expected, Boxes(again));
        // It collides at that size: dropped onto the wall below, it comes to rest on it.
        again.Get<RigidBody>().UseGravity = true;
        // The wall is centred on the origin and 1 high, so its top is at 0.5. The clone falls at x
        // = 3, within the wall's half width of 5, and a height under 0.5 would mean it sank in or
        // fell through.
        host.StepSeconds(3f);
        Assert.InRange(again.Transform.Position.Y, 0.5f, 2f);
    }

    [Fact]
    public void NothingOfTheLastLifeStaysWithTheWorldOrTheNextLevel()
    {
        var (host, ball, _, wall) = Arena();
        var first = Clone(host, ball);
        // The ignored pair is tied to the object itself. Since the same object returns, the pair
        // has to be forgotten between lives, or the new clone would pass through the wall.
        host.Runtime.Physics.IgnoreCollisions(first, wall);
        host.Step();
        host.Runtime.Destroy(first);
        host.Step(3);
        var again = Clone(host, ball);
        Assert.Same(first, again);
        Assert.False(host.Runtime.Physics.IgnoresPair(again, wall));

        host.Runtime.Destroy(again);
        host.Step(3);
        // The clone counts as one, although it has a child object. Loading the next level empties
        // the pool, so the clone made there is a new object.
        Assert.Equal(1, host.Runtime.PooledObjectCount);
        host.Load("Next", _ => { });
        Assert.Equal(0, host.Runtime.PooledObjectCount);
        Assert.NotSame(first, Clone(host, ball));
    }

    /// <summary>
    /// The player fires every gun in turn (at the Playground's crates, at the Creatures' ants and drones);
    /// the Fireworks level's batteries all fire their volleys: with and without pools each run ends in the
    /// same state, bit for bit.
    /// </summary>
    [Theory]
    [InlineData("Playground")]
    [InlineData("Fireworks")]
    [InlineData("Creatures")]
    public void PoolingChangesNoOutcomeOfPlay(string level)
    {
        string Play(bool pooled)
        {
            // Both runs use a new host with the same seed, so pooling is the only setting that
            // differs between them.
            var host = new HeadlessHost(new RuntimeOptions { Log = new GameLog(echoToStandardError: false), WriteLogFile = false, Seed = 5 });
            host.Runtime.PoolTemplates = pooled;
            ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Weapon).Assembly);
            host.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1);
            host.Runtime.Scenes.LoadNow(level);
            if (level == "Fireworks")
            {
                host.Step(120);
                // The list is completed before the first fuse is lit, so whatever a launch adds to
                // the scene cannot disturb the search.
                foreach (var battery in host.Scene.AllObjects().Select(o => o.Get<FireworkLauncher>()).Where(b => b != null).ToList()) battery.IgniteFuse();
                host.Step(900);
            }
            else
            {
                var loadout = host.Scene.FindWithTag("Player").Get<CustomPlayer>();
                long frame = 0;
                host.BeforeFrame = _ =>
                {
                    // Input follows from the frame number alone, which makes it identical in both
                    // runs. In every 100 frames the trigger is held for 80 and let go for 20, and
                    // the wheel turns one notch at frame 90, while nothing is being fired.
                    frame++;
                    host.Input.SetAxis("Mouse X", frame % 240 < 120 ? 0.4f : -0.4f);
                    host.Input.SetAxis("Mouse Y", frame % 90 < 45 ? 0.2f : -0.2f);
                    host.Input.SetButton("Fire", frame % 100 < 80);
                    host.Input.ScrollWheel = frame % 100 == 90 ? 1f : 0f;
                };
                foreach (var w in loadout.weapons) w.weaponInfAmmo = true;
                // These 1900 frames contain 19 notches of the wheel, at frames 90, 190 and so on
                // up to 1890.
                host.Step(16 * 100 + 300);
            }
            // Without this check the comparison could pass simply because the pools were hardly
            // used.
            if (pooled) Assert.True(host.Runtime.ClonesFromPools > 50, $"{host.Runtime.ClonesFromPools} clones from the pools");
            return StateDigest.Of(host.Runtime);
        }
        Assert.Equal(Play(pooled: false), Play(pooled: true));
    }
}
