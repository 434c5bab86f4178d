/*
 * Checks how a FireworkLauncher battery is lit, fires its volley and ends, and how an
 * ExplosionSequence bursts. Battery() builds a prototype, lets the test alter its launcher, clones
 * it into an Arena and runs one frame before handing it over. Tests then light it with IgniteFuse
 * or strike it with a PlainShot, step the host and count objects by name. Frames advance when a
 * test steps the host, so an assertion placed straight after a call sees what that call did by
 * itself.
 */
using Driftfire.Game;
using Driftfire.Tests.Combat;
using static Driftfire.Tests.Fireworks.FireworkRig;

namespace Driftfire.Tests.Fireworks;

public class LauncherTests
{
    private const string Finale = "Finale";
    private const string Rocket = "Rocket";

    /// <summary>A battery on the ground with two tubes (one tilted) and a smoke child, firing rockets that fall under gravity.</summary>
    private static (Arena arena, FireworkLauncher battery) Battery(Action<FireworkLauncher> set = null, Template fired = null, bool withTubes = true)
    {
        var arena = Arena.Create();
        var prototype = new SceneObject("Battery");
        prototype.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 2) });
        // The launcher finds its tubes by the word "Launcher" in a child's name. The "Stand" names
        // keep the same shape but leave it without a tube, which the missing-data test relies on.
        var tube = new SceneObject(withTubes ? "Launcher Left" : "Stand Left");
        tube.SetParent(prototype, keepWorldPose: false);
        tube.Transform.LocalPosition = new Vector3(-0.5f, 1.2f, 0);
        var tilted = new SceneObject(withTubes ? "Launcher Right" : "Stand Right");
        tilted.SetParent(prototype, keepWorldPose: false);
        tilted.Transform.LocalPosition = new Vector3(0.5f, 1.2f, 0);
        tilted.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0, 0, -20));
        var smoke = new SceneObject("Engine Smoke");
        smoke.SetParent(prototype, keepWorldPose: false);
        var launcher = prototype.AddComponent(new FireworkLauncher
        {
            finalExplosion = Arena.Effect(Finale),
            fireworks = { fired ?? Template(Rocket, f => { f.isRocket = true; f.detonationTimeMin = 2f; f.detonationTimeMax = 2.5f; }, gravity: true) },
        });
        // Runs on the prototype before it is cloned, so the clone has the changed values from its
        // first frame. It also comes after the initialiser, so a test can clear or replace the
        // default fireworks here.
        set?.Invoke(launcher);
        // The box is 1 high and centred on its object, so a height of 0.5 rests its base on y = 0.
        // The finale and copy tests compare against this position.
        var made = arena.Runtime.Clone(new Template("Battery", prototype), new Vector3(0, 0.5f, 10), Quaternion.Identity);
        arena.Host.Step();
        return (arena, made.Get<FireworkLauncher>());
    }

    /// <summary>
    /// The round has no collider or body and is never moved to the battery, so it counts as a hit
    /// only through arena.Collide. Turning autoDestroyShot off keeps it from removing itself.
    /// </summary>
    private static SceneObject PlainShot(Arena arena, bool cloneShot = false)
    {
        var shot = arena.Scene.CreateObject("Round");
        shot.AddComponent(new Shot { cloneShot = cloneShot, autoDestroyShot = false });
        return shot;
    }

    [Fact]
    public void LightingFiresAtOnceThenEveryHalfSecondAndALaterLightAddsNothing()
    {
        var (arena, battery) = Battery();
        var smoke = battery.Object.Children.Single(c => c.Name == "Engine Smoke");
        // Battery() never switches the smoke off, so the launcher must have done so by the end of
        // its first frame.
        Assert.False(smoke.ActiveSelf);
        float litAt = arena.Runtime.Clock.GameTime;
        battery.IgniteFuse();
        // The first firework leaves its tube in the same call.
        Assert.Equal(1, arena.Count(Rocket));
        Assert.True(smoke.ActiveSelf);

        var firedAt = new List<float> { 0f };
        int seen = 1;
        // The 10 s limit only stops a stuck volley from looping forever: nine gaps of at most 0.62
        // s take under 5.6 s.
        while (battery.Object.IsAlive && arena.Runtime.Clock.GameTime - litAt < 10f)
        {
            arena.Host.Step();
            battery.IgniteFuse();
            // The tenth shot and the finale come in the same step, so the count is read after
            // stepping and before the loop checks IsAlive again. Otherwise the last time would be
            // lost.
            if (battery.ShotsFired > seen) { firedAt.Add(arena.Runtime.Clock.GameTime - litAt); seen = battery.ShotsFired; }
        }
        Assert.Equal(10, firedAt.Count);
        for (int i = 1; i < firedAt.Count; i++) Assert.InRange(firedAt[i] - firedAt[i - 1], 0.39f, 0.62f);
        // After the tenth shot the battery bursts into its finale in its own place and is gone.
        Assert.Equal(1, arena.Count(Finale));
        Assert.Equal(new Vector3(0, 0.5f, 10), arena.All(Finale).Single().Transform.Position);
        Assert.False(battery.Object.IsAlive);
    }

    [Fact]
    public void AFiredRocketLeavesItsTubeWithoutThrustOrSoundAndBurstsOnItsTimer()
    {
        // This template leaves the detonation times at their defaults, unlike the 2 to 2.5 s of
        // Battery's own rocket. The 3 to 4.05 s window at the end of the test depends on that.
        var arena0 = Battery(fired: Template(Rocket, f => { f.isRocket = true; f.launchEffect = Arena.Effect("Smoke"); }, gravity: true));
        var (arena, battery) = arena0;
        arena.Runtime.Audio.HasBackend = true;
        int sounds = 0;
        // Drains the audio queue before each frame and counts only Play requests, so a launch
        // sound in any stepped frame would show up in the total.
        arena.Host.BeforeFrame = _ => arena.Runtime.Audio.Drain(r => { if (r.Kind == AudioRequestKind.Play) sounds++; });
        battery.IgniteFuse();
        var rocket = arena.All(Rocket).Single();
        var body = rocket.Get<RigidBody>();
        // Taken while the rocket still points along its tube. One tube is tilted by 20 degrees, so
        // speed is measured along this direction and not along world up.
        var up = rocket.Transform.Up;
        float firedAt = arena.Runtime.Clock.GameTime;
        arena.Host.StepSeconds(0.05f);
        // Until its launch it only starts to fall.
        Assert.InRange(body.Velocity.Length(), 0f, 1f);
        // Its own first frame cleared the burning flag it was lit with.
        Assert.False(rocket.Get<Firework>().launchStarted);

        arena.Host.StepSeconds(0.07f);
        // 0.12 s have passed since firing, against 0.05 s at the check above, so the launch kick
        // falls between the two.
        float speed = Vector3.Dot(body.Velocity, up);
        Assert.InRange(speed, 17.5f, 24f);
        Assert.True(rocket.Children.Single(c => c.Name.Contains("Engine")).ActiveSelf);
        // No thrust follows: gravity slows the climb.
        arena.Host.StepSeconds(0.5f);
        // Losing more than 3 in half a second means slowing by over 6 per second squared along the
        // climb, which continued thrust would prevent.
        Assert.True(Vector3.Dot(body.Velocity, up) < speed - 3f);
        Assert.Equal(0, sounds);
        Assert.Equal(0, arena.Count("Smoke"));

        Assert.True(arena.Host.StepUntil(() => !rocket.IsAlive, 400));
        Assert.InRange(arena.Runtime.Clock.GameTime - firedAt, 3f, 4.05f);
    }

    [Fact]
    public void AFiredRocketCanBeLitAgainAndThenBurnsWithThrust()
    {
        var (arena, battery) = Battery();
        battery.IgniteFuse();
        // Long enough for the rocket's own launch, which comes within 0.12 s, and far short of its
        // earliest burst at 2 s.
        arena.Host.StepSeconds(0.2f);
        var rocket = arena.All(Rocket).Single().Get<Firework>();
        rocket.IgniteFuse();
        arena.Host.Step(3);
        Assert.True(rocket.launchStarted);
        Assert.InRange(rocket.Object.Get<RigidBody>().Velocity.Length(), 22f, 28f);
    }

    [Fact]
    public void AShotDuringTheVolleyFiresAnExtraAndTheVolleyStillEndsAtItsCount()
    {
        var (arena, battery) = Battery(b => b.numShots = 6);
        battery.IgniteFuse();
        arena.Host.StepSeconds(0.1f);
        arena.Collide(battery.Object, PlainShot(arena));
        // One extra at once, and a second run of delayed shots beside the first.
        Assert.Equal(2, battery.ShotsFired);
        // Gaps are at least 0.39 s, so neither run can fit two delayed shots by now: the first
        // run's second would come at 0.78 s or later, and only 0.72 s have passed since lighting.
        // One from each run makes 2 + 2 = 4.
        arena.Host.StepSeconds(0.62f);
        Assert.Equal(4, battery.ShotsFired);
        arena.Host.StepSeconds(3f);
        // Rockets burst 2 to 2.5 s after firing, so by now the early ones have turned into bursts.
        // Only the sum of both gives the number fired.
        Assert.Equal(6, arena.Count(Rocket) + arena.Count(Burst));
        Assert.Equal(1, arena.Count(Finale));
        Assert.False(battery.Object.IsAlive);
    }

    /// <summary>
    /// The first shot leaves before the count is checked, so zero and negative counts still fire
    /// one rocket and then end like a count of one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void OneShotOrFewerEndsTheVolleyInTheSameCall(int numShots)
    {
        var (arena, battery) = Battery(b => b.numShots = numShots);
        battery.IgniteFuse();
        Assert.Equal(1, arena.Count(Finale));
        Assert.Equal(1, arena.Count(Rocket));
        // The finale appears within the call, but the battery is checked for removal only after a
        // further frame.
        arena.Host.Step();
        Assert.False(battery.Object.IsAlive);
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void ACloneShotCopiesTheBatteryInsteadOfFiringIt(bool hasClone, int copies, int fired)
    {
        var (arena, battery) = Battery(b => { if (hasClone) b.clone = Arena.Effect(Copy); });
        arena.Collide(battery.Object, PlainShot(arena, cloneShot: true));
        Assert.Equal(copies, arena.Count(Copy));
        Assert.Equal(fired, battery.ShotsFired);
        // The copy stands one unit along x from the battery at (0, 0.5, 10), so the two do not
        // share a place.
        if (copies > 0) Assert.Equal(new Vector3(1, 0.5f, 10), arena.All(Copy).Single().Transform.Position);
    }

    [Fact]
    public void AnExploderFromTheBatteryBurstsFourTenthsAfterItIsFired()
    {
        var (arena, battery) = Battery(b => b.numShots = 3, fired: Template("Banger", f => f.isExploder = true));
        battery.IgniteFuse();
        arena.Host.StepSeconds(0.35f);
        Assert.Equal(0, arena.Count(Burst));
        // Now 0.42 s after lighting. The second banger leaves at 0.39 s at the earliest and needs
        // its own 0.4 s, so just the first can have burst.
        arena.Host.StepSeconds(0.07f);
        Assert.Equal(1, arena.Count(Burst));
    }

    [Fact]
    public void ADrownedBatteryGoesWithoutItsFinale()
    {
        var (arena, battery) = Battery(b => b.waterEffect = Arena.Effect(Splash));
        var water = Arena.Water(arena.Scene, new Vector3(0, -1, 10));
        arena.EnterTrigger(battery.Object, water);
        // Entering the water a second time must not make another splash, which the count of one
        // below checks.
        arena.EnterTrigger(battery.Object, water);
        arena.Host.StepSeconds(5.05f);
        Assert.Equal(1, arena.Count(Splash));
        Assert.False(battery.Object.IsAlive);
        Assert.Equal(0, arena.Count(Finale));
    }

    [Theory]
    [InlineData("tubes", "no child named 'Launcher")]
    [InlineData("fireworks", "no fireworks to fire")]
    [InlineData("firework", "'Dud' has no Firework to light")]
    public void ABatteryMissingItsDataSaysWhatIsMissing(string missing, string message)
    {
        var (arena, battery) = Battery(b =>
        {
            if (missing == "fireworks") b.fireworks.Clear();
            if (missing == "firework") b.fireworks = new List<Template> { Arena.Effect("Dud") };
        }, withTubes: missing != "tubes");
        // Battery() has already run a frame, so lines logged during setup are skipped and only
        // what the hit reports is examined.
        var before = arena.Host.Log.Lines.Count;
        arena.Collide(battery.Object, PlainShot(arena));
        var errors = arena.Host.Log.Lines.Skip(before).Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
        var line = Assert.Single(errors);
        Assert.Contains(message, line);
        Assert.Contains("FireworkLauncher", line);
        Assert.Equal(0, arena.Count(Finale));
    }

    [Fact]
    public void ASequenceMakesOneBurstMoreThanItsCountAroundItselfAndGoes()
    {
        var arena = Arena.Create();
        var prototype = new SceneObject("Sequence");
        // The count is left at its default, which is 5 going by the six bursts expected below.
        prototype.AddComponent(new ExplosionSequence { fireWorks = { Arena.Effect("Pop A"), Arena.Effect("Pop B") } });
        var sequence = arena.Runtime.Clone(new Template("Sequence", prototype), new Vector3(0, 20, 0), Quaternion.Identity);
        int Pops() => arena.Count("Pop A") + arena.Count("Pop B");
        Assert.Equal(0, Pops());
        arena.Host.Step();
        // The first burst comes before the sequence's first frame.
        Assert.Equal(1, Pops());
        arena.Host.StepSeconds(1.6f);
        Assert.Equal(6, Pops());
        Assert.False(sequence.IsAlive);
        Assert.All(arena.All("Pop A").Concat(arena.All("Pop B")), p =>
        {
            var offset = p.Transform.Position - new Vector3(0, 20, 0);
            // Takes the largest of the three axis offsets, so the bursts must lie in a cube
            // reaching 3 units each way. A burst at (3, 3, 3) would pass although it is about 5.2
            // away.
            Assert.InRange(MathF.Max(MathF.Abs(offset.X), MathF.Max(MathF.Abs(offset.Y), MathF.Abs(offset.Z))), 0f, 3f);
        });
    }
}
