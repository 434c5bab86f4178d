/*
 * Drives a destroyable crate through damage, shots, water, ground contact and height limits, and
 * checks its health, removal, score and effects. A test gets a fresh arena, usually with one crate
 * cloned from a template and stepped for one frame. It then calls the crate or hands it contacts
 * through the arena, so no shot has to fly and hit. A further step follows before a removal is
 * checked, because destroyed objects are looked at only after the frame has run. Effects are
 * recognised by counting live objects with the template's name, so names must match exactly.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Combat;

public class DestroyableTests
{
    private const string Boom = "Boom";
    private const string Splash = "Splash";
    private const string Spark = "Spark";

    /// <summary>
    /// The explosion is assigned before the test's own changes run, so a test can still replace it.
    /// Leaving out the body gives a crate that stays where it is placed.
    /// </summary>
    private static Template CrateTemplate(string name = "Crate", Action<Destroyable> set = null, bool withBody = true) =>
        Arena.DestroyableTemplate(name, d =>
        {
            d.explosion = Arena.Effect(Boom);
            set?.Invoke(d);
        }, withBody);

    /// <summary>A crate 10 units ahead of the player, who stands at the origin.</summary>
    private static (Arena arena, Destroyable crate) Crate(Action<Destroyable> set = null, Vector3? at = null, bool withBody = true, Action<Arena, Scene> build = null)
    {
        // The build callback runs while the scene is being made, so scenery captured there is
        // ready before the crate is cloned.
        var arena = Arena.Create(build);
        var crate = arena.Runtime.Clone(CrateTemplate(set: set, withBody: withBody), at ?? new Vector3(0, 1, 10), Quaternion.Identity).Get<Destroyable>();
        arena.Host.Step();
        return (arena, crate);
    }

    /// <summary>
    /// The round waits one unit short of the crate and is not launched; a test passes it to
    /// Collide. The spark effect makes a detonation countable.
    /// </summary>
    private static SceneObject ShotObject(Arena arena, Action<Shot> set = null)
    {
        var template = Arena.ShotTemplate("Round", s =>
        {
            s.hitEffect = Arena.Effect(Spark);
            // With its own lifetime off, a shot disappears only because of a contact, so a test
            // can run for any time without a stray spark.
            s.autoDestroyShot = false;
            set?.Invoke(s);
        });
        return arena.Runtime.Clone(template, new Vector3(0, 1, 9), Quaternion.Identity);
    }

    [Fact]
    public void HealthZeroStillLivesAndTheNextHitDestroys()
    {
        var (arena, crate) = Crate();
        // The crate starts with 10 health, so 10 damage leaves exactly 0, which still counts as
        // alive. The later hit of 1 takes it to -1, and only a value below zero destroys.
        crate.TakeDamage(10, 0f, false);
        arena.Host.Step();
        Assert.True(crate.Object.IsAlive);
        Assert.Equal(0, crate.health);

        // The position is read before the fatal hit, while the crate is still standing, to compare
        // with where the explosion appears.
        var standing = crate.Transform.Position;
        crate.TakeDamage(1, 0f, false);
        arena.Host.Step();
        // Below 0 the crate scores for the player, leaves its explosion where it stood and goes.
        Assert.False(crate.Object.IsAlive);
        Assert.Equal(10, arena.Hud.playerScore);
        Assert.Equal(standing, arena.All(Boom).Single().Transform.Position);
    }

    [Theory]
    [InlineData(30f, true, 25)]
    [InlineData(30f, false, 10)]
    [InlineData(7f, true, 13)]
    public void ADestroyingShotEarnsHalfTheShootersDistance(float distance, bool hasShooter, int points)
    {
        // The crate sits on the z axis at the player's height, so the parameter is the true
        // distance. At 30 the bonus is 15 and the total 25; at 7, half is 3.5, cut to 3, for a
        // total of 13.
        var (arena, crate) = Crate(at: new Vector3(0, 0, distance));
        // The damage of 50 far exceeds the 10 health, so one contact is enough. The shot's parent
        // is what identifies the shooter.
        var shot = ShotObject(arena, s => { s.damage = 50; s.parent = hasShooter ? arena.Player : null; });
        arena.Collide(crate.Object, shot);
        arena.Host.Step();
        // Score value 10 plus half the distance with the fraction dropped; no shooter, no bonus.
        Assert.Equal(points, arena.Hud.playerScore);
        Assert.False(crate.Object.IsAlive);
        // The destroying hit used the shot up.
        Assert.False(shot.IsAlive);
    }

    [Fact]
    public void AnInactiveObjectIgnoresEveryContact()
    {
        SceneObject pool = null, ground = null;
        // Ground and water reactions are both configured here, so their absence can only come from
        // the inactive flag.
        var (arena, crate) = Crate(d => { d.active = false; d.destroyOnGround = true; d.waterEffect = Arena.Effect(Splash); }, build: (a, scene) =>
        {
            pool = Arena.Water(scene, Vector3.Zero);
            ground = scene.CreateObject("Ground");
            ground.Tag = "Ground";
        });
        var shot = ShotObject(arena, s => s.grow = true);
        arena.Collide(crate.Object, shot);
        arena.Collide(crate.Object, ground);
        arena.EnterTrigger(crate.Object, pool);
        arena.Host.Step();
        // Not woken, damaged, grown or splashed, and the shot is not used up by it.
        Assert.True(crate.sleeping);
        Assert.Equal(10, crate.health);
        Assert.False(crate.underwater);
        Assert.Equal(0, arena.Count(Splash));
        // A spent hit would have lowered this from 1, so the value shows the contact was turned
        // away before the shot was charged for it.
        Assert.Equal(1, shot.Get<Shot>().shotHealth);
        Assert.True(crate.Object.IsAlive);
    }

    [Fact]
    public void ANoDamageShotOnlyWakes()
    {
        var (arena, crate) = Crate();
        // A damage of 50 would destroy the crate if it were applied, so unchanged health shows
        // that the flag overrides the damage value.
        var shot = ShotObject(arena, s => { s.noDamage = true; s.damage = 50; });
        arena.Collide(crate.Object, shot);
        arena.Host.Step();
        Assert.False(crate.sleeping);
        Assert.Equal(10, crate.health);
        Assert.Equal(1, shot.Get<Shot>().shotHealth);
    }

    [Theory]
    [InlineData("grow")]
    [InlineData("shrink")]
    [InlineData("clone")]
    public void ASpecialShotWithoutItsTemplateChangesNothingButIsUsedUp(string kind)
    {
        var (arena, crate) = Crate();
        // Exactly one flag is set for each case, while the crate has no larger, smaller or clone
        // template to turn into.
        var shot = ShotObject(arena, s => { s.grow = kind == "grow"; s.shrink = kind == "shrink"; s.cloneShot = kind == "clone"; });
        arena.Collide(crate.Object, shot);
        arena.Host.Step();
        Assert.True(crate.Object.IsAlive);
        Assert.Equal(1, arena.Count("Crate"));
        // The shot's one hit is spent, which detonates it.
        Assert.False(shot.IsAlive);
        Assert.Equal(1, arena.Count(Spark));
    }

    [Fact]
    public void GrowingReplacesTheObjectAndKeepsItsMotion()
    {
        // The larger crate has 40 health instead of the default 10, which tells the template's own
        // values apart from values copied off the old crate.
        var (arena, crate) = Crate(d => d.largerObject = CrateTemplate("Big Crate", b => b.health = 40));
        crate.WakeupRb(false);
        var body = crate.Object.Get<RigidBody>();
        // Gravity is switched off on the old body only, so finding it off on the replacement shows
        // that the setting was carried across.
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        var shot = ShotObject(arena, s => s.grow = true);
        arena.Collide(crate.Object, shot);
        // The replacement already exists when Collide returns. Reading it before the next step
        // compares its velocity before physics can change it, while the old crate's removal is
        // checked after that step.
        var big = arena.All("Big Crate").Single();
        // The replacement moves on as the old object moved, awake, with its own template's values.
        Assert.Equal(new Vector3(1, 0, 0), big.Get<RigidBody>().Velocity);
        Assert.False(big.Get<RigidBody>().UseGravity);
        Assert.False(big.Get<Destroyable>().sleeping);
        Assert.Equal(40, big.Get<Destroyable>().health);
        arena.Host.Step();
        Assert.False(crate.Object.IsAlive);
    }

    [Fact]
    public void ACloneAppearsBesideTheObjectAwake()
    {
        var (arena, crate) = Crate(d => d.clone = CrateTemplate("Crate Copy"));
        // Only the x scale differs from 1, so an offset of 2 along x cannot come from another axis
        // or from a fixed distance.
        crate.Object.Transform.LocalScale = new Vector3(2, 1, 1);
        arena.Collide(crate.Object, ShotObject(arena, s => s.cloneShot = true));
        arena.Host.Step();
        var copy = arena.All("Crate Copy").Single();
        // Moved along world x by the object's own x scale; the struck object stays.
        Assert.Equal(crate.Object.Transform.Position + new Vector3(2, 0, 0), copy.Transform.Position);
        Assert.False(copy.Get<Destroyable>().sleeping);
        Assert.True(crate.Object.IsAlive);
    }

    [Fact]
    public void GravityShotsSwitchGravityAndHeightGivesItBack()
    {
        var (arena, crate) = Crate();
        var body = crate.Object.Get<RigidBody>();
        // Each contact gets a newly made shot, so the second result does not depend on what the
        // first hit did to its round.
        arena.Collide(crate.Object, ShotObject(arena, s => s.antiGravShot = true));
        Assert.False(body.UseGravity);
        arena.Collide(crate.Object, ShotObject(arena, s => s.gravityShot = true));
        Assert.True(body.UseGravity);

        // Gravity has to be off before the crate is raised, otherwise the final check would pass
        // without the height rule doing anything.
        body.UseGravity = false;
        crate.Object.Transform.Position = new Vector3(0, 501, 0);
        arena.Host.Step();
        // Above height 500 a weightless object falls again.
        Assert.True(body.UseGravity);
    }

    [Fact]
    public void DropsComeFromSixtyPercentOfDestructions()
    {
        // The standard deviation is the square root of 2000 × 0.6 × 0.4, about 21.9, so a margin
        // of 75 is roughly 3.4 of them. Fewer trials would need a relatively wider margin.
        const int trials = 2000;
        var arena = Arena.Create();
        // Crates without bodies stay in their row, two units apart, so neither falling nor bumping
        // disturbs the count.
        var template = CrateTemplate(set: d => d.droppables = new List<Template> { Arena.Effect("Ammo") }, withBody: false);
        var crates = Enumerable.Range(0, trials)
            .Select(i => arena.Runtime.Clone(template, new Vector3(i * 2, 0, 0), Quaternion.Identity).Get<Destroyable>())
            .ToList();
        arena.Host.Step();
        foreach (var crate in crates) crate.TakeDamage(100, 0f, false);
        arena.Host.Step();
        // 60 % of 2000 is 1200; a fair coin of that bias stays within about 3.5 deviations (±75).
        Assert.InRange(arena.Count("Ammo"), 1125, 1275);

        // A crate with no list of drops must also be destroyed without trouble and leave nothing
        // behind. It has its own arena, so the earlier drops are not counted.
        var empty = Crate();
        empty.crate.TakeDamage(100, 0f, false);
        empty.arena.Host.Step();
        Assert.Equal(0, empty.arena.Count("Ammo"));
    }

    [Fact]
    public void WaterSplashesThenSlowsAndSinksTheObjectAway()
    {
        SceneObject pool = null;
        // The crate and the pool differ in all three coordinates, so a splash at (3, -2, 4) proves
        // which value came from which object.
        var (arena, crate) = Crate(d => d.waterEffect = Arena.Effect(Splash), at: new Vector3(3, 1, 4), build: (a, scene) => pool = Arena.Water(scene, new Vector3(0, -2, 0)));
        var body = crate.Object.Get<RigidBody>();
        arena.EnterTrigger(crate.Object, pool);
        // The splash is at the object's x and z and the water's height.
        Assert.Equal(new Vector3(3, -2, 4), arena.All(Splash).Single().Transform.Position);
        Assert.True(crate.underwater);

        // The checks at 0.9 and 1.1 seconds bracket the one-second delay without depending on the
        // exact frame.
        arena.Host.StepSeconds(0.9f);
        Assert.Equal(0f, body.Drag);
        arena.Host.StepSeconds(0.2f);
        // One second after entering, the water's drag sets in.
        Assert.Equal(5f, body.Drag);

        // Water contacts work as a toggle: the same call that marked the crate as underwater now
        // marks it as out.
        arena.EnterTrigger(crate.Object, pool);
        // Leaving (a second contact) makes no splash and lets the object move freely again.
        Assert.Equal(1, arena.Count(Splash));
        Assert.Equal(0f, body.Drag);
        Assert.False(crate.underwater);

        // This reaches 24.9 seconds after the first contact, and the next step 25.1. Leaving the
        // water therefore does not cancel the removal that entering it started.
        arena.Host.StepSeconds(23.8f);
        Assert.True(crate.Object.IsAlive);
        arena.Host.StepSeconds(0.2f);
        // 25 seconds after the first contact the object is gone, scoring nothing.
        Assert.False(crate.Object.IsAlive);
        Assert.Equal(0, arena.Hud.playerScore);
    }

    [Fact]
    public void FallingOutOfTheLevelRemovesOnlyWhatIsNotUnderwater()
    {
        SceneObject pool = null;
        var (arena, sunk) = Crate(withBody: false, build: (a, scene) => pool = Arena.Water(scene, Vector3.Zero));
        var dropped = arena.Runtime.Clone(CrateTemplate(withBody: false), new Vector3(5, -16, 0), Quaternion.Identity);
        // The contact comes before the move below the limit, because being underwater is what
        // exempts this crate from removal at -15.
        arena.EnterTrigger(sunk.Object, pool);
        sunk.Object.Transform.Position = new Vector3(0, -20, 0);
        arena.Host.Step(2);
        // Below -15 an object out of the water is removed at once, without score; one underwater waits for its 25 s.
        Assert.False(dropped.IsAlive);
        Assert.True(sunk.Object.IsAlive);
        Assert.Equal(0, arena.Hud.playerScore);
        arena.Host.StepSeconds(25.1f);
        Assert.False(sunk.Object.IsAlive);
    }

    [Fact]
    public void TheGroundDestroysADefaultObjectOnTheSecondTouch()
    {
        SceneObject ground = null;
        // The object is named Floor and has no collider, so its tag alone marks it as ground.
        var (arena, crate) = Crate(d => d.destroyOnGround = true, build: (a, scene) => { ground = scene.CreateObject("Floor"); ground.Tag = "Ground"; });
        arena.Collide(crate.Object, ground);
        // A frame runs between the two touches so that a removal caused by the first one would
        // show.
        arena.Host.Step();
        Assert.True(crate.Object.IsAlive);
        arena.Collide(crate.Object, ground);
        arena.Host.Step();
        Assert.False(crate.Object.IsAlive);
        // The ground deals no range bonus.
        Assert.Equal(10, arena.Hud.playerScore);
    }

    [Fact]
    public void DisableEffectsWakesTheObjectWithinTenSeconds()
    {
        var (arena, crate) = Crate(d => d.disableEffects = true);
        // The crate must still sleep at 0.9 seconds and be awake by 10.1, so waking is delayed but
        // bounded; the exact moment is left open.
        arena.Host.StepSeconds(0.9f);
        Assert.True(crate.sleeping);
        arena.Host.StepSeconds(9.2f);
        Assert.False(crate.sleeping);
    }

    [Fact]
    public void AnObjectHangsAsleepUntilWokenThenFalls()
    {
        var (arena, crate) = Crate(at: new Vector3(0, 20, 0));
        float start = crate.Transform.Position.Y;
        arena.Host.StepSeconds(1f);
        // Held asleep every frame, the crate does not fall under gravity.
        Assert.InRange(crate.Transform.Position.Y, start - 0.05f, start + 0.05f);
        // Waking ends the hold on the crate. The required drop of 2 units is far beyond the 0.05
        // allowed while asleep, so small jitter cannot pass for falling.
        crate.WakeupRb(false);
        arena.Host.StepSeconds(1f);
        Assert.True(crate.Transform.Position.Y < start - 2f);
    }

    [Fact]
    public void ACrateThatRestedAsleepStillObeysTheHeightRules()
    {
        var (arena, high) = Crate();
        // The second crate stands three units to the side, so the two unit boxes do not touch and
        // each comes to rest alone.
        var low = arena.Runtime.Clone(CrateTemplate(), new Vector3(3, 1, 10), Quaternion.Identity).Get<Destroyable>();
        arena.Host.StepSeconds(2f);
        // This is the physics body's own sleep state, separate from the crate's sleeping flag. The
        // height rules have to run even when physics has put the body to rest.
        Assert.True(high.Object.Get<RigidBody>().IsSleeping);

        var body = high.Object.Get<RigidBody>();
        // Only the crate's flag is cleared here, without the wake-up call used in other tests. One
        // crate then goes above 500 and the other below -15, so a single step exercises both
        // limits.
        high.sleeping = false;
        body.UseGravity = false;
        high.Transform.Position = new Vector3(0, 501, 10);
        low.Transform.Position = new Vector3(3, -16, 10);
        arena.Host.Step();
        Assert.True(body.UseGravity);
        Assert.False(low.Object.IsAlive);
    }
}
