using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>What an explosion template carries: the damage it stands for, kept for the designer.</summary>
public sealed class Explosion : Behaviour
{
    public float damage = 10f;
}
