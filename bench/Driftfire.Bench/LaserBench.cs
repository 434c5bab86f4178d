using System.Numerics;
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// Beam and well costs per frame: a cutting beam held on through a row of 200 boxes to a block
/// at the far end (every box treated every frame), and 1,000 crates inside a black hole and inside
/// a gravity field, with and without a pull, against the same crates with no well at all.
/// </summary>
public static class LaserBench
{
    public static void Run()
    {
        Measure.Report("laser: beam held through 200 boxes", Measure.PerCall(BeamThroughRow(), 100, 600));
        Measure.Report("wells: 1k crates, no well", Measure.PerCall(CratesIn(null), 100, 400));
        // With no pull the figures are the wells' own work: the query, the gravity switch and the wake-up.
        Measure.Report("wells: 1k crates in a black hole, no pull", Measure.PerCall(CratesIn(s => BlackHoleAt(s, 0f)), 100, 400));
        Measure.Report("wells: 1k crates in a gravity field, no pull", Measure.PerCall(CratesIn(s => FieldAt(s, 0f)), 100, 400));
        // Pulling, they pack the crates together: the engine's contacts then dominate.
        Measure.Report("wells: 1k crates drawn into a black hole", Measure.PerCall(CratesIn(s => BlackHoleAt(s, 10f)), 100, 400));
        Measure.Report("wells: 1k crates drawn into a gravity field", Measure.PerCall(CratesIn(s => FieldAt(s, 1000f)), 100, 400));
    }

    private static Action BeamThroughRow()
    {
        var host = new HeadlessHost();
        host.Load("Row", scene =>
        {
            var player = scene.CreateObject("Player");
            player.Tag = "Player";
            player.AddComponent(new ConfiguredJoystick());
            BenchHud.Add(scene);
            for (int i = 0; i < 200; i++)
            {
                var box = scene.CreateObject("Box " + i);
                box.Transform.Position = new Vector3(0, 0, 3 + i * 2f);
                box.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 0.5f) });
            }
            var block = scene.CreateObject("Block");
            block.Transform.Position = new Vector3(0, 0, 410);
            block.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
            block.AddComponent(new Destroyable { health = int.MaxValue });
            var effect = new SceneObject("Spark");
            effect.AddComponent(new DestroyByTime { destroyTime = 0.1f });
            var gun = scene.CreateObject("Laser", player);
            gun.AddComponent(new AudioSource());
            gun.AddComponent(new Weapon
            {
                isLaser = true,
                cuttingLaser = true,
                laserDamage = 0,
                weaponInfAmmo = true,
                firePoint = gun.Transform,
                parent = player,
                line = gun.AddComponent(new LineRenderer()),
                hitEffect = new Template("Spark", effect),
            });
        });
        host.Input.Virtual.SetButton("Fire", true);
        return () => host.Step();
    }

    private static void BlackHoleAt(Scene scene, float pull) =>
        scene.CreateObject("Hole").AddComponent(new BlackHole { pullRadius = 40f, destroyTime = 1e9f, pullForce = pull });

    private static void FieldAt(Scene scene, float pull)
    {
        var field = scene.CreateObject("Field");
        field.Transform.LocalScale = new Vector3(1, 40, 40);
        field.AddComponent(new ArtificialGravity { axis = 2, pullForce = pull });
    }

    /// <summary>A 10 × 10 × 10 block of crates a little apart in a world without gravity, and the well, if any, at its centre.</summary>
    private static Action CratesIn(Action<Scene> well)
    {
        var host = new HeadlessHost();
        host.Runtime.Physics.Gravity = Vector3.Zero;
        host.Load("Crates", scene =>
        {
            scene.CreateObject("Player").Tag = "Player";
            for (int i = 0; i < 1000; i++)
            {
                var crate = scene.CreateObject("Crate " + i);
                crate.Transform.Position = new Vector3(i % 10 * 1.5f - 7f, i / 10 % 10 * 1.5f - 7f, i / 100 * 1.5f - 7f);
                crate.AddComponent(new RigidBody { Drag = 2f });
                crate.AddComponent(new BoxCollider { Size = Vector3.One });
                crate.AddComponent(new Destroyable { sleeping = false });
            }
            well?.Invoke(scene);
        });
        return () => host.Step();
    }
}
