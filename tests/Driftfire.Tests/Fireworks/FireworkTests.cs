/*
 * Plays fireworks in a simulated arena and checks how each kind is lit, burns and ends. Except for
 * the laser test, the tests start from Standing, light the firework with IgniteFuse or by contact,
 * and step the host. They read the outcome from launchStarted, from whether the object is alive,
 * and from counts of the objects named Burst, Splash or Copy. Time moves only as the host is
 * stepped, so a start time has to be read before the steps it measures.
 */
using Driftfire.Game;
using Driftfire.Tests.Combat;
using Driftfire.Tests.Laser;
using static Driftfire.Tests.Fireworks.FireworkRig;

namespace Driftfire.Tests.Fireworks;

public class FireworkTests
{
    /// <summary>
    /// Places one firework at (0, 1, 10) and runs a frame before handing it over, so tests begin
    /// with a firework that has already been through a frame. Its default tag, Row, is the one the
    /// collision tests compare with.
    /// </summary>
    private static (Arena arena, Firework firework) Standing(Action<Firework> set, string tag = "Row", bool gravity = false, bool withSound = true)
    {
        var arena = Arena.Create();
        var firework = Place(arena, Template("Firework", set, gravity, tag, withSound), new Vector3(0, 1, 10));
        arena.Host.Step();
        return (arena, firework);
    }

    private static SceneObject Thing(Arena arena, string tag, Action<SceneObject> add = null)
    {
        var thing = arena.Scene.CreateObject("Thing");
        thing.Tag = tag;
        add?.Invoke(thing);
        return thing;
    }

    /// <summary>
    /// Single throws unless exactly one child has Engine in its name, so this relies on the rig's
    /// one "Engine Flame" child.
    /// </summary>
    private static SceneObject Engine(Firework f) => f.Object.Children.Single(c => c.Name.Contains("Engine"));

    [Fact]
    public void ASpinnerWhirlsBackwardsForFiveAndAHalfSecondsAndIgnoresASecondLight()
    {
        var (arena, spinner) = Standing(f => f.isSpinner = true);
        // The counter has to be set up before lighting: it switches the audio backend on and
        // collects the play requests from then on.
        var plays = PlayCounter(arena, spinner);
        Assert.False(Engine(spinner).ActiveSelf);
        float litAt = arena.Runtime.Clock.GameTime;
        spinner.IgniteFuse();
        arena.Host.Step(3);
        Assert.True(spinner.launchStarted);
        Assert.True(Engine(spinner).ActiveSelf);
        // It backs away along its own forward axis at 10 units per second, turning about its up axis.
        var velocity = spinner.Object.Get<RigidBody>().Velocity;
        Assert.Equal(-10f, Vector3.Dot(velocity, spinner.Transform.Forward), 2);

        arena.Host.StepSeconds(1f);
        // Lighting again one second in must change nothing. A restarted burn would end about a
        // second after the range below, and a second sound would raise the play count to 2.
        spinner.IgniteFuse();
        Assert.True(arena.Host.StepUntil(() => arena.Count(Burst) == 1, 600));
        float burned = arena.Runtime.Clock.GameTime - litAt;
        // The speed curve climbs to 40 degrees per frame in 1.5 s and back to 0 in 3.9 s more: 54 steps of 0.1 s.
        Assert.InRange(burned, 5.38f, 5.5f);
        Assert.Equal(1, plays());
        arena.Host.Step();
        Assert.False(spinner.Object.IsAlive);
        Assert.Equal(1, arena.Count(Burst));
    }

