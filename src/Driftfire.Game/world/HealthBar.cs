using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Shows a fraction from 0 to 1 by scaling a fill widget horizontally. The fill's pivot, set in the
/// level data, decides which side it shrinks towards.
/// </summary>
public sealed class HealthBar : Behaviour
{
    public Widget colorScale;

    public void UpdateBar(float scaler)
    {
        var scale = colorScale.Transform.LocalScale;
        colorScale.Transform.LocalScale = new Vector3(Math.Clamp(scaler, 0f, 1f), scale.Y, scale.Z);
    }
}
