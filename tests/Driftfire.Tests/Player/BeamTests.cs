using Driftfire.Game;
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.Laser;

public class BeamTests
{
    private const float FullLength = 2000f;

    [Fact]
    public void ABeamIntoNothingIsDrawnFullLengthAndSpendsOneUnitPerThreeTenths()
    {
        var range = LaserRange.Create();
        range.HoldFire(true);
        range.Host.Step();
        // The beam starts in the frame fire is first seen: line on, hum on, the first unit spent at once.
        Assert.True(range.Line.Enabled);
        Assert.True(range.Hum.IsPlaying);
        Assert.False(range.Weapon.laserReset);
        Assert.Equal(999, range.Weapon.defaultAmmo);
        var start = range.Line.GetPosition(0);
        var end = range.Line.GetPosition(1);
        // It leaves the muzzle (x jittered by at most 0.01) and runs 2,000 units along the gun's forward.
        Assert.InRange(start.X, -0.01f, 0.01f);
        Assert.Equal(1f, start.Z, 3);
        Assert.Equal(start.Z + FullLength, end.Z, 1);

        range.Host.Step(17);
        // Less than 0.3 s later nothing more was spent.
        Assert.Equal(999, range.Weapon.defaultAmmo);
        range.Host.Step(42);
        // After one second of beam: four units, shown on the weapon line.
        Assert.Equal(996, range.Weapon.defaultAmmo);
        Assert.Equal("Laser Pusher: 996", range.Arena.Hud.weaponText.Text);
    }

    [Fact]
    public void TheBeamRunsAtAnEmptyCountAndDrivesItBelowZero()
    {
        var range = LaserRange.Create(w => w.defaultAmmo = 0);
        range.HoldFire(true);
        range.Host.Step(20);
        // A laser never looks at its count: it starts at 0 and keeps spending.
        Assert.True(range.Line.Enabled);
        Assert.Equal(-2, range.Weapon.defaultAmmo);
        Assert.Equal("Laser Pusher: -2", range.Arena.Hud.weaponText.Text);
    }

    [Fact]
    public void AnInfiniteLaserNeverSpends()
    {
        var range = LaserRange.Create(w => w.weaponInfAmmo = true);
        range.HoldFire(true);
        range.Host.Step(60);
        Assert.Equal(1000, range.Weapon.defaultAmmo);
    }

    [Fact]
    public void TheFirstDestroyableObjectStopsTheBeamAndIsWoken()
    {
        Destroyable near = null, far = null;
        var range = LaserRange.Create(w => w.cuttingLaser = true, (a, scene) =>
        {
            near = LaserRange.Block(scene, "Near", 5f);
            far = LaserRange.Block(scene, "Far", 10f);
        });
        range.HoldFire(true);
        range.Host.Step();
        // Whichever destroyable block the query gives first takes the cut; the other is never touched.
        var cut = near.health < 100 ? near : far;
        var spared = cut == near ? far : near;
        Assert.Equal(95, cut.health);
        Assert.Equal(100, spared.health);
        Assert.False(cut.sleeping);
        Assert.True(spared.sleeping);
        // No other hit was treated before it, so the beam is drawn at full length.
        Assert.Equal(range.Line.GetPosition(0).Z + FullLength, range.Line.GetPosition(1).Z, 1);
    }

    [Theory]
    [InlineData(4f, 12f)]
    [InlineData(12f, 4f)]
    public void ABeamEndsAtTheDestroyableObjectOnlyWhenAnotherHitWasTreatedBeforeIt(float wallZ, float blockZ)
    {
        var range = LaserRange.Create(build: (a, scene) =>
        {
            LaserRange.Wall(scene, "Wall", wallZ);
            LaserRange.Block(scene, "Block", blockZ);
        });
        var hits = new List<RayHit>();
        range.HoldFire(true);
        range.Host.Step();
        var start = range.Line.GetPosition(0);
        range.Host.Runtime.Physics.RaycastAll(start, Vector3.UnitZ, FullLength, 9, hits);
        int wall = hits.FindIndex(h => h.Object.Name == "Wall");
        int block = hits.FindIndex(h => h.Object.Name == "Block");
        // Hits are taken in the query's order, whatever their distance.
        float expectedEnd = wall < block ? hits[block].Point.Z : start.Z + FullLength;
        Assert.Equal(expectedEnd, range.Line.GetPosition(1).Z, 1);
        // The wall, when treated, throws one hit effect.
        Assert.Equal(wall < block ? 1 : 0, range.Count(LaserRange.Spark));
    }

    [Fact]
    public void APaintingCutterPaintsTheObjectAndItsDirectChildrenAndNeverDamages()
    {
        var gold = new Material("Gold", new Color(1f, 0.8f, 0.1f));
        var plain = new Material("Plain", Color.White);
        Destroyable block = null;
        MeshRenderer own = null, child = null, grandchild = null;
        var range = LaserRange.Create(w => { w.materialGun = true; w.cuttingLaser = true; w.paintMaterial = gold; }, (a, scene) =>
        {
            block = LaserRange.Block(scene, "Block", 6f);
            own = block.Object.AddComponent(new MeshRenderer { Material = plain });
            var part = scene.CreateObject("Part", block.Object);
            child = part.AddComponent(new MeshRenderer { Material = plain });
            grandchild = scene.CreateObject("Bolt", part).AddComponent(new MeshRenderer { Material = plain });
        });
        range.HoldFire(true);
        range.Host.Step(10);
        Assert.Same(gold, own.Material);
        Assert.Same(gold, child.Material);
        // Grandchildren keep their own look.
        Assert.Same(plain, grandchild.Material);
        Assert.Equal(100, block.health);
        Assert.False(block.sleeping);
    }