    /// <summary>
    /// With 0 both lights fall in the same frame; with 0.2 the second comes halfway through the
    /// delay.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void AnExploderGoesOffOnceFourTenthsAfterItsFirstLight(float secondLightAfter)
    {
        var (arena, exploder) = Standing(f => f.isExploder = true);
        float litAt = arena.Runtime.Clock.GameTime;
        exploder.IgniteFuse();
        if (secondLightAfter > 0f) arena.Host.StepSeconds(secondLightAfter);
        exploder.IgniteFuse();
        // An exploder never counts as burning.
        Assert.False(exploder.launchStarted);
        Assert.True(arena.Host.StepUntil(() => arena.Count(Burst) > 0, 120));
        // Measured from the first light. If the second light at 0.2 s restarted the delay, the
        // burst would come near 0.6 s, outside this range.
        Assert.InRange(arena.Runtime.Clock.GameTime - litAt, 0.39f, 0.42f);
        // A further second gives a burst started by the second light time to show up, so the count
        // of 1 proves there was none.
        arena.Host.StepSeconds(1f);
        Assert.Equal(1, arena.Count(Burst));
        Assert.False(exploder.Object.IsAlive);
    }

    [Fact]
    public void AFountainBurnsTenSecondsInPlace()
    {
        var (arena, fountain) = Standing(f => f.isFountain = true);
        var plays = PlayCounter(arena, fountain);
        fountain.IgniteFuse();
        arena.Host.StepSeconds(9.9f);
        Assert.Equal(0, arena.Count(Burst));
        Assert.True(Engine(fountain).ActiveSelf);
        // Lit again at 9.9 s, the fountain must still end at 10 s: the next 0.2 s brings the time
        // to 10.1 s, where the burst is expected.
        fountain.IgniteFuse();
        arena.Host.StepSeconds(0.2f);
        Assert.Equal(1, arena.Count(Burst));
        Assert.Equal(1, plays());
    }

    [Fact]
    public void AHandLitRocketClimbsAlongItsUpAxisUntilItsTimer()
    {
        var (arena, rocket) = Standing(f => { f.isRocket = true; f.launchEffect = Arena.Effect("Smoke"); }, gravity: true);
        var plays = PlayCounter(arena, rocket);
        float litAt = arena.Runtime.Clock.GameTime;
        // Two lights in the same frame must give one launch, which the single sound and single
        // smoke effect below confirm.
        rocket.IgniteFuse();
        rocket.IgniteFuse();
        arena.Host.Step(10);
        // One sound, one launch effect at the launch point; the engines show after 0.1 s.
        Assert.Equal(1, plays());
        Assert.Equal(1, arena.Count("Smoke"));
        Assert.True(Engine(rocket).ActiveSelf);
        var body = rocket.Object.Get<RigidBody>();
        Assert.InRange(body.Velocity.Y, 22f, 28f);

        // Tilted, it keeps its speed along wherever its up axis points.
        rocket.Transform.Rotation = Rotations.FromEuler(new Vector3(0, 0, -90));
        arena.Host.Step(2);
        // Turned by -90 degrees about Z, the rocket's up axis lies along +X. The speed must follow
        // it there and leave almost nothing on Y, even though this rocket's body uses gravity.
        Assert.InRange(Vector3.Dot(body.Velocity, Vector3.UnitX), 22f, 28f);
        Assert.InRange(MathF.Abs(body.Velocity.Y), 0f, 0.5f);

        Assert.True(arena.Host.StepUntil(() => arena.Count(Burst) == 1, 400));
        Assert.InRange(arena.Runtime.Clock.GameTime - litAt, 3f, 4.02f);
    }

