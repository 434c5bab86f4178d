/*
 * Checks teleporter pads and the downward launcher in small levels built by Wells, where world
 * gravity is off. The pad tests set an object's position onto a trigger box, step the host until
 * the object stands at the pad's marker, and time what follows from the game clock read at that
 * moment. The launcher tests watch the scene frame by frame for dropped rocks, or the log for the
 * error given when there is nothing to drop.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Gadgets;

public class TeleporterTests
{
    /// <summary>
    /// The markers lie 40 units to either side in x, far outside both 3-unit pads, so an arrival
    /// cannot set off another pad.
    /// </summary>
    private static readonly Vector3 PadA = new(0, 0, 0), MarkerA = new(40, 0, 0);
    private static readonly Vector3 PadB = new(0, 0, 30), MarkerB = new(-40, 0, 30);

    /// <summary>
    /// The pad takes its destination from a scene object, not a coordinate, so a separate marker is
    /// made first and handed over as targetPosition.
    /// </summary>
    private static Teleporter Pad(Scene scene, string name, Vector3 at, Vector3 target, bool destroyObjects = false)
    {
        var marker = scene.CreateObject(name + " Marker");
        marker.Transform.Position = target;
        var pad = scene.CreateObject(name);
        pad.Transform.Position = at;
        pad.AddComponent(new BoxCollider { Size = new Vector3(3, 3, 3), IsTrigger = true });
        return pad.AddComponent(new Teleporter { targetPosition = marker, destroyObjects = destroyObjects });
    }

    /// <summary>
    /// The tests take this log line as the sign that a pad treated its visitor as the player; an
    /// object that is merely carried adds none.
    /// </summary>
    private static int Transports(Wells w) => w.Host.Log.Lines.Count(l => l.text == "Transport");

    [Fact]
    public void ThePlayersCooldownHoldsAcrossPadsAndItsControllerIsOffForAHundredthOfASecond()
    {
        var wells = Wells.Create((w, scene) =>
        {
            w.Player.AddComponent(new CharacterController());
            Pad(scene, "Pad A", PadA, MarkerA);
            Pad(scene, "Pad B", PadB, MarkerB, destroyObjects: true);
        });
        // Short frames, so the controller's moment off can be seen on both sides of 0.01 s.
        wells.Host.FrameTime = 0.002f;
        var player = wells.Player;
        var controller = player.Get<CharacterController>();
        var loadout = player.Get<CustomPlayer>();
        wells.Host.StepSeconds(0.5f);

        player.Transform.Position = PadA;
        // StepUntil ends on the frame that logs the transport, so the clock read next is within
        // one 0.002 s frame of the arrival.
        Assert.True(wells.Host.StepUntil(() => Transports(wells) == 1, 100));
        float arrived = wells.Host.Runtime.Clock.GameTime;
        Assert.Equal(MarkerA, player.Transform.Position);
        Assert.False(controller.Enabled);
        Assert.Equal(arrived + 2f, loadout.nextTeleportTime, 2);
        // Two frames make 0.004 s, still short of 0.01 s; the 0.01 s stepped after that brings the
        // total to about 0.014 s, past the moment the controller comes back.
        wells.Host.StepSeconds(0.004f);
        Assert.False(controller.Enabled);
        wells.Host.StepSeconds(0.01f);
        Assert.True(controller.Enabled);

        // Within the cooldown the second pad carries the player like any object: controller left on,
        // no "Transport", and not removed although that pad removes what it carries.
        player.Transform.Position = PadB;
        Assert.True(wells.Host.StepUntil(() => player.Transform.Position == MarkerB, 100));
        Assert.True(controller.Enabled);
        wells.Host.StepSeconds(1f);
        Assert.Equal(1, Transports(wells));
        Assert.True(player.Exists());

        // Once the 2 s are over a pad switches the player again.
        wells.Host.StepSeconds(arrived + 2.05f - wells.Host.Runtime.Clock.GameTime);
        player.Transform.Position = PadA;
        Assert.True(wells.Host.StepUntil(() => Transports(wells) == 2, 100));
        Assert.False(controller.Enabled);
        Assert.True(player.Exists());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OtherObjectsAreMovedOnEveryEntryAndRemovedAfterTheDelayWhenThePadSaysSo(bool destroyObjects)
    {
        SceneObject crate = null;
        var wells = Wells.Create((w, scene) =>
        {
            Pad(scene, "Pad", PadA, MarkerA, destroyObjects);
            crate = Wells.Crate(scene, "Crate", new Vector3(0, 0, -20), destroyable: false);
        });
        wells.Host.Step(5);
        // Setting the position puts the crate inside the trigger at once; it has no Destroyable,
        // so neither being carried nor being removed may depend on one.
        crate.Transform.Position = PadA;
        Assert.True(wells.Host.StepUntil(() => crate.Transform.Position == MarkerA, 30));
        float arrived = wells.Host.Runtime.Clock.GameTime;
        // Three frames away from the pad let the next placement count as a new entry. It works
        // straight away, so the player's 2 s wait does not apply to the crate.
        wells.Host.Step(3);
        crate.Transform.Position = PadA;
        Assert.True(wells.Host.StepUntil(() => crate.Transform.Position == MarkerA, 30));
        Assert.Equal(0, Transports(wells));

        // StepSeconds takes a length of time, so the present clock is subtracted from the wanted
        // moment. The two checks fall at 4.9 s and about 5.1 s after the first arrival, which
        // shows that the second entry does not put the removal off.
        wells.Host.StepSeconds(arrived + 4.9f - wells.Host.Runtime.Clock.GameTime);
        Assert.True(crate.Exists());
        wells.Host.StepSeconds(0.2f);
        Assert.Equal(!destroyObjects, crate.Exists());
    }
}

public class DownwardLauncherTests
{
    /// <summary>A template turned on its side, so "down along its own up axis" is not world down.</summary>
    private static Template Rock()
    {
        var rock = new SceneObject("Rock");
        // A quarter turn about X carries the rock's up axis from world +Y to world +Z, so a drop
        // along its own down axis heads for world -Z.
        rock.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        rock.AddComponent(new RigidBody { UseGravity = false });
        rock.AddComponent(new SphereCollider { Radius = 0.5f });
        return new Template("Rock", rock);
    }

    [Fact]
    public void OneDropASecondOverTheWholeSquareAtItsHeightWhateverItsOwnPlace()
    {
        var rock = Rock();
        var wells = Wells.Create((w, scene) =>
        {
            var launcher = scene.CreateObject("Launcher");
            launcher.Transform.Position = new Vector3(900, 120, -700);
            // The braces add the rock to the list the launcher already holds; they do not assign a
            // new list.
            launcher.AddComponent(new DownwardLauncher { downwardObjects = { rock } });
        });
        List<SceneObject> Rocks() => wells.Scene.AllObjects().Where(o => o.Name == "Rock").ToList();
        var seen = new Dictionary<SceneObject, (Vector3 at, Vector3 velocity)>();
        // TryAdd keeps the first sighting of each rock, so later frames cannot overwrite its
        // starting place and velocity, and a rock that has since left the scene still counts.
        void Note() { foreach (var r in Rocks()) seen.TryAdd(r, (r.Transform.Position, r.Get<RigidBody>().Velocity)); }

        // Nothing may fall by 0.95 s, and the first rock must show within six more frames, which
        // brackets the one-second mark.
        wells.Host.StepSeconds(0.95f);
        Assert.Empty(Rocks());
        Assert.True(wells.Host.StepUntil(() => Rocks().Count == 1, 6));
        Note();
        // At sixty frames a second this is forty more seconds. With the first rock that makes 41,
        // or 40 if the last drop falls just beyond the end.
        for (int i = 0; i < 40 * 60; i++) { wells.Host.Step(); Note(); }
        Assert.InRange(seen.Count, 40, 41);

        foreach (var (at, velocity) in seen.Values)
        {
            Assert.Equal(120f, at.Y, 3);
            Assert.InRange(at.X, -200f, 200f);
            Assert.InRange(at.Z, -200f, 200f);
            // In the rock's own axes: down its up axis at 10 to 15, up to 15 along forward and right.
            var local = Vector3.Transform(velocity, Quaternion.Conjugate(rock.Prototype.Transform.Rotation));
            // The conjugate undoes the prototype's turn, so a world velocity of (0, 0, -12) reads
            // here as (0, -12, 0). The extra 0.01 on each bound takes up rounding.
            Assert.InRange(local.Y, -15.01f, -9.99f);
            Assert.InRange(local.X, -15.01f, 15.01f);
            Assert.InRange(local.Z, -15.01f, 15.01f);
        }
        // Spread over the square, not gathered about the launcher (which is far outside it).
        Assert.Contains(seen.Values, s => s.at.X < -100f);
        Assert.Contains(seen.Values, s => s.at.X > 100f);
        Assert.Contains(seen.Values, s => s.at.Z < -100f);
        Assert.Contains(seen.Values, s => s.at.Z > 100f);
        Assert.DoesNotContain(wells.Host.Log.Lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void WithNothingToDropItReportsOnceAndStops()
    {
        var wells = Wells.Create((w, scene) => scene.CreateObject("Launcher").AddComponent(new DownwardLauncher()));
        // Five seconds span several drop times, so a launcher that complained at each of them
        // would log more than one error.
        wells.Host.StepSeconds(5f);
        var errors = wells.Host.Log.Lines.Where(l => l.level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("/Launcher", errors[0].text);
        Assert.Contains("downwardObjects", errors[0].text);
    }
}
