using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// What water does to a firework or a battery: it is gone some seconds after it first goes in.
/// Going in it splashes at the surface, right above where it is; the next entry counts as
/// coming back out (it crosses the surface twice) and makes no splash, the one after splashes again.
/// </summary>
internal static class FireworkWater
{
    public const float DrownDelay = 5f;

    /// <summary>The trigger moment's part for water: nothing unless <paramref name="entered"/> is tagged as water.</summary>
    public static void Enter(Behaviour firework, SceneObject entered, Template waterEffect, ref bool underwater)
    {
        if (!entered.CompareTag(GameTags.Water)) return;
        if (waterEffect != null && !underwater)
        {
            var at = firework.Transform.Position;
            firework.Clone(waterEffect, new Vector3(at.X, entered.Transform.Position.Y, at.Z), waterEffect.Prototype.Transform.Rotation);
        }
        underwater = !underwater;
        firework.Destroy(firework.Object, DrownDelay);
    }
}