    /// <summary>
    /// Health 5 with five hits from its own tag leaves 0 and bursts; four hits leave 1, and ten
    /// from the ground take nothing. Health that starts at 0 or below is not worn out even by eight
    /// hits, so such a rocket ends on its timer.
    /// </summary>
    [Theory]
    // health, collisions with its own tag, collisions with other tags, burst at once?
    [InlineData(5, 5, 3, true)]
    [InlineData(5, 4, 10, false)]
    [InlineData(1, 1, 0, true)]
    [InlineData(0, 8, 0, false)]
    [InlineData(-1, 8, 0, false)]
    public void OnlyCollisionsWithItsOwnTagWearABurningRocket(int health, int sameTag, int otherTag, bool burstsAtOnce)
    {
        var (arena, rocket) = Standing(f => { f.isRocket = true; f.health = health; });
        var ground = Thing(arena, "Ground");
        var neighbour = Thing(arena, "Row");
        rocket.IgniteFuse();
        arena.Host.Step();
        // The ground is tagged Ground and the neighbour Row, the rocket's own tag, so only the
        // second loop may wear it.
        for (int i = 0; i < otherTag; i++) arena.Collide(rocket.Object, ground);
        for (int i = 0; i < sameTag; i++) arena.Collide(rocket.Object, neighbour);
        arena.Host.Step();
        Assert.Equal(burstsAtOnce ? 1 : 0, arena.Count(Burst));
        Assert.Equal(!burstsAtOnce, rocket.Object.IsAlive);
        // A rocket not worn out still ends on its timer.
        arena.Host.StepSeconds(4.1f);
        // The count must be 1 in the early cases too: a rocket that burst from wear must not burst
        // again when its timer would have ended. The 4.1 s wait is longer than the longest rocket
        // burn allowed above, 4.02 s.
        Assert.Equal(1, arena.Count(Burst));
    }

    [Fact]
    public void AnUnlitRocketIsNotWornByCollisions()
    {
        // One hit would burst this rocket if it were burning, as the health 1 case above shows, so
        // surviving depends on it being unlit.
        var (arena, rocket) = Standing(f => { f.isRocket = true; f.health = 1; });
        arena.Collide(rocket.Object, Thing(arena, "Row"));
        arena.Host.StepSeconds(5f);
        Assert.True(rocket.Object.IsAlive);
        Assert.Equal(0, arena.Count(Burst));
    }

    /// <summary>
    /// Lighting needs both a matching tag and a body collision. The second row breaks the first
    /// condition, and the third keeps the tag but makes the contact through a trigger.
    /// </summary>
    [Theory]
    [InlineData("Row", false, true)]
    [InlineData("Other Row", false, false)]
    [InlineData("Row", true, false)]
    public void ABurningFireworkLightsUnlitOnesOfItsTagOnRigidBodyContactOnly(string neighbourTag, bool byTrigger, bool lit)
    {
        var (arena, rocket) = Standing(f => f.isRocket = true);
        var burning = Place(arena, Template("Fountain", f => f.isFountain = true, tag: neighbourTag), new Vector3(3, 1, 10));
        arena.Host.Step();
        burning.IgniteFuse();
        // The first object is the one whose reaction is tested: here the unlit rocket meets a
        // burning neighbour and may catch fire.
        if (byTrigger) arena.EnterTrigger(rocket.Object, burning.Object);
        else arena.Collide(rocket.Object, burning.Object);
        Assert.Equal(lit, rocket.launchStarted);
        // An unlit firework touching a burning one lights nothing.
        var unlit = Place(arena, Template("Rocket", f => f.isRocket = true, tag: neighbourTag), new Vector3(-3, 1, 10));
        arena.Host.Step();
        // Now the burning firework comes first. Both have the same tag here, so a differing tag
        // cannot be why the other stays unlit.
        arena.Collide(burning.Object, unlit.Object);
        Assert.False(unlit.launchStarted);
    }

