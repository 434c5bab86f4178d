using Driftfire.Game;
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.Laser;

/// <summary>
/// A laser gun on the player at the origin, aiming along +z with its muzzle one unit ahead, and
/// whatever the test puts in front of it. Fire is held through the on-screen controls' button.
/// </summary>
internal sealed class LaserRange
{
    public const string Spark = "Spark";
    public const string Splash = "Splash";

    public Arena Arena { get; private set; }
    public Weapon Weapon { get; private set; }
    public HeadlessHost Host => Arena.Host;
    public LineRenderer Line => Weapon.line;
    public AudioSource Hum => Weapon.Object.Get<AudioSource>();

    public static LaserRange Create(Action<Weapon> set = null, Action<Arena, Scene> build = null)
    {
        var range = new LaserRange();
        range.Arena = Arena.Create((a, scene) =>
        {
            var gun = scene.CreateObject("Laser", a.Player);
            var muzzle = scene.CreateObject("Muzzle", gun);
            muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
            gun.AddComponent(new AudioSource { Clip = SoundClip.Generate("hum", 0.5f, t => MathF.Sin(t * 900f)), Loop = true });
            var weapon = new Weapon
            {
                weaponName = "Laser Pusher",
                isLaser = true,
                firePoint = muzzle.Transform,
                parent = a.Player,
                line = gun.AddComponent(new LineRenderer()),
                hitEffect = Arena.Effect(Spark),
                waterEffect = Arena.Effect(Splash),
            };
            set?.Invoke(weapon);
            range.Weapon = gun.AddComponent(weapon);
            build?.Invoke(a, scene);
        });
        return range;
    }

    public void HoldFire(bool held) => Host.Input.Virtual.SetButton("Fire", held);

    public int Count(string name) => Arena.Count(name);

    /// <summary>A static box across the beam at distance <paramref name="z"/>.</summary>
    public static SceneObject Wall(Scene scene, string name, float z, string tag = null)
    {
        var wall = scene.CreateObject(name);
        if (tag != null) wall.Tag = tag;
        wall.Transform.Position = new Vector3(0, 0, z);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 0.5f) });
        return wall;
    }

    /// <summary>A static destroyable block across the beam.</summary>
    public static Destroyable Block(Scene scene, string name, float z, int health = 100)
    {
        var block = Wall(scene, name, z);
        return block.AddComponent(new Destroyable { health = health });
    }
}
