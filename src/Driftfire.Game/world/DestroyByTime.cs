using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>Removes its object a fixed time after its first frame: hit effects, splashes, explosions.</summary>
public sealed class DestroyByTime : Behaviour
{
    public float destroyTime = 0.5f;

    protected override void OnBeforeFirstFrame() => Destroy(Object, destroyTime);
}
