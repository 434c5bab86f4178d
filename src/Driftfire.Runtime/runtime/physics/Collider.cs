using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>A collision shape of a scene object. A trigger reports entries and has no physical response.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public Vector3 Center;
}