    /// <summary>
    /// Multiplying takes the place of lighting, and needs both a clone shot and a multiplyObject.
    /// With either one missing, the shot makes no copy and lights the rocket.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, false)]
    [InlineData(true, false, 0, true)]
    [InlineData(false, true, 0, true)]
    public void AShotLightsAFireworkUnlessItIsACloneShotThatMultipliesIt(bool cloneShot, bool hasMultiply, int copies, bool lit)
    {
        var (arena, rocket) = Standing(f =>
        {
            f.isRocket = true;
            if (hasMultiply) f.multiplyObject = Arena.Effect(Copy);
        });
        // The stretched X scale shows up in where the copy lands: the rocket stands at x = 0 and
        // the copy is expected at x = 2, with Y and Z unchanged.
        rocket.Transform.LocalScale = new Vector3(2, 1, 1);
        var shot = Thing(arena, "Untagged", o => o.AddComponent(new Shot { cloneShot = cloneShot, autoDestroyShot = false }));
        arena.Collide(rocket.Object, shot);
        arena.Host.Step();
        Assert.Equal(copies, arena.Count(Copy));
        if (copies > 0) Assert.Equal(new Vector3(2, 1, 10), arena.All(Copy).Single().Transform.Position);
        Assert.Equal(lit, rocket.launchStarted);
    }

    [Fact]
    public void AFireworkOfNoKindIgnoresLightingYetMultipliesAndDrowns()
    {
        // No kind flag is set, so IgniteFuse has nothing to start, while the reactions to clone
        // shots and water do not depend on a kind.
        var (arena, dud) = Standing(f => f.multiplyObject = Arena.Effect(Copy));
        dud.IgniteFuse();
        var shot = Thing(arena, "Untagged", o => o.AddComponent(new Shot { cloneShot = true, autoDestroyShot = false }));
        arena.Collide(dud.Object, shot);
        arena.Host.StepSeconds(1f);
        Assert.False(dud.launchStarted);
        Assert.Equal(0, arena.Count(Burst));
        Assert.Equal(1, arena.Count(Copy));

        var water = Arena.Water(arena.Scene, new Vector3(0, -2, 10));
        arena.EnterTrigger(dud.Object, water);
        // Drowning takes 5 s, so 5.1 s is just past it. The firework is removed with a splash but
        // without a burst.
        arena.Host.StepSeconds(5.1f);
        Assert.Equal(1, arena.Count(Splash));
        Assert.False(dud.Object.IsAlive);
        Assert.Equal(0, arena.Count(Burst));
    }

    [Fact]
    public void WaterSplashesOnEveryOtherEntryAndDrownsFiveSecondsAfterTheFirst()
    {
        var (arena, exploder) = Standing(f => f.isExploder = true);
        var water = Arena.Water(arena.Scene, new Vector3(0, -2, 10));
        var splashes = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            arena.EnterTrigger(exploder.Object, water);
            arena.Host.Step();
            splashes.Add(arena.Count(Splash));
        }
        // The first and third entries splash and the second does not, so the running count goes 1,
        // 1, 2.
        Assert.Equal(new[] { 1, 1, 2 }, splashes);
        // The splash stands at the water's height, under the firework.
        Assert.All(arena.All(Splash), s => Assert.Equal(new Vector3(0, -2, 10), s.Transform.Position));
        // Three frames have passed since the first entry; its removal comes 5 s after it.
        arena.Host.StepSeconds(4.9f);
        Assert.True(exploder.Object.IsAlive);
        arena.Host.StepSeconds(0.1f);
        Assert.False(exploder.Object.IsAlive);
        Assert.Equal(0, arena.Count(Burst));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARayOrABeamLightsAFireworkInItsWay(bool beam)
    {
        // The range's weapon is left as it comes for the beam case; the other case turns the laser
        // off and makes it a raycast gun with a bullet template.
        var range = LaserRange.Create(w =>
        {
            if (beam) return;
            w.isLaser = false;
            w.isRaycastGun = true;
            w.shot = Arena.ShotTemplate("Bullet", s => s.hitEffect = Arena.Effect("Flash"));
        });
        var fountain = Place(range.Arena, Template("Fountain", f => f.isFountain = true), new Vector3(0, 0, 6));
        range.Host.Step();
        range.HoldFire(true);
        range.Host.Step(3);
        // Three frames of held fire are enough for either weapon to light the fountain standing at
        // z = 6.
        Assert.True(fountain.launchStarted);
    }
}
