using System.Globalization;
using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// One gun the player carries, a scene object of its own owned by the player object. Only the
/// active weapon steps. Its flags choose the fire mode: projectiles (the default) cloned from a
/// shot template and launched as rigid bodies, instant rays that treat every hit along the line
/// (<see cref="isRaycastGun"/>), or a beam kept on while fire is held (<see cref="isLaser"/>).
/// It keeps its own ammunition count and shows it on the HUD's weapon line.
/// </summary>
public sealed partial class Weapon : Behaviour
{
    /// <summary>The routine that keeps the beam on while fire is held; started and stopped by this name.</summary>
    public const string BeamRoutine = "FireLaser";
    private const float RayLength = 9999f;
    /// <summary>Rays see the default layer and layer 3.</summary>
    private const int RayLayers = (1 << 0) | (1 << 3);
    private const float MaxRandomSpin = 30f;

    /// <summary>The beam's line; hidden at creation. Laser weapons need one.</summary>
    public LineRenderer line;
    public string weaponName = "Unknown";
    /// <summary>The muzzle: shots, muzzle effects, rays and the beam start here.</summary>
    public Transform firePoint;
    /// <summary>When not empty, every shot takes one of these at random instead of <see cref="shot"/>.</summary>
    public List<Template> randomShots = new();
    public Template shot;
    /// <summary>Seconds between two projectiles or rays.</summary>
    public float rateOfFire = 0.3f;
    /// <summary>The ammunition count, changed in place; it has no bounds of its own.</summary>
    public int defaultAmmo = 1000;
    /// <summary>Force along the weapon's forward direction at each point a ray or beam hits; negative pulls.</summary>
    public float laserForce = 10f;
    public int laserDamage = 5;
    public bool isLaser;
    public bool materialGun;
    public bool isRaycastGun;
    public bool cuttingLaser;
    public Material paintMaterial;
    /// <summary>Cloned at each point a ray (and, throttled, a beam) hits. Ray weapons need one.</summary>
    public Template hitEffect;
    /// <summary>Splash where a ray or beam hits water; optional.</summary>
    public Template waterEffect;
    /// <summary>The owner, the player object; every projectile is given it as its shooter.</summary>
    public SceneObject parent;
    /// <summary>The count never changes through <see cref="UpdateAmmo"/>, and firing leaves the weapon line alone.</summary>
    public bool weaponInfAmmo;
    public bool randomRotation;
    /// <summary>Game time before which projectile and ray mode do not fire.</summary>
    public float nextFireTime;
    /// <summary>The HUD object, found by its tag on first need.</summary>
    public SceneObject userInterface;
    public bool laserReset = true;
    public float nextVfxTime;
    public float ammoCoolDown;
    public float nextWaterHit;

    private readonly List<RayHit> rayHits = new();

    /// <summary>The weapon line: name and count, such as "Ball Gun: 998".</summary>
    public static string WeaponText(string name, int ammo) =>
        string.Format(CultureInfo.InvariantCulture, "{0}: {1}", name, ammo);

    protected override void OnBeforeFirstFrame()
    {
        if (line != null) line.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f) return;
        if (!FireHeld()) return;
        if (isLaser && !line.Enabled)
        {
            StopRoutine(BeamRoutine);
            StartRoutine(BeamRoutine);
            return;
        }
        bool cooled = nextFireTime < Time.GameTime && defaultAmmo >= 1;
        if (isRaycastGun && cooled) FireRay();
        else if (!isLaser && cooled) FireProjectile();
        else return;
        nextFireTime = Time.GameTime + rateOfFire;
    }

    /// <summary>
    /// Whether fire is held for this weapon: the on-screen controls' "Fire", the gamepad's bound
    /// "Fire" button (asked of the player's gamepad reader), or, with a mouse present, the
    /// runtime's "Fire". Without a mouse the runtime's button is not asked at all.
    /// </summary>
    public bool FireHeld()
    {
        if (!Object.ActiveInHierarchy) return false;
        if (Input.Virtual.GetButton(ControlTable.Fire)) return true;
        var pad = parent.Get<ConfiguredJoystick>();
        if (pad.ButtonValid(ControlTable.Fire) && pad.GetButton(ControlTable.Fire)) return true;
        return Input.MousePresent && Input.GetButton(ControlTable.Fire);
    }

    /// <summary>Adds to the count and shows it on the HUD, unless the weapon never runs dry.</summary>
    public void UpdateAmmo(int amount)
    {
        if (weaponInfAmmo) return;
        defaultAmmo += amount;
        var text = WeaponText(weaponName, defaultAmmo);
        if (userInterface == null) userInterface = FindWithTag(GameTags.UserInterface);
        userInterface.Get<UserInterface>().SetWeaponText(text);
    }

    private Template ChooseShot() => randomShots.Count > 0 ? randomShots[Random.Range(0, randomShots.Count)] : shot;

    private void FireProjectile()
    {
        var template = ChooseShot();
        UpdateAmmo(-1);
        var fired = Clone(template, firePoint.Position, firePoint.Rotation);
        var round = fired.Get<Shot>();
        round.parent = parent;
        // The muzzle sits inside the player's body: a round must not collide with its own shooter.
        Physics.IgnoreCollisions(fired, parent);
        var body = fired.Get<RigidBody>();
        body.Velocity = fired.Transform.Forward * round.shotSpeed + fired.Transform.Up * round.upwardSpeed;
        if (randomRotation)
        {
            float x = Random.Range(-MaxRandomSpin, MaxRandomSpin);
            float y = Random.Range(-MaxRandomSpin, MaxRandomSpin);
            float z = Random.Range(-MaxRandomSpin, MaxRandomSpin);
            body.AngularVelocity = new Vector3(x, y, z);
        }
    }

    /// <summary>
    /// An instant ray along the weapon's own forward direction that treats every hit in the order
    /// the physics query gives them, until one on a "Platform".
    /// </summary>
    private void FireRay()
    {
        var template = ChooseShot();
        var round = template.Get<Shot>();
        var forward = Transform.Forward;
        int count = Physics.RaycastAll(firePoint.Position, forward, RayLength, RayLayers, rayHits);
        Runtime.Clone(round.hitEffect, firePoint.Position, firePoint.Rotation, Object);
        UpdateAmmo(-1);
        Object.Get<AudioSource>().Play();
        for (int i = 0; i < count; i++)
        {
            var hit = rayHits[i];
            var struck = hit.Object;
            float distance = Vector3.Distance(struck.Transform.Position, Transform.Position);
            // A flying creature is brought down by its first hit and only then takes damage.
            if (struck.Get<Destroyable>() is { } creatureBody && struck.Get<RandomAI>() is { } creature)
            {
                if (creature.disabled) creatureBody.TakeDamage(round.damage, distance, true);
                else creature.AIUnitHit();
            }
            if (struck.CompareTag("Platform")) break;
            if (waterEffect != null && struck.CompareTag(GameTags.Water))
                Clone(waterEffect, hit.Point, waterEffect.Prototype.Transform.Rotation);
            else
                struck.Get<Destroyable>()?.TakeDamage(round.damage, distance, true);
            hit.Body?.AddForceAtPosition(forward * laserForce, hit.Point);
            struck.Get<BubbleWand>()?.ActivateBubbles();
            struck.Get<Firework>()?.IgniteFuse();
            struck.Get<FireworkLauncher>()?.IgniteFuse();
            if (struck.Get<Shot>() is { destroyOnShotHit: true } strayShot) strayShot.Detonate();
            Clone(hitEffect, hit.Point, struck.Transform.Rotation);
        }
    }
}
