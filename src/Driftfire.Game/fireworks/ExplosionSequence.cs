using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A burst of bursts: from the moment it comes into the scene it clones one of its templates at a
/// random point around itself, a few tenths of a second apart, <see cref="numberOfExplosions"/> + 1
/// times in all, and is gone after the last.
/// </summary>
public sealed class ExplosionSequence : Behaviour
{
    public List<Template> fireWorks = new();
    /// <summary>Bursts after the first: the default 5 makes six.</summary>
    public int numberOfExplosions = 5;
    public float minTime = 0.2f;
    public float maxTime = 0.3f;
    public float minOffset = -3f;
    public float maxOffset = 3f;
    private int totalExplosions;

    /// <summary>Bursts made so far.</summary>
    public int BurstsMade => totalExplosions;

    protected override void OnBeforeFirstFrame() => ExplodeFirework();

    private void ExplodeFirework()
    {
        float x = Random.Range(minOffset, maxOffset);
        float y = Random.Range(minOffset, maxOffset);
        float z = Random.Range(minOffset, maxOffset);
        if (fireWorks.Count == 0) throw new InvalidOperationException("the sequence has no fireWorks to burst");
        var template = fireWorks[Random.Range(0, fireWorks.Count)];
        Clone(template, Transform.Position + new Vector3(x, y, z), Transform.Rotation);
        // At or past the count, so a negative count still ends after its first burst instead of never.
        if (totalExplosions >= numberOfExplosions) Destroy(Object);
        totalExplosions++;
        CallLater(nameof(ExplodeFirework), Random.Range(minTime, maxTime));
    }
}
