using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A stand that puts on a show by itself: it keeps a battery standing on it and lights it every
/// <see cref="interval"/> seconds, the first time <see cref="firstDelay"/> after the level starts.
/// When its battery has gone (its volley ended in the finale, or the player set it off first) the
/// next turn puts a fresh one in its place, and the turn after lights it. Stands with different
/// timings keep the sky busy between the player's own fireworks.
/// </summary>
public sealed class BatteryStand : Behaviour
{
    public Template battery;
    /// <summary>Where the battery stands, from the stand's own position.</summary>
    public Vector3 offset = new(0f, 0.65f, 0f);
    public float firstDelay = 15f;
    public float interval = 30f;
    private SceneObject standing;

    /// <summary>The battery on the stand now; gone between its finale and the turn that restocks it.</summary>
    public SceneObject Standing => standing;

    protected override void OnBeforeFirstFrame()
    {
        Restock();
        CallRepeating(nameof(TakeTurn), firstDelay, MathF.Max(interval, 1f));
    }

    private void TakeTurn()
    {
        if (standing.Exists() && standing.Get<FireworkLauncher>() is { } launcher) launcher.IgniteFuse();
        else Restock();
    }

    private void Restock()
    {
        standing = Clone(battery, Transform.Position + offset, Transform.Rotation);
        // Asked about turn after turn: it must read as gone for good once it is destroyed.
        standing.KeepIdentity();
    }
}