    [Fact]
    public void ACuttingBeamDealsItsDamageEveryFrameUntilTheObjectBreaks()
    {
        Destroyable block = null;
        var range = LaserRange.Create(w => { w.cuttingLaser = true; w.laserDamage = 7; }, (a, scene) =>
        {
            block = LaserRange.Block(scene, "Block", 6f, health: 50);
            block.scoreValue = 10;
        });
        range.HoldFire(true);
        range.Host.Step(4);
        // Four frames of beam, four cuts of 7.
        Assert.Equal(50 - 4 * 7, block.health);
        range.Host.Step(4);
        // The eighth cut takes it below 0: it scores (plus half its 6 units of range, 3) and is gone.
        Assert.False(block.Object.IsAlive);
        Assert.Equal(13, range.Arena.Hud.playerScore);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-40f)]
    public void TheBeamPushesOrPullsTheBodiesItTreats(float force)
    {
        RigidBody body = null;
        var range = LaserRange.Create(w => w.laserForce = force, (a, scene) =>
        {
            var crate = LaserRange.Wall(scene, "Crate", 8f);
            body = crate.AddComponent(new RigidBody { UseGravity = false });
        });
        range.HoldFire(true);
        range.Host.Step(30);
        // The force acts along the gun's forward direction: a positive one pushes away, a negative one pulls in.
        Assert.Equal(MathF.Sign(force), MathF.Sign(body.Velocity.Z));
        Assert.True(MathF.Abs(body.Velocity.Z) > 0.1f);
    }

    [Fact]
    public void WaterSplashesAtMostEveryTenthOfASecondAndNotAtAllWithAPlatformInTheBeam()
    {
        static LaserRange Pool(bool withPlatform) => LaserRange.Create(build: (a, scene) =>
        {
            Arena.Water(scene, new Vector3(0, 0, 20));
            if (withPlatform) LaserRange.Wall(scene, "Deck", 40f, tag: "Platform");
        });

        var open = Pool(withPlatform: false);
        open.HoldFire(true);
        open.Host.Step(60);
        // One second of beam through water: a splash at the start and then one per 0.1 s at most.
        Assert.InRange(open.Count(LaserRange.Splash), 5, 10);

        var decked = Pool(withPlatform: true);
        decked.HoldFire(true);
        decked.Host.Step(60);
        // A platform in the same beam step suppresses the splash.
        Assert.Equal(0, decked.Count(LaserRange.Splash));
    }

    [Fact]
    public void HitEffectsAreThrottledToOneEveryTenthOfASecond()
    {
        var range = LaserRange.Create(build: (a, scene) =>
        {
            LaserRange.Wall(scene, "Wall A", 5f);
            LaserRange.Wall(scene, "Wall B", 9f);
        });
        range.HoldFire(true);
        range.Host.Step(60);
        // Two walls in every frame, yet at most one effect per 0.1 s across all hits.
        Assert.InRange(range.Count(LaserRange.Spark), 5, 10);
    }

    [Fact]
    public void ReleasingFireClosesTheBeamAndPressingAgainStartsANewOne()
    {
        var range = LaserRange.Create();
        range.HoldFire(true);
        range.Host.Step(5);
        range.HoldFire(false);
        range.Host.Step();
        // The routine took its fire test before the release: it runs one more beam step.
        Assert.True(range.Line.Enabled);
        range.Host.Step();
        // The next check sees the release: hum stopped, line hidden, the sound may start again.
        Assert.False(range.Line.Enabled);
        Assert.False(range.Hum.IsPlaying);
        Assert.True(range.Weapon.laserReset);

        range.HoldFire(true);
        range.Host.Step();
        // A new beam starts at once, with its hum.
        Assert.True(range.Line.Enabled);
        Assert.True(range.Hum.IsPlaying);
        Assert.True(range.Weapon.IsRoutineRunning(Weapon.BeamRoutine));
    }

    [Fact]
    public void ABeamKeepsGoingThroughAPauseWhileFireIsHeldAndSpendsNothing()
    {
        var range = LaserRange.Create();
        range.HoldFire(true);
        range.Host.Step();
        range.Host.Runtime.Clock.TimeScale = 0f;
        range.Host.Step(60);
        // Paused, the beam still steps but its game-time throttles stand still.
        Assert.True(range.Line.Enabled);
        Assert.Equal(999, range.Weapon.defaultAmmo);

        range.HoldFire(false);
        range.Host.Step(2);
        // Released during the pause, it closes; pressed again during the pause, no new beam starts.
        Assert.False(range.Line.Enabled);
        range.HoldFire(true);
        range.Host.Step(3);
        Assert.False(range.Line.Enabled);
    }

    [Fact]
    public void PuttingTheGunAwayMidBeamClosesTheBeamSoItFiresAgainWhenCurrent()
    {
        var range = LaserRange.Create();
        range.HoldFire(true);
        range.Host.Step(5);
        range.Weapon.Object.SetActive(false);
        // Switching away closes the beam: no line, no hum, the sound free to start again.
        Assert.False(range.Line.Enabled);
        Assert.False(range.Hum.IsPlaying);
        Assert.True(range.Weapon.laserReset);
        Assert.False(range.Weapon.IsRoutineRunning(Weapon.BeamRoutine));

        range.Host.Step(3);
        range.Weapon.Object.SetActive(true);
        range.Host.Step();
        // Current again with fire held, the gun starts a fresh beam with its hum.
        Assert.True(range.Line.Enabled);
        Assert.True(range.Hum.IsPlaying);
        Assert.True(range.Weapon.IsRoutineRunning(Weapon.BeamRoutine));
    }
}
