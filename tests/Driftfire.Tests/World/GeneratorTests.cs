/*
 * Checks when the object, random, unit and drone generators make their clones and at what number
 * they stop. Each test puts one generator in an Arena, steps the clock to just before and just
 * after a clone is due, and counts objects by name or tag. The waits add up from the start of the
 * test, so a changed StepSeconds moves the checks that follow. The drone test also calls
 * CreateDrone directly and reads myDrones, the table the generator fills and a hit drone leaves.
 */
using Driftfire.Game;
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.World;

public class GeneratorTests
{
    /// <summary>
    /// Each call builds a new template, but the clones share the name "Crate", by which All and
    /// Count find them.
    /// </summary>
    private static Template Crate() => Arena.DestroyableTemplate("Crate");

    [Fact]
    public void AnObjectGeneratorReplacesItsObjectTwoSecondsAfterItIsFoundGone()
    {
        SceneObject generator = null;
        var arena = Arena.Create((a, scene) =>
        {
            generator = Critters.Generator(scene, new ObjectGenerator { randomObjects = { Crate() } }, new Vector3(3, 10, 0));
            // The generator drifts along z at one unit a second, so the tests can see that a clone
            // takes over its speed and appears where it is now, not where it began.
            generator.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Velocity = new Vector3(0, 0, 1) });
            Critters.Floor(scene, new Vector3(0, 8, 0), new Vector3(100, 1, 100));
        });
        arena.Host.Step();
        var first = arena.All("Crate").Single();
        // Made awake, and moving on as the generator moves.
        Assert.False(first.Get<Destroyable>().sleeping);
        Assert.Equal(new Vector3(0, 0, 1), first.Get<RigidBody>().Velocity);

        // The second round shows that a replacement is itself watched and replaced.
        for (int round = 0; round < 2; round++)
        {
            arena.Runtime.Destroy(arena.All("Crate").Single());
            arena.Host.Step(); // the destruction takes effect at the end of this frame
            arena.Host.Step(); // this frame finds the object gone
            // The two seconds run from the frame that finds the object missing, not from the call
            // to Destroy.
            float foundGone = arena.Runtime.Clock.GameTime;
            Assert.True(arena.Host.StepUntil(() => arena.Count("Crate") == 1, 300));
            float waited = arena.Runtime.Clock.GameTime - foundGone;
            // The clone can come up to one frame of 1/60 second late; the 0.001 on either side is
            // for rounding.
            Assert.InRange(waited, 2f - 1e-3f, 2f + 1f / 60f + 1e-3f);
            var made = arena.All("Crate").Single();
            Assert.Equal(generator.Transform.Position.Z, made.Transform.Position.Z, 1);
            // Never more than one replacement pending.
            arena.Host.StepSeconds(3f);
            Assert.Equal(1, arena.Count("Crate"));
        }
    }

    [Fact]
    public void AnObjectGeneratorAwayWhileItsObjectWentStillReplacesItWhenBack()
    {
        var crate = Crate();
        SceneObject generator = null;
        var arena = Arena.Create((a, scene) => generator = Critters.Generator(scene, new ObjectGenerator { randomObjects = { crate } }, new Vector3(0, 30, 0)));
        arena.Host.Step();
        var first = arena.All("Crate").Single();
        generator.SetActive(false);
        arena.Runtime.Destroy(first);
        // The crate goes while its generator is inactive, so the generator has to find the loss
        // after it is switched on again.
        arena.Host.Step(4);
        // Another clone of the same template, made where the kept one would be reused.
        arena.Runtime.Clone(crate, new Vector3(50, 30, 0), Quaternion.Identity);
        generator.SetActive(true);
        arena.Host.StepSeconds(2.2f);
        // The stranger at x = 50 and the replacement make two. A generator that took the stranger
        // for its own crate would leave one.
        Assert.Equal(2, arena.Count("Crate"));
        Assert.False(first.Exists());
    }

    [Fact]
    public void AnObjectCarriedAwayIsNotReplaced()
    {
        var arena = Arena.Create((a, scene) => Critters.Generator(scene, new ObjectGenerator { randomObjects = { Crate() } }, Vector3.Zero));
        arena.Host.Step();
        // The crate still exists, only 40 units away, and 5 seconds is more than twice the usual
        // wait for a replacement.
        arena.All("Crate").Single().Transform.Position = new Vector3(40, 0, 0);
        arena.Host.StepSeconds(5f);
        Assert.Equal(1, arena.Count("Crate"));
    }

    /// <summary>
    /// With several templates a count of 0 or less makes nothing, but with a single template at
    /// least one object is made, even for -5.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(-2, 2, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(-5, 1, 1)]
    [InlineData(15, 2, 15)]
    [InlineData(4, 1, 4)]
    public void ARandomGeneratorMakesItsCountThenStops(int count, int templates, int expected)
    {
        var names = Enumerable.Range(0, templates).Select(i => $"Drop{i}").ToList();
        var arena = Arena.Create((a, scene) => Critters.Generator(scene,
            new RandomGenerator { randomObjectCount = count, randomObjects = names.Select(n => Arena.DestroyableTemplate(n)).ToList() },
            new Vector3(1000, -50, 1000)));
        arena.Host.StepSeconds(0.09f);
        Assert.Equal(0, names.Sum(arena.Count));
        // Allows 0.2 seconds for each object on top of 2, so 15 objects get 5 seconds. Max keeps a
        // negative count from shortening the wait.
        arena.Host.StepSeconds(2f + 0.2f * Math.Max(0, count));
        var made = names.SelectMany(arena.All).ToList();
        Assert.Equal(expected, made.Count);
        foreach (var o in made)
        {
            // Scattered over the middle of the world, wherever the generator stands, and left asleep.
            var p = o.Transform.Position;
            Assert.InRange(p.X, -300f, 300f);
            Assert.InRange(p.Y, 20f, 600f);
            Assert.InRange(p.Z, -300f, 300f);
            Assert.True(o.Get<Destroyable>().sleeping);
        }
        arena.Host.StepSeconds(3f);
        // Three more seconds without a change show that the generator has stopped and was not
        // merely between two objects.
        Assert.Equal(expected, names.Sum(arena.Count));
    }

    [Fact]
    public void AUnitGeneratorMakesNothingUnlessSwitchedOn()
    {
        var arena = Arena.Create((a, scene) => Critters.Generator(scene, new UnitGenerator { aiUnits = { Critters.Ant() } }, Vector3.Zero));
        // Long enough for the releases that a switched-on generator makes at about 1, 6 and 11
        // seconds.
        arena.Host.StepSeconds(12f);
        Assert.Equal(0, arena.Count("Ant"));
    }

    [Fact]
    public void AUnitGeneratorReleasesEveryFiveSecondsUpToTwentyAntsAndResumes()
    {
        var arena = Arena.Create((a, scene) =>
        {
            // Ants already in the level count towards the limit, whoever made them.
            for (int i = 0; i < 17; i++) scene.CreateObject("Resident").Tag = UnitGenerator.CountedTag;
            Critters.Generator(scene, new UnitGenerator { generator_active = true, aiUnits = { Critters.Ant() } }, new Vector3(2, 0, 5));
        });
        // Counts by tag, which takes in the 17 residents; All and Count go by name and see just
        // the released ants.
        int Ants() => arena.Scene.FindAllWithTag("Ant").Count;
        arena.Host.StepSeconds(0.95f);
        Assert.Equal(17, Ants());
        // The first release is due at 1 second: 17 ants at 0.95, 18 at 1.05. The second follows at
        // 6, between the checks at 5.95 and 6.05.
        arena.Host.StepSeconds(0.1f);
        Assert.Equal(18, Ants());
        Assert.Equal(new Vector3(2, 0, 5), arena.All("Ant").Single().Transform.Position);
        arena.Host.StepSeconds(4.9f);
        Assert.Equal(18, Ants());
        arena.Host.StepSeconds(0.1f);
        Assert.Equal(19, Ants());
        arena.Host.StepSeconds(5f);
        Assert.Equal(20, Ants());
        arena.Host.StepSeconds(10f);
        Assert.Equal(20, Ants());
        arena.Runtime.Destroy(arena.All("Resident").First());
        arena.Host.StepSeconds(5f);
        Assert.Equal(20, Ants());
        // Three releases filled the places from 17 to 20, and the fourth took the destroyed
        // resident's place.
        Assert.Equal(4, arena.Count("Ant"));
    }

    [Fact]
    public void ADroneGeneratorKeepsTenUnhitDronesAndOnlyAHitFreesAPlace()
    {
        DroneGenerator generator = null;
        var arena = Arena.Create((a, scene) =>
        {
            generator = new DroneGenerator { drones = { Critters.Drone() } };
            Critters.Generator(scene, generator, new Vector3(0, 20, 0));
        });
        // The first drone comes 3 to 6 seconds in.
        arena.Host.StepSeconds(2.95f);
        Assert.Equal(0, arena.Count("Drone"));
        arena.Host.StepSeconds(3.1f);
        var first = arena.All("Drone").Single();
        Assert.Same(generator.Object, first.Get<RandomAI>().creator);

        // With the first drone these calls would make 15, so the limit of ten is what stops them.
        for (int i = 0; i < 14; i++) generator.CreateDrone();
        Assert.Equal(10, arena.Count("Drone"));
        Assert.Equal(10, generator.myDrones.Count);

        // A hit drone no longer counts, even while it is still falling through the scene.
        var hit = arena.All("Drone").First();
        hit.Get<RandomAI>().AIUnitHit();
        Assert.DoesNotContain(hit, generator.myDrones.Keys);
        generator.CreateDrone();
        // Ten drones in the table and the hit one, still falling, make eleven in the scene.
        Assert.Equal(11, arena.Count("Drone"));
        Assert.True(hit.IsAlive);

        // One removed any other way keeps its place in the table.
        var gone = generator.myDrones.Keys.First();
        arena.Runtime.Destroy(gone);
        arena.Host.Step();
        generator.CreateDrone();
        // The destroyed drone's entry still fills a place, so CreateDrone adds nothing: 11 - 1 =
        // 10 in the scene and 10 in the table.
        Assert.Equal(10, arena.Count("Drone"));
        Assert.Equal(10, generator.myDrones.Count);

        // Its place stays its own: later drones never come back as the same entry.
        hit = generator.myDrones.Keys.Last(k => k.IsAlive);
        hit.Get<RandomAI>().AIUnitHit();
        arena.Host.StepSeconds(0.2f);
        generator.CreateDrone();
        // The hit left nine entries and the new drone makes ten, with the destroyed drone's entry
        // among them.
        Assert.Equal(10, generator.myDrones.Count);
        Assert.Contains(gone, generator.myDrones.Keys);
        // If a new drone were made by reviving the destroyed object, the old key would exist again
        // and this would fail.
        Assert.False(gone.Exists());
    }
}
