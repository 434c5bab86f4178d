/*
 * Checks two timed emitters: BubbleWand, which blows a limited burst when a shot or laser beam
 * touches it, and SphereShooter, which keeps launching ornaments until too many exist. Each rig
 * method builds the emitter inside the scene callback and returns it with its world, and the tests
 * then step time and count objects by name or tag. Time windows are chosen around the emitters'
 * gaps, so changing a gap means recalculating the waits.
 */
using Driftfire.Game;
using Driftfire.Tests.Laser;

namespace Driftfire.Tests.Gadgets;

public class BubbleWandTests
{
    private static Template Floater(string name, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.AddComponent(new RigidBody { UseGravity = false });
        o.AddComponent(new SphereCollider { Radius = 0.2f });
        return new Template(name, o);
    }

    /// <summary>A wand at the origin with a trigger box, blowing along +z from its fire point.</summary>
    private static (Wells wells, BubbleWand wand) Wand(int burst)
    {
        // Assigned inside the build callback, which has run by the time Create returns, so the
        // tuple below holds the finished wand.
        BubbleWand wand = null;
        var bubble = Floater("Bubble");
        var wells = Wells.Create((w, scene) =>
        {
            var o = scene.CreateObject("Wand");
            o.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
            var point = scene.CreateObject("FirePoint", o);
            // The trigger box reaches only 1 unit from the origin, so bubbles made at z = 5 start
            // well outside it.
            point.Transform.LocalPosition = new Vector3(0, 0, 5);
            wand = o.AddComponent(new BubbleWand { bubbles = { bubble }, firePoint = point, bubbleBurst = burst });
        });
        return (wells, wand);
    }

    private static int Bubbles(Wells w) => w.Scene.AllObjects().Count(o => o.Name == "Bubble");

    /// <summary>
    /// The shot is put together 20 units away and then moved to the origin, so it enters the wand's
    /// trigger with its collider, body and Shot already in place. The wand notices it only once the
    /// host steps.
    /// </summary>
    private static SceneObject ShotInto(Wells w)
    {
        var shot = w.Scene.CreateObject("Shot");
        shot.Transform.Position = new Vector3(0, 0, -20);
        shot.AddComponent(new RigidBody { UseGravity = false });
        shot.AddComponent(new SphereCollider { Radius = 0.2f });
        shot.AddComponent(new Shot());
        shot.Transform.Position = Vector3.Zero;
        return shot;
    }

    /// <summary>
    /// The first bubble comes with the call itself, whatever the count, so 0 and -3 still give one.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(5, 5)]
    public void ABurstMakesItsCountAtLeastOneAndEndsByItself(int burst, int expected)
    {
        var (wells, wand) = Wand(burst);
        wells.Host.Step();
        wand.ActivateBubbles();
        Assert.Equal(1, Bubbles(wells));
        // Five bubbles need four gaps of at most 0.4 s, or 1.6 s, so 3 s is enough for the largest
        // case to finish.
        wells.Host.StepSeconds(3f);
        Assert.Equal(expected, Bubbles(wells));
        Assert.False(wand.isActive);
    }

    [Fact]
    public void BubblesComeOneAtATimeFromTheFirePointAndASecondShotDuringABurstChangesNothing()
    {
        var (wells, wand) = Wand(10);
        wells.Host.Step();
        ShotInto(wells);
        Assert.True(wells.Host.StepUntil(() => wand.isActive, 10));
        var first = wells.Scene.AllObjects().First(o => o.Name == "Bubble");
        // An exact match works because StepUntil stops as soon as the wand is active, before the
        // new bubble has drifted from the fire point.
        Assert.Equal(new Vector3(0, 0, 5), first.Transform.Position);
        var v = first.Get<RigidBody>().Velocity;
        Assert.InRange(v.Z, 3f, 6f);
        Assert.InRange(v.X, -2f, 2f);
        Assert.InRange(v.Y, -2f, 2f);

        // Gaps of 0.2 to 0.4 s: after 0.19 s still one bubble, then no more than one per 0.2 s.
        wells.Host.StepSeconds(0.17f);
        Assert.Equal(1, Bubbles(wells));
        int before = wand.currentBurst;
        ShotInto(wells);
        wand.ActivateBubbles();
        wells.Host.Step(2);
        // The two steps carry the time past 0.2 s, when the next bubble may fall due, so one more
        // is allowed. A restart or an extra bubble per trigger would leave this range.
        Assert.InRange(wand.currentBurst, before, before + 1);
        wells.Host.StepSeconds(5f);
        // Ten bubbles need nine gaps, at most 3.6 s, so the burst is over after 5 s. A second
        // burst set off by the later shot would push the total past ten.
        Assert.Equal(10, Bubbles(wells));
    }

