using Driftfire.Game;

namespace Driftfire.Tests.Combat;

public class WeaponTests
{
    private const string Round = "Ball";

    /// <summary>A weapon on the player with its muzzle one unit ahead; fire is held through the runtime's button.</summary>
    private static (Arena arena, Weapon weapon) Gun(Action<Weapon> set = null, Action<Arena, Scene> build = null)
    {
        Weapon weapon = null;
        var arena = Arena.Create((a, scene) =>
        {
            var gun = scene.CreateObject("Gun", a.Player);
            var muzzle = scene.CreateObject("Muzzle", gun);
            muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
            gun.AddComponent(new AudioSource());
            weapon = new Weapon
            {
                weaponName = "Ball Gun",
                firePoint = muzzle.Transform,
                parent = a.Player,
                shot = Arena.ShotTemplate(Round),
                hitEffect = Arena.Effect("Spark"),
            };
            set?.Invoke(weapon);
            gun.AddComponent(weapon);
            build?.Invoke(a, scene);
        });
        arena.Host.Input.SetButton("Fire", true);
        return (arena, weapon);
    }

    [Fact]
    public void TheCountLimitsFireAndARefillFiresAtOnce()
    {
        var (arena, weapon) = Gun(w => w.defaultAmmo = 2);
        arena.Host.StepSeconds(2f);
        // Two units give two shots, and the weapon line shows the empty count.
        Assert.Equal(2, arena.Count(Round));
        Assert.Equal("Ball Gun: 0", arena.Hud.weaponText.Text);

        arena.Hud.weaponText.Text = "unchanged";
        arena.Host.StepSeconds(1f);
        // With the count at 0 holding fire does nothing, and the weapon line is left alone.
        Assert.Equal(2, arena.Count(Round));
        Assert.Equal("unchanged", arena.Hud.weaponText.Text);

        weapon.defaultAmmo += 5;
        arena.Host.Step();
        // A refill fires on the very next frame: the cooldown ran out long ago.
        Assert.Equal(3, arena.Count(Round));
        Assert.Equal("Ball Gun: 4", arena.Hud.weaponText.Text);
    }

    [Fact]
    public void TheRateOfFireSpacesShots()
    {
        var (slow, _) = Gun(w => w.rateOfFire = 0.5f);
        slow.Host.Step(60);
        // Over one second at 0.5 s between shots: at the start and after 0.5 s.
        Assert.Equal(2, slow.Count(Round));

        var (fast, _) = Gun(w => w.rateOfFire = 0f);
        fast.Host.Step(10);
        // With no cooldown a held fire button fires once per frame.
        Assert.Equal(10, fast.Count(Round));
    }

    [Fact]
    public void InfiniteAmmunitionKeepsTheCountAndTheText()
    {
        var (arena, weapon) = Gun(w => { w.weaponInfAmmo = true; w.rateOfFire = 0f; });
        arena.Hud.weaponText.Text = "as set by the loadout";
        arena.Host.Step(30);
        Assert.Equal(30, arena.Count(Round));
        // The count stays at its editor value and firing does not rewrite the weapon line.
        Assert.Equal(1000, weapon.defaultAmmo);
        Assert.Equal("as set by the loadout", arena.Hud.weaponText.Text);
    }

    [Fact]
    public void NothingFiresWhilePaused()
    {
        var (arena, _) = Gun();
        arena.Runtime.Clock.TimeScale = 0f;
        arena.Host.Step(30);
        Assert.Equal(0, arena.Count(Round));
    }

    [Fact]
    public void WithoutAMouseOnlyTheOnScreenFireButtonCounts()
    {
        var (arena, _) = Gun(w => w.rateOfFire = 0f);
        arena.Host.Input.MousePresent = false;
        arena.Host.Step(5);
        // The runtime's "Fire" is not consulted on a device without a mouse.
        Assert.Equal(0, arena.Count(Round));

        arena.Host.Input.Virtual.SetButton("Fire", true);
        arena.Host.Step(5);
        Assert.Equal(5, arena.Count(Round));
    }

