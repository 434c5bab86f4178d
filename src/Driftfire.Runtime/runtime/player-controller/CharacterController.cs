using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// The first-person character controller: while enabled it keeps the player's body upright, by
/// levelling the object to its heading and locking its rigid body's rotation, so collisions never
/// tip the player over. Disabled, the body's own rotation lock is given back.
/// </summary>
public sealed class CharacterController : Component
{
    private bool bodyLockBefore;
    private RigidBody? lockedBody;

    protected internal override void OnEnterWorld()
    {
        var forward = Transform.Forward;
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() > 1e-8f)
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(level.X, level.Z));
        lockedBody = Object.Get<RigidBody>();
        if (lockedBody == null) return;
        bodyLockBefore = lockedBody.FreezeRotation;
        lockedBody.FreezeRotation = true;
        lockedBody.AngularVelocity = Vector3.Zero;
    }

    protected internal override void OnLeaveWorld()
    {
        if (lockedBody != null && lockedBody.Object == Object) lockedBody.FreezeRotation = bodyLockBefore;
        lockedBody = null;
    }

    protected internal override void OnCloned() => lockedBody = null;
}
