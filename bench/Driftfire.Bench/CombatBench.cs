/*
 * Builds two headless levels and times their frames. Each builder loads its scene into a host of
 * its own and returns a closure that steps that host once. Run passes the closure to
 * Measure.PerCall, so the building is over before any timing starts, and the two cases share no
 * state.
 */
using System.Numerics;
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// Combat costs per frame: a level of 5,000 sleeping destroyable crates (each held asleep every
/// frame, with the HUD's cleared-level check), and a ray gun firing every frame through a row of
/// 200 boxes (every hit treated, each leaving a short-lived effect).
/// </summary>
public static class CombatBench
{
    public static void Run()
    {
        Measure.Report("combat: 5k sleeping destroyables + HUD", Measure.PerCall(SleepingLevel(), 100, 600));
        Measure.Report("combat: one ray per frame through 200 boxes", Measure.PerCall(RayThroughRow(), 100, 600));
    }

    private static Action SleepingLevel()
    {
        var host = new HeadlessHost();
        host.Load("Crates", scene =>
        {
            // An otherwise empty object carries the Player tag, so a lookup by that tag finds
            // something in this level.
            scene.CreateObject("Player").Tag = "Player";
            BenchHud.Add(scene);
            for (int i = 0; i < 5000; i++)
            {
                var crate = scene.CreateObject("Crate " + i);
                // Rows of 100 along x, ten layers high, five slabs deep, all by integer division.
                // Crate 1234 sits at x 68, y 2.5, z 2. Unit boxes one apart in y touch their
                // neighbours above and below, and the lowest layer's underside is at y 0.
                crate.Transform.Position = new Vector3(i % 100 * 2f, 0.5f + i / 100 % 10, i / 1000 * 2f);
                crate.AddComponent(new RigidBody());
                crate.AddComponent(new BoxCollider { Size = Vector3.One });
                crate.AddComponent(new Destroyable());
            }
        });
        return () => host.Step();
    }

    private static Action RayThroughRow()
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
                // Centres run from z 3 to z 401 on one line, with 1.5 between the 0.5 deep boxes,
                // so one straight ray along z can meet all 200.
                box.Transform.Position = new Vector3(0, 0, 3 + i * 2f);
                box.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 0.5f) });
            }
            // The prototypes are made with new SceneObject rather than scene.CreateObject and
            // reach the weapon only inside a Template. The short destroyTime keeps the effects of
            // 200 hits a frame from piling up over the run.
            var effect = new SceneObject("Spark");
            effect.AddComponent(new DestroyByTime { destroyTime = 0.1f });
            var shotPrototype = new SceneObject("Bullet");
            var flash = new SceneObject("Flash");
            flash.AddComponent(new DestroyByTime { destroyTime = 0.1f });
            shotPrototype.AddComponent(new Shot { hitEffect = new Template("Flash", flash) });
            var gun = scene.CreateObject("Gun", player);
            gun.AddComponent(new AudioSource());
            gun.AddComponent(new Weapon
            {
                isRaycastGun = true,
                rateOfFire = 0f,
                weaponInfAmmo = true,
                firePoint = gun.Transform,
                parent = player,
                shot = new Template("Bullet", shotPrototype),
                hitEffect = new Template("Spark", effect),
            });
        });
        // Pressed once after loading and not released, so the trigger is down in every step the
        // closure makes.
        host.Input.SetButton("Fire", true);
        return () => host.Step();
    }
}