    [Fact]
    public void AProjectileLeavesAlongItsMuzzleWithItsShooter()
    {
        var (arena, weapon) = Gun(w =>
        {
            w.shot = Arena.ShotTemplate(Round, s => { s.shotSpeed = 30f; s.upwardSpeed = 5f; });
            w.randomRotation = true;
        });
        weapon.firePoint.Object.Transform.LocalRotation = Rotations.FromEuler(0f, 90f, 0f);
        arena.Host.Step();

        var fired = arena.All(Round).Single();
        var body = fired.Get<RigidBody>();
        // Forward of a muzzle turned 90 degrees right is +X; the up speed goes along the shot's own up.
        Assert.Equal(30f, body.Velocity.X, 3);
        Assert.Equal(5f, body.Velocity.Y, 3);
        Assert.Equal(0f, body.Velocity.Z, 3);
        Assert.Same(arena.Player, fired.Get<Shot>().parent);
        // A random spin has each component within [-30, 30].
        Assert.All(new[] { body.AngularVelocity.X, body.AngularVelocity.Y, body.AngularVelocity.Z }, c => Assert.InRange(c, -30f, 30f));
        Assert.NotEqual(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void AProjectileFliesOutThroughItsOwnShooter()
    {
        var (arena, weapon) = Gun(w => w.shot = Arena.ShotTemplate(Round, s => s.destroyOnContact = true), (a, scene) =>
        {
            a.Player.AddComponent(new RigidBody { UseGravity = false, FreezeRotation = true });
            a.Player.AddComponent(new SphereCollider { Radius = 1.5f });
        });
        arena.Host.Step();
        arena.Host.Input.SetButton("Fire", false);
        arena.Host.Step(10);
        // The muzzle sits inside the player's own collider: the shot must leave without touching its shooter.
        var fired = arena.All(Round).Single();
        Assert.True(fired.Transform.Position.Z > 3f);
        Assert.Equal(Vector3.Zero, arena.Player.Get<RigidBody>().Velocity);
    }

    [Fact]
    public void WithRandomShotsTheSingleShotIsNeverUsed()
    {
        var (arena, _) = Gun(w => { w.rateOfFire = 0f; w.randomShots = new List<Template> { Arena.ShotTemplate("Duck") }; });
        arena.Host.Step(8);
        Assert.Equal(8, arena.Count("Duck"));
        Assert.Equal(0, arena.Count(Round));
    }

    private static SceneObject Box(Scene scene, string name, float z, string tag = null, bool destroyable = false, bool body = false)
    {
        var box = scene.CreateObject(name);
        box.Transform.Position = new Vector3(0, 0, z);
        if (tag != null) box.Tag = tag;
        if (body) box.AddComponent(new RigidBody { UseGravity = false });
        box.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 0.5f) });
        if (destroyable) box.AddComponent(new Destroyable());
        return box;
    }

    /// <summary>A ray gun whose shot deals 3 damage; one ray per test (the cooldown is long).</summary>
    private static (Arena arena, Weapon weapon) RayGun(Action<Arena, Scene> build, Action<Weapon> set = null) => Gun(w =>
    {
        w.weaponName = "Machine Gun";
        w.isRaycastGun = true;
        w.rateOfFire = 100f;
        w.defaultAmmo = 5;
        w.shot = Arena.ShotTemplate("Bullet", s => { s.damage = 3; s.hitEffect = Arena.Effect("Flash"); });
        set?.Invoke(w);
    }, build);

    [Fact]
    public void ARayTreatsItsHitsInQueryOrderUpToAPlatform()
    {
        var (arena, weapon) = RayGun((a, scene) =>
        {
            Box(scene, "Near", 5f, destroyable: true, body: true);
            Box(scene, "Deck", 10f, tag: "Platform");
            Box(scene, "Far", 15f, destroyable: true, body: true);
        });
        var order = new List<RayHit>();
        int count = arena.Runtime.Physics.RaycastAll(weapon.firePoint.Position, Vector3.UnitZ, 9999f, 9, order);
        var names = order.Take(count).Select(h => h.Object.Name).ToList();
        var treated = names.TakeWhile(n => n != "Deck").ToList();

        arena.Host.Step();
        // Every hit the query returned before the platform is treated; the platform and all after it are not.
        foreach (var name in new[] { "Near", "Far" })
            Assert.Equal(treated.Contains(name) ? 7 : 10, arena.All(name).Single().Get<Destroyable>().health);
        Assert.Equal(treated.Count, arena.Count("Spark"));
        // The muzzle flash rides on the gun; the count and the weapon line fall by one.
        Assert.Same(weapon.Object, arena.All("Flash").Single().Parent);
        Assert.Equal(4, weapon.defaultAmmo);
        Assert.Equal("Machine Gun: 4", arena.Hud.weaponText.Text);
    }

    [Fact]
    public void ARayIntoWaterSplashesWithoutDamage()
    {
        SceneObject pool = null;
        var (arena, _) = RayGun((a, scene) => pool = Box(scene, "Pool", 5f, tag: "Water", destroyable: true), w => w.waterEffect = Arena.Effect("Splash"));
        arena.Host.Step();
        var splash = arena.All("Splash").Single();
        // The splash is at the hit point on the near face of the water.
        Assert.Equal(4.75f, splash.Transform.Position.Z, 2);
        Assert.Equal(10, pool.Get<Destroyable>().health);
    }

    [Fact]
    public void ARayPushesWhatItHitsAndDetonatesStrayShots()
    {
        SceneObject crate = null, stray = null;
        var (arena, _) = RayGun((a, scene) =>
        {
            crate = Box(scene, "Loose", 5f, body: true);
            stray = a.Runtime.Clone(Arena.ShotTemplate("Stray", s => { s.destroyOnShotHit = true; s.hitEffect = Arena.Effect("Pop"); }), new Vector3(0, 0, 8), Quaternion.Identity);
        }, w => w.laserForce = 50f);
        arena.Host.Step(5);
        // The force acts in the next physics step, along the weapon's forward direction.
        Assert.True(crate.Get<RigidBody>().Velocity.Z > 0f);
        Assert.False(stray.IsAlive);
        Assert.Equal(1, arena.Count("Pop"));
    }
}
