using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A gravity field: every body inside its box is drawn along one world axis towards the plane
/// through the field, gets its gravity back and is woken.
/// </summary>
public sealed class ArtificialGravity : Behaviour
{
    // The field always reaches this far along world x, whatever its own scale.
    private const float HalfWidthX = 30f;

    public float pullRadius = 10f;
    public float pullForce = 1000f;
    /// <summary>0 pulls along world x, 1 along world z, anything else along world y.</summary>
    public int axis;

    private readonly List<Collider> inField = new();

    protected override void OnPhysicsStep()
    {
        var centre = Transform.Position;
        var scale = Transform.LocalScale;
        int count = Physics.OverlapBox(centre, new Vector3(HalfWidthX, scale.Y, scale.Z), PhysicsWorld.AllLayers, inField);
        for (int i = 0; i < count; i++)
        {
            var collider = inField[i];
            // Each collider of a body pulls it once: a body of several parts is drawn harder.
            var obj = collider.Owner;
            var body = obj.Get<RigidBody>();
            if (body == null || obj.Get<Player3D>() != null) continue;
            // Aimed from the collider the target was taken from, so a part set off from its body's
            // origin still draws the body along the field's axis only.
            var from = collider.Transform.Position;
            GravityPull.Apply(body, from, TargetFor(from, centre), pullForce, Time.FixedStep);
            body.UseGravity = true;
            obj.Get<Destroyable>()?.WakeupRb(false);
        }
    }

    private Vector3 TargetFor(Vector3 position, Vector3 centre) => axis switch
    {
        0 => position with { X = centre.X },
        1 => position with { Z = centre.Z },
        _ => position with { Y = centre.Y },
    };
}
