using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Releases ground creatures at its own place every five seconds while it is switched on and the
/// whole level holds fewer than twenty creatures tagged "Ant".
/// </summary>
public sealed class UnitGenerator : Behaviour
{
    public const string CountedTag = "Ant";
    public const int MaxUnits = 20;
    private const float FirstDelay = 1f;
    private const float Interval = 5f;

    public List<Template> aiUnits = new();
    public bool generator_active;

    protected override void OnBeforeFirstFrame() => CallRepeating(nameof(GenerateUnit), FirstDelay, Interval);

    private void GenerateUnit()
    {
        if (!generator_active) return;
        if (Scene.FindAllWithTag(CountedTag).Count >= MaxUnits) return;
        Clone(aiUnits[Random.Range(0, aiUnits.Count)], Transform.Position, Transform.Rotation);
    }
}