    [Fact]
    public void ALaserBeamOnTheWandStartsABurstThatHoldingTheBeamDoesNotRestart()
    {
        BubbleWand wand = null;
        var bubble = Floater("Bubble");
        var range = LaserRange.Create(build: (a, scene) =>
        {
            var o = scene.CreateObject("Wand");
            o.Transform.Position = new Vector3(0, 0, 6);
            o.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 0.5f), IsTrigger = true });
            var point = scene.CreateObject("FirePoint", o);
            // Moved 3 units sideways so that the bubbles appear clear of the beam, which runs
            // along z to the wand.
            point.Transform.LocalPosition = new Vector3(3, 0, 0);
            wand = o.AddComponent(new BubbleWand { bubbles = { bubble }, firePoint = point, bubbleBurst = 4 });
        });
        range.Host.Step();
        range.HoldFire(true);
        range.Host.Step(2);
        Assert.True(wand.isActive);
        range.Host.StepSeconds(0.15f);
        // The beam has been held for less than the shortest gap of 0.2 s, so a count above one
        // could come only from the beam triggering the wand again.
        Assert.Equal(1, wand.currentBurst);
        range.HoldFire(false);
        // Three gaps take at most 1.2 s, so the remaining bubbles are out well within 2 s.
        range.Host.StepSeconds(2f);
        Assert.Equal(4, range.Count("Bubble"));
    }

    /// <summary>
    /// The crate is moved into the trigger just as ShotInto moves a shot. It differs in having no
    /// Shot component, which shows that contact alone is not enough.
    /// </summary>
    [Fact]
    public void OnlyShotsSetItOff()
    {
        var (wells, wand) = Wand(3);
        wells.Host.Step();
        var crate = Wells.Crate(wells.Scene, "Crate", new Vector3(0, 0, -20));
        crate.Transform.Position = Vector3.Zero;
        wells.Host.StepSeconds(0.5f);
        Assert.Equal(0, Bubbles(wells));
        Assert.False(wand.isActive);
    }
}

/// <summary>
/// With productionRate at 1, launches come about 0.2 s after the start and then once a second, so
/// the waits below stop between launches and not on one.
/// </summary>
public class SphereShooterTests
{
    private static Template Ornament(string name)
    {
        var o = new SceneObject(name) { Tag = "Ornament" };
        o.AddComponent(new RigidBody { UseGravity = false });
        o.AddComponent(new SphereCollider { Radius = 0.3f });
        o.AddComponent(new Destroyable());
        return new Template(name, o);
    }

    private static (Wells wells, SphereShooter shooter) Shooter(params Template[] templates)
    {
        SphereShooter shooter = null;
        var wells = Wells.Create((w, scene) =>
        {
            var o = scene.CreateObject("Shooter");
            o.Transform.Position = new Vector3(0, 0, 40);
            shooter = o.AddComponent(new SphereShooter { firePoint = o.Transform, productionRate = 1f });
            shooter.launchables.AddRange(templates);
        });
        return (wells, shooter);
    }

    /// <summary>
    /// Selects by tag, so ornaments placed by a test are listed too. The order checks rely on
    /// AllObjects giving objects in the order they were created.
    /// </summary>
    private static List<string> Launched(Wells w) =>
        w.Scene.AllObjects().Where(o => o.CompareTag("Ornament")).Select(o => o.Name).ToList();

    [Fact]
    public void LaunchesInListOrderAtItsRateAwakeAndUpward()
    {
        var (wells, shooter) = Shooter(Ornament("Red"), Ornament("Green"), Ornament("Blue"));
        wells.Host.StepSeconds(0.15f);
        Assert.Empty(Launched(wells));
        wells.Host.StepSeconds(0.1f);
        Assert.Equal(new[] { "Red" }, Launched(wells));
        var first = wells.Scene.AllObjects().First(o => o.Name == "Red");
        Assert.False(first.Get<Destroyable>().sleeping);
        Assert.InRange(first.Get<RigidBody>().Velocity.Y, 10f, 25f);
        wells.Host.StepSeconds(0.9f);
        Assert.Single(Launched(wells));
        wells.Host.StepSeconds(4f);
        // 5.15 s have passed, so launches at about 0.2, 1.2, 2.2, 3.2 and 4.2 s make five. After
        // the third template the list starts over.
        Assert.Equal(new[] { "Red", "Green", "Blue", "Red", "Green" }, Launched(wells));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void ARateOfZeroOrLessIsReportedOnceAndLaunchesNothing(float rate)
    {
        var (wells, shooter) = Shooter(Ornament("Red"));
        // Set before the first step, so the shooter never runs with the valid rate of 1 that the
        // rig gave it.
        shooter.productionRate = rate;
        wells.Host.StepSeconds(2f);
        Assert.Empty(Launched(wells));
        var error = Assert.Single(wells.Host.Log.Lines, l => l.level == LogLevel.Error);
        Assert.Contains("productionRate", error.text);
    }

    [Fact]
    public void ThirtyOrnamentsAnywhereInTheSceneHoldItAndItResumesWithTheTemplateItWasOn()
    {
        var (wells, shooter) = Shooter(Ornament("Red"), Ornament("Green"), Ornament("Blue"));
        wells.Host.StepSeconds(1.5f);
        Assert.Equal(new[] { "Red", "Green" }, Launched(wells));
        // Ornaments that came from elsewhere count as well, children included.
        var shelf = wells.Scene.CreateObject("Shelf");
        // 28 baubles and the two launched ornaments make exactly 30. Odd ones become children of
        // the shelf, so a count of top-level objects alone would reach only 16 and let the shooter
        // go on.
        for (int i = 0; i < 28; i++)
        {
            var o = wells.Scene.CreateObject("Bauble", i % 2 == 0 ? null : shelf);
            o.Tag = "Ornament";
            o.Transform.Position = new Vector3(-50 - i * 2, 0, 0);
        }
        wells.Host.StepSeconds(3f);
        Assert.Equal(2, Launched(wells).Count(n => n != "Bauble"));
        // Index 2 is Blue, the next in turn. Launches skipped while the scene is full must not
        // move it on.
        Assert.Equal(2, shooter.itemIndex);

        // ToList fixes the selection before anything is destroyed. Removing three leaves 27, so
        // the shooter has room again.
        foreach (var o in wells.Scene.AllObjects().Where(o => o.Name == "Bauble").Take(3).ToList()) wells.Host.Runtime.Destroy(o);
        wells.Host.StepSeconds(1f);
        Assert.Equal(new[] { "Red", "Green", "Blue" }, Launched(wells).Where(n => n != "Bauble"));
    }
}
