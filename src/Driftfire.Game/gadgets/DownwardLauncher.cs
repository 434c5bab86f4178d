using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Rains objects on the level: once a second it drops a random one of its templates at a random
/// spot of the square from -200 to 200 in world x and z, at its own height, moving down along the
/// object's own up axis with a random sideways spread.
/// </summary>
public sealed class DownwardLauncher : Behaviour
{
    private const float Interval = 1f;
    private const float HalfSquare = 200f;
    private const float Spread = 15f;
    private const float SlowestDrop = 10f;
    private const float FastestDrop = 15f;

    /// <summary>What it drops; each needs a rigid body.</summary>
    public List<Template> downwardObjects = new();

    protected override void OnBeforeFirstFrame() => CallRepeating(nameof(SendDownward), Interval, Interval);

    private void SendDownward()
    {
        if (downwardObjects.Count == 0)
        {
            // One clear report, not one a second: with nothing to drop the launcher stops for good.
            CancelCall(nameof(SendDownward));
            Log.Error($"{Object.Path}: DownwardLauncher has no downwardObjects to drop; it stops");
            return;
        }
        var template = downwardObjects[Random.Range(0, downwardObjects.Count)];
        float x = Random.Range(-HalfSquare, HalfSquare);
        float y = Transform.Position.Y;
        float z = Random.Range(-HalfSquare, HalfSquare);
        var dropped = Clone(template, new Vector3(x, y, z), template.Prototype.Transform.Rotation);
        float forward = Random.Range(-Spread, Spread);
        float up = Random.Range(-FastestDrop, -SlowestDrop);
        float right = Random.Range(-Spread, Spread);
        var t = dropped.Transform;
        dropped.Get<RigidBody>().Velocity = t.Forward * forward + t.Up * up + t.Right * right;
    }
}
