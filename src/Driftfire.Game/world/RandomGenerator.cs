using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Scatters a fixed number of objects at random places high over the level, a few per second,
/// then stops for good. The objects are left asleep where they appear until something disturbs them.
/// </summary>
public sealed class RandomGenerator : Behaviour
{
    private const float Spread = 300f;
    private const float LowestDrop = 20f;
    private const float HighestDrop = 600f;

    public List<Template> randomObjects = new();
    /// <summary>Objects still to make.</summary>
    public int randomObjectCount = 15;

    protected override void OnBeforeFirstFrame() => CallLater(nameof(GenerateObject), Random.Range(0.1f, 2f));

    private void GenerateObject()
    {
        float x = Random.Range(-Spread, Spread);
        float y = Random.Range(LowestDrop, HighestDrop);
        float z = Random.Range(-Spread, Spread);
        var position = new Vector3(x, y, z);
        var rotation = Random.Rotation();
        // A single template is always made; a choice among several only while objects are still owed.
        if (randomObjects.Count == 1) Clone(randomObjects[0], position, rotation);
        else if (randomObjectCount >= 1) Clone(randomObjects[Random.Range(0, randomObjects.Count)], position, rotation);
        randomObjectCount--;
        if (randomObjectCount >= 1) CallLater(nameof(GenerateObject), Random.Range(0.1f, 0.2f));
    }
}
