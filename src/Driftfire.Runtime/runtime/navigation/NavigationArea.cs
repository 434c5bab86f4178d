using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// Level data for the navigation agents: the box (around its object's position) over which the
/// walkable grid is baked from the static colliders, and the size of the creatures that walk it.
/// A level without one bakes over all its static colliders with these defaults.
/// </summary>
public sealed class NavigationArea : Behaviour, ICheckedFields
{
    /// <summary>The baked box's full extents, centred on the object; zero takes the static colliders' bounds.</summary>
    [ValueRange(0, 100_000)]
    public Vector3 Size;
    /// <summary>Edge of one grid cell in metres: smaller follows walls closer and costs more.</summary>
    [ValueRange(0.05, 10)]
    public float CellSize = 0.5f;
    /// <summary>Cells nearer than this to a wall or a drop are left out, so walkers keep clear of edges.</summary>
    [ValueRange(0, 1000)]
    public float AgentRadius = 0.5f;
    /// <summary>Headroom a walker needs above the ground; more than <see cref="StepHeight"/>.</summary>
    [ValueRange(0, 1000)]
    public float AgentHeight = 1f;
    /// <summary>Steepest ground, in degrees, that counts as walkable.</summary>
    [ValueRange(0, 90, EndsExcluded = true)]
    public float MaxSlope = 40f;
    /// <summary>Highest step between two neighbouring cells that a walker climbs.</summary>
    [ValueRange(0, 1000)]
    public float StepHeight = 0.4f;

    /// <summary>The level's ground is baked as soon as the scene runs, not when the first walker needs it.</summary>
    protected internal override void OnBeforeFirstFrame() => Runtime.Navigation.EnsureBaked();

    public (string field, string problem)? FieldProblem()
    {
        string Text(float x) => x.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!(AgentHeight > StepHeight))
            return (nameof(AgentHeight), $"{Text(AgentHeight)} must be more than StepHeight ({Text(StepHeight)}), or a walker could climb onto ground it has no room to stand on");
        if (Size != Vector3.Zero && CellSize > 0f && NavGridBaker.Columns(Size.X, Size.Z, CellSize) is var (width, depth) && (long)width * depth > NavGridBaker.MaxColumns)
            return (nameof(Size), $"makes a grid of {width} x {depth} cells at CellSize {Text(CellSize)}, more than {NavGridBaker.MaxColumns}: shrink Size or raise CellSize");
        return null;
    }

    /// <summary>The values the bake relies on, also for an area made in code rather than read from a level.</summary>
    internal void Check()
    {
        if ((ValueRangeAttribute.FirstProblem(this) ?? FieldProblem()) is var (field, problem))
            throw new InvalidOperationException($"{Object?.Path} NavigationArea.{field} {problem}");
    }
}
