using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>Spins its object steadily about its own up axis: hole rims, pickups, signs.</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float speed;

    protected override void OnFrame()
    {
        float radians = speed * Time.FrameTime * (MathF.PI / 180f);
        Transform.Turn(Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians));
    }
}
