using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A flying creature that drifts from one random point to the next inside a box around where it
/// started. The first hit by a shot, ray or beam ends its flight: it stops, takes on its dead
/// material, falls, is struck off its generator's table, and three seconds later its destroyable
/// starts taking hits, so that further shots destroy it for points.
/// </summary>
public sealed class RandomAI : Behaviour
{
    private const float DestroyableDelay = 3f;

    /// <summary>The drone generator that made this creature; set by it right after cloning.</summary>
    public SceneObject creator;
    /// <summary>The renderer that shows the creature is hit.</summary>
    public MeshRenderer colorMesh;
    public Material deadMaterial;
    public float speed = 10f;
    /// <summary>Upper bounds, per axis, of a target point's offset from the start point.</summary>
    public Vector3 maxDistances;
    public Vector3 minDistances;
    private Vector3 targetPoint;
    private Vector3 startPoint;

    /// <summary>True once the creature has been hit; there is no way back.</summary>
    public bool disabled { get; private set; }

    protected override void OnBeforeFirstFrame()
    {
        startPoint = Transform.Position;
        PickRandomPoint();
    }

    protected override void OnFrame()
    {
        if (disabled) return;
        var position = Transform.Position;
        var toTarget = targetPoint - position;
        float step = speed * Time.FrameTime;
        float distance = toTarget.Length();
        Transform.Position = distance <= step ? targetPoint : position + toTarget / distance * step;
    }

    protected override void OnCollisionBegan(Collision collision) => TakeShotContact(collision.Other);

    protected override void OnTriggerEntered(Collider other) => TakeShotContact(other.Owner);

    /// <summary>The creature is hit: every call applies the whole hit again.</summary>
    public void AIUnitHit()
    {
        disabled = true;
        var body = Object.Get<RigidBody>();
        body.UseGravity = true;
        // A drone that hovered still may have dozed off in the physics world; it must drop now.
        body.WakeUp();
        colorMesh.Material = deadMaterial;
        // A creature placed in the level by hand has no generator whose table it could leave.
        if (creator != null) creator.Get<DroneGenerator>().DroneDestroyed(Object);
        CallLater(nameof(SetColliderActive), DestroyableDelay);
    }

    // The next point is chosen for the creature's whole life, also after it was hit.
    private void PickRandomPoint()
    {
        float x = Random.Range(minDistances.X, maxDistances.X);
        float y = Random.Range(minDistances.Y, maxDistances.Y);
        float z = Random.Range(minDistances.Z, maxDistances.Z);
        targetPoint = startPoint + new Vector3(x, y, z);
        CallLater(nameof(PickRandomPoint), Random.Range(1f, 2f));
    }

    private void SetColliderActive() => Object.Get<Destroyable>().active = true;

    private void TakeShotContact(SceneObject other)
    {
        var shot = other.Get<Shot>();
        if (shot == null) return;
        if (!shot.shotImmunete)
        {
            shot.shotHealth--;
            if (shot.shotHealth == 0) shot.Detonate();
        }
        AIUnitHit();
    }
}
