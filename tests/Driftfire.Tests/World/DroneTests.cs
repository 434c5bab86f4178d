/*
 * Checks how drones wander, how a hit brings them down and when their destroyable starts to take
 * damage. Flying clones one drone, enters it by hand in a generator's myDrones table and steps a
 * frame; the tests then step on, hand it collisions or fire a ray at it. The first hit disables
 * RandomAI, turns gravity on, swaps the material and drops the table entry, while the destroyable
 * becomes active three seconds later. The timing checks add up across the StepSeconds calls, so
 * changing one shifts those after it. The beam test works on a LaserRange instead, and the last
 * test covers TestMove.
 */
using Driftfire.Game;
using Driftfire.Tests.Combat;
using Driftfire.Tests.Laser;

namespace Driftfire.Tests.World;

public class DroneTests
{
    /// <summary>
    /// The drift offsets are measured from this point. It lies 20 above the floor's top, which
    /// leaves a hit drone room to fall.
    /// </summary>
    private static readonly Vector3 Start = new(0, 20, 10);

    /// <summary>
    /// A drone on its generator's table, out over the arena, the frame after it appears. The generator
    /// stands far off, so the drones it goes on making never meet this one.
    /// </summary>
    private static (Arena arena, SceneObject drone, DroneGenerator generator) Flying(Action<RandomAI> set = null, Action<Arena, Scene> build = null)
    {
        DroneGenerator generator = null;
        SceneObject drone = null;
        var arena = Arena.Create((a, scene) =>
        {
            generator = new DroneGenerator { drones = { Critters.Drone("Other") } };
            Critters.Generator(scene, generator, new Vector3(500, 20, 500));
            drone = a.Runtime.Clone(Critters.Drone(set: set), Start, Quaternion.Identity);
            // generator.Object is read after Critters.Generator has attached the generator to its
            // object. The creator link and the table entry below go together: a hit drone takes
            // itself out of its creator's table.
            drone.Get<RandomAI>().creator = generator.Object;
            generator.myDrones[drone] = 0;
            Critters.Floor(scene, new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            // The extra objects are built last, when the drone, the generator and the floor are
            // already there.
            build?.Invoke(a, scene);
        });
        arena.Host.Step();
        return (arena, drone, generator);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(-4f, 2f, 3f, 3f, -1f, 5f)]
    [InlineData(2f, 2f, -3f, 3f, 0f, 0f)]
    public void ADroneDriftsOnlyInsideItsBox(float minX, float maxX, float minY, float maxY, float minZ, float maxZ)
    {
        var (arena, drone, _) = Flying(ai =>
        {
            ai.speed = 6f;
            ai.minDistances = new Vector3(minX, minY, minZ);
            ai.maxDistances = new Vector3(maxX, maxY, maxZ);
        });
        bool movedX = false;
        for (int i = 0; i < 600; i++)
        {
            arena.Host.Step();
            var offset = drone.Transform.Position - Start;
            // The drone starts at offset 0, which may lie outside its box, so the allowed range is
            // widened to take in 0. With Y bounds of 3 and 3, for example, anything from 0 to 3
            // passes during the climb.
            Assert.InRange(offset.X, Math.Min(0f, minX) - 1e-3f, Math.Max(0f, maxX) + 1e-3f);
            Assert.InRange(offset.Y, Math.Min(0f, minY) - 1e-3f, Math.Max(0f, maxY) + 1e-3f);
            Assert.InRange(offset.Z, Math.Min(0f, minZ) - 1e-3f, Math.Max(0f, maxZ) + 1e-3f);
            movedX |= MathF.Abs(offset.X - minX) > 1e-3f;
        }
        // With equal bounds on an axis the drone settles on that fixed offset and stays there.
        if (minX == maxX) Assert.Equal(Start.X + minX, drone.Transform.Position.X, 3);
        else Assert.True(movedX);
    }

    [Fact]
    public void AFastDroneHoversAtEachPointUntilTheNextIsChosen()
    {
        var (arena, drone, _) = Flying(ai =>
        {
            // At this speed a sixtieth of a second covers about 167 units, while the box is 30
            // from corner to corner. Each trip therefore takes one frame, and the time between
            // moves is the time between choices.
            ai.speed = 10000f;
            ai.minDistances = new Vector3(-10, -5, -10);
            ai.maxDistances = new Vector3(10, 5, 10);
        });
        var last = drone.Transform.Position;
        float since = arena.Runtime.Clock.GameTime;
        var holds = new List<float>();
        for (int i = 0; i < 900; i++)
        {
            arena.Host.Step();
            // Frames without a real move are skipped, so each entry in holds is the time from one
            // jump to the next.
            if (Vector3.Distance(drone.Transform.Position, last) < 0.01f) continue;
            holds.Add(arena.Runtime.Clock.GameTime - since);
            since = arena.Runtime.Clock.GameTime;
            last = drone.Transform.Position;
        }
        // A new point every 1 to 2 seconds; the drone sits still in between.
        Assert.InRange(holds.Count, 6, 16);
        // The first hold is left out because its measuring began when the test did, not at a jump.
        // The tolerance of 0.02 is a little more than one frame of 1/60 second.
        foreach (float hold in holds.Skip(1)) Assert.InRange(hold, 1f - 0.02f, 2f + 0.02f);
    }

    [Fact]
    public void TheFirstShotEndsTheFlightAndTheDestroyableTakesHitsThreeSecondsLater()
    {
        var (arena, drone, generator) = Flying(ai => ai.maxDistances = new Vector3(5, 0, 5));
        var body = drone.Get<Destroyable>();
        var ai = drone.Get<RandomAI>();
        var shot = arena.Runtime.Clone(Arena.ShotTemplate("Round", s => s.shotHealth = 2), new Vector3(0, 50, 0), Quaternion.Identity);
        // The shot hangs 30 units above the drone, so the hit comes from this call and not from
        // the two meeting in flight.
        arena.Collide(drone, shot);

        Assert.True(ai.disabled);
        // One of the shot's two points is used, by the drone's own behaviour; the inactive
        // destroyable takes neither a point nor damage.
        Assert.Equal(1, shot.Get<Shot>().shotHealth);
        Assert.Equal(10, body.health);
        Assert.True(drone.Get<RigidBody>().UseGravity);
        Assert.Same(Critters.Dead, drone.Get<RandomAI>().colorMesh.Material);
        Assert.Empty(generator.myDrones);

        // It stops drifting and falls under gravity: the destroyable never holds it asleep.
        float y = drone.Transform.Position.Y;
        arena.Host.StepSeconds(1f);
        var fallen = drone.Transform.Position;
        // A second of free fall at ordinary gravity is nearly 5 units, so 3 leaves a margin, and
        // the floor is still far below.
        Assert.True(fallen.Y < y - 3f);

        // A second hit within the three seconds changes nothing visible and books another activation.
        var immune = arena.Runtime.Clone(Arena.ShotTemplate("Immune", s => s.shotImmunete = true), new Vector3(0, 50, 0), Quaternion.Identity);
        arena.Collide(drone, immune);
        Assert.Equal(1, immune.Get<Shot>().shotHealth);
        Assert.Equal(10, body.health);
        // 1 + 1.95 = 2.95 seconds after the first hit the destroyable is still inactive; the next
        // 0.1 carries the clock past 3.
        arena.Host.StepSeconds(1.95f);
        Assert.False(body.active);
        arena.Host.StepSeconds(0.1f);
        Assert.True(body.active);
        // The second hit came about a second after the first, so its own activation is due near 4
        // seconds and still waits at 3.05.
        Assert.True(ai.IsCallPending("SetColliderActive"));

        // From now a plain shot damages it, and both behaviours use that one shot up.
        var plain = arena.Runtime.Clone(Arena.ShotTemplate("Plain", s => { s.shotHealth = 3; s.damage = 4; }), new Vector3(0, 50, 0), Quaternion.Identity);
        arena.Collide(drone, plain);
        // 10 - 4 = 6 health, and the shot goes from 3 to 1 because RandomAI and Destroyable each
        // take one point.
        Assert.Equal(6, body.health);
        Assert.Equal(1, plain.Get<Shot>().shotHealth);
    }

    [Fact]
    public void ADroneWithoutAGeneratorStillFallsWhenHit()
    {
        SceneObject drone = null;
        var arena = Arena.Create((a, scene) =>
        {
            drone = a.Runtime.Clone(Critters.Drone(), Start, Quaternion.Identity);
            Critters.Floor(scene, new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        });
        arena.Host.Step();
        // No creator was set on this clone, so the hit has to work without a table to leave.
        drone.Get<RandomAI>().AIUnitHit();
        arena.Host.StepSeconds(3.1f);
        Assert.DoesNotContain(arena.Host.Log.Lines, l => l.level == LogLevel.Error);
        Assert.True(drone.Get<Destroyable>().active);
        // The sphere's radius is 0.5 and the floor's top is at 0, so a drone that has landed has
        // its centre near 0.5.
        Assert.True(drone.Transform.Position.Y < 1f);
    }

    [Fact]
    public void ARayBringsALiveDroneDownAndDamagesAFallenOneTwice()
    {
        Weapon gun = null;
        var (arena, drone, _) = Flying(build: (a, scene) =>
        {
            var gunObject = scene.CreateObject("Gun", a.Player);
            var muzzle = scene.CreateObject("Muzzle", gunObject);
            muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
            gunObject.AddComponent(new AudioSource());
            gun = gunObject.AddComponent(new Weapon
            {
                weaponName = "Machine Gun", isRaycastGun = true, rateOfFire = 0.5f, parent = a.Player, firePoint = muzzle.Transform,
                shot = Arena.ShotTemplate("Bullet", s => { s.damage = 3; s.hitEffect = Arena.Effect("Flash"); }),
                hitEffect = Arena.Effect("Spark"),
            });
            // The gun and muzzle are children of the player and move with him, which puts the
            // muzzle at z = 1, level with the drone at z = 10.
            a.Player.Transform.Position = Start - new Vector3(0, 0, 10);
        });
        var body = drone.Get<Destroyable>();
        arena.Host.Input.SetButton("Fire", true);
        arena.Host.Step();
        // The button is held for one frame, so one shot is fired.
        arena.Host.Input.SetButton("Fire", false);
        // A live drone is brought down and takes the ray's damage once.
        Assert.True(drone.Get<RandomAI>().disabled);
        // 10 - 3 = 7 in the very frame of the hit, long before the three seconds are over.
        Assert.Equal(7, body.health);

        // A fallen drone in the ray's way takes it twice.
        drone.Transform.Position = Start;
        // Without gravity or speed the drone stays in the line of fire while the gun's 0.5 second
        // rate of fire runs out.
        drone.Get<RigidBody>().UseGravity = false;
        drone.Get<RigidBody>().Velocity = Vector3.Zero;
        arena.Host.StepSeconds(0.6f);
        drone.Transform.Position = Start;
        arena.Host.Input.SetButton("Fire", true);
        arena.Host.Step();
        // Two helpings of 3 from one ray: 7 - 6 = 1.
        Assert.Equal(1, body.health);
    }

    [Fact]
    public void ABeamBringsADroneDown()
    {
        SceneObject drone = null;
        var range = LaserRange.Create(build: (a, scene) => drone = a.Runtime.Clone(Critters.Drone(), new Vector3(0, 0, 8), Quaternion.Identity));
        range.Host.Step();
        range.HoldFire(true);
        range.Host.Step(2);
        Assert.True(drone.Get<RandomAI>().disabled);
        Assert.Same(Critters.Dead, drone.Get<RandomAI>().colorMesh.Material);
    }

    [Fact]
    public void TestMoveSendsItsObjectForward()
    {
        SceneObject mover = null;
        var arena = Arena.Create((a, scene) =>
        {
            mover = scene.CreateObject("Mover");
            // A quarter turn about Y points forward along +x, so the speed of 10 must show in X.
            // Had the object moved along the world's z instead, Z would hold it.
            mover.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
            mover.AddComponent(new RigidBody { UseGravity = false });
            mover.AddComponent(new TestMove());
        });
        arena.Host.Step();
        var v = mover.Get<RigidBody>().Velocity;
        Assert.Equal(10f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
    }
}
