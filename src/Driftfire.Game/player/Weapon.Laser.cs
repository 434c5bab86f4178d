using System.Collections;
using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The laser half of the weapon: while fire is held a beam runs from the muzzle to what it hits,
/// pushing (or pulling) every body it treats and waking, painting or cutting the first
/// destroyable object in its way.
/// </summary>
public sealed partial class Weapon
{
    private const float BeamLength = 2000f;
    // Layer 0 (default) and layer 3 (shootables), the same layers a ray shot sees.
    private const int BeamLayers = 9;
    private const float BeamEffectInterval = 0.1f;
    private const float BeamAmmoInterval = 0.3f;

    private readonly List<RayHit> beamHits = new();

    /// <summary>The beam routine, started by name; one step per frame for as long as fire stays held, paused or not.</summary>
    private IEnumerator FireLaser()
    {
        line.Enabled = true;
        var sound = Object.Get<AudioSource>();
        if (laserReset && !sound.IsPlaying)
        {
            sound.Play();
            laserReset = false;
        }
        bool firing = FireHeld();
        while (firing)
        {
            BeamStep();
            firing = FireHeld();
            yield return null;
        }
        CloseBeam();
    }

    private void BeamStep()
    {
        var forward = Transform.Forward;
        var origin = firePoint.Position + new Vector3(Random.Range(-0.01f, 0.01f), 0f, 0f);
        line.SetPosition(0, origin);
        int count = Physics.RaycastAll(origin, forward, BeamLength, BeamLayers, beamHits);

        float now = Time.GameTime;
        bool platformSeen = false;
        bool otherHit = false;
        bool splashPending = false;
        var splashPoint = Vector3.Zero;

        for (int i = 0; i < count; i++)
        {
            var hit = beamHits[i];
            var struck = hit.Object;
            line.SetPosition(1, hit.Point);
            bool isPlatform = struck.CompareTag("Platform");
            if (struck.CompareTag(GameTags.Water) && nextWaterHit < now)
            {
                if (waterEffect != null)
                {
                    splashPending = true;
                    splashPoint = hit.Point;
                }
                nextWaterHit = now + BeamEffectInterval;
            }
            // A push is for the next physics step; while the game stands still there is none, and
            // the pushes of every paused frame would land in the first step after as one huge shove.
            if (Time.TimeScale > 0f) hit.Body?.AddForceAtPosition(forward * laserForce, hit.Point);
            struck.Get<RandomAI>()?.AIUnitHit();
            struck.Get<BubbleWand>()?.ActivateBubbles();
            if (isPlatform) platformSeen = true;

            var destroyable = struck.Get<Destroyable>();
            if (destroyable != null)
            {
                TreatDestroyable(struck, destroyable);
                break;
            }

            struck.Get<Firework>()?.IgniteFuse();
            struck.Get<FireworkLauncher>()?.IgniteFuse();
            var shotHit = struck.Get<Shot>();
            if (shotHit != null && shotHit.destroyOnShotHit) shotHit.Detonate();
            if (nextVfxTime < now)
            {
                Clone(hitEffect, hit.Point, hitEffect.Prototype.Transform.Rotation);
                nextVfxTime = now + BeamEffectInterval;
            }
            otherHit = true;
        }

        if (!platformSeen && splashPending)
            Clone(waterEffect, splashPoint, waterEffect.Prototype.Transform.Rotation);
        // Nothing but a destroyable object (or nothing at all) in the way: the beam is drawn at full length.
        if (!otherHit) line.SetPosition(1, origin + forward * BeamLength);
        if (ammoCoolDown < now)
        {
            UpdateAmmo(-1);
            ammoCoolDown = now + BeamAmmoInterval;
        }
    }

    private void TreatDestroyable(SceneObject struck, Destroyable destroyable)
    {
        destroyable.WakeupRb(false);
        if (materialGun)
        {
            Paint(struck);
            foreach (var child in struck.Children) Paint(child);
        }
        else if (cuttingLaser)
        {
            float range = Vector3.Distance(struck.Transform.Position, Transform.Position);
            destroyable.TakeDamage(laserDamage, range, true);
        }
    }

    private void Paint(SceneObject target)
    {
        var renderer = target.Get<MeshRenderer>();
        if (renderer != null) renderer.Material = paintMaterial;
    }

    private void CloseBeam()
    {
        Object.Get<AudioSource>().Stop();
        laserReset = true;
        line.Enabled = false;
    }

    /// <summary>
    /// Ends a running beam as letting go of fire would: the line and the hum go, and the gun starts a
    /// fresh beam the next time it fires.
    /// </summary>
    public void EndBeam()
    {
        if (!IsRoutineRunning(BeamRoutine)) return;
        StopRoutine(BeamRoutine);
        CloseBeam();
    }

    /// <summary>
    /// Putting the weapon away (a switch, or a refill of this weapon) ends the beam routine; the beam is
    /// closed here too, so the gun starts a fresh beam when it is current again.
    /// </summary>
    protected override void OnLeaveWorld() => EndBeam();
}
