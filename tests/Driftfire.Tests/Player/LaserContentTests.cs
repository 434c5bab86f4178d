/*
 * Checks the laser guns as the content defines them, in two ways. The theory reads weapon
 * prototypes straight from the content library without loading a scene. The two range tests go
 * through RangeWith, which swaps the guns, aims the camera and holds fire, and then step frames
 * until the beam has acted on a crate. RangeWith runs no frame after pressing fire, so the
 * caller's first step is the first with the button down.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Laser;

/// <summary>The shipped laser guns, loaded from content/ into the firing range with no window.</summary>
public class LaserContentTests
{

    /// <summary>The range with the named laser gun as the current one, aimed at <paramref name="targetPath"/>.</summary>
    private static (HeadlessHost host, Weapon gun, SceneObject target) RangeWith(string gunName, string targetPath)
    {
        var host = new HeadlessHost();
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Weapon).Assembly);
        host.Runtime.Scenes.LoadNow("Range");
        host.Step();
        var camera = host.Scene.FindByPath("/Player/Camera");
        camera.FindChild("BallGun").SetActive(false);
        var gunObject = camera.FindChild(gunName);
        gunObject.SetActive(true);
        var target = host.Scene.FindByPath(targetPath);
        var muzzle = gunObject.FindChild("Muzzle").Transform.Position;
        var d = Vector3.Normalize(target.Transform.Position - muzzle);
        // Zero angles look along +z and a negative pitch looks up, hence the minus. A direction of
        // (0.6, 0, 0.8) gives pitch 0 and yaw atan2(0.6, 0.8), about 36.9°.
        camera.Transform.Rotation = Rotations.FromEuler(-MathF.Asin(d.Y) * 180f / MathF.PI, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        host.Input.Virtual.SetButton("Fire", true);
        return (host, gunObject.Get<Weapon>(), target);
    }

    [Theory]
    [InlineData("LaserPusher", "Laser Pusher", 1)]
    [InlineData("LaserPuller", "Laser Puller", -1)]
    [InlineData("CuttingLaser", "Cutting Laser", 1)]
    [InlineData("GoldGun", "Gold Gun", 1)]
    public void EachLaserGunIsALaserWithItsLineItsHumAndTheNameTheHudKnows(string template, string weaponName, int forceSign)
    {
        var host = new HeadlessHost();
        var library = ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Weapon).Assembly);
        Assert.Empty(library.Problems.Select(p => p.ToString()));
        var prototype = library.FindTemplate(template).Prototype;
        var weapon = prototype.Get<Weapon>();
        Assert.Equal(weaponName, weapon.weaponName);
        Assert.True(weapon.isLaser);
        // Same compares references: the line and fire point must be the prototype's own parts, not
        // equal ones elsewhere.
        Assert.Same(prototype.Get<LineRenderer>(), weapon.line);
        Assert.Same(prototype.FindChild("Muzzle").Transform, weapon.firePoint);
        Assert.NotNull(weapon.hitEffect);
        // The puller differs by a negative force; a force of zero has sign 0 and fails every row.
        Assert.Equal(forceSign, MathF.Sign(weapon.laserForce));
        var hum = prototype.Get<AudioSource>();
        Assert.True(hum.Loop);
        Assert.NotNull(hum.Clip);
    }

    [Fact]
    public void TheCuttingLaserBurnsThroughACrateInTheRange()
    {
        var (host, gun, crate) = RangeWith("CuttingLaser", "/Crate 1");
        var hud = host.Scene.FindWithTag("UserInterface").Get<UserInterface>();
        Assert.True(host.StepUntil(() => !crate.IsAlive, maxFrames: 120));
        Assert.True(hud.playerScore >= 10);
        // Only the name is compared, because the ammunition left depends on how many frames the
        // burn took.
        Assert.StartsWith("Cutting Laser: ", hud.weaponText.Text);
        Assert.True(gun.line.Enabled);
    }

    [Fact]
    public void TheGoldGunGildsACrateInTheRange()
    {
        var (host, gun, crate) = RangeWith("GoldGun", "/Crate 1");
        host.Step(3);
        Assert.Same(gun.paintMaterial, crate.Get<MeshRenderer>().Material);
        Assert.Equal(10, crate.Get<Destroyable>().health);
    }
}
