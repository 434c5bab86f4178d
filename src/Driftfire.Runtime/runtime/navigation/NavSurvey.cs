using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// What a bake found in each column of the grid: the heights of its walkable surfaces, lowest
/// first, with the box and the walker's sizes it was surveyed for. Kept after the bake, so that
/// when fixed geometry changes only the columns under it are surveyed again.
/// </summary>
internal sealed class NavSurvey
{
    public NavSurvey(NavigationArea settings, Vector3 min, Vector3 max, int width, int depth, bool fixedBox)
    {
        // The walker's sizes as they were: the level's area may change its fields later.
        Settings = new NavigationArea
        {
            CellSize = settings.CellSize, AgentRadius = settings.AgentRadius, AgentHeight = settings.AgentHeight,
            MaxSlope = settings.MaxSlope, StepHeight = settings.StepHeight,
        };
        (Min, Max, Width, Depth, FixedBox) = (min, max, width, depth, fixedBox);
        Heights = new float[width * depth][];
    }

    public NavigationArea Settings { get; }
    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public Vector2 Origin => new(Min.X, Min.Z);
    public int Width { get; }
    public int Depth { get; }
    /// <summary>Whether the level gave the box (else it is the static colliders' bounds, which a change may outgrow).</summary>
    public bool FixedBox { get; }
    public float[][] Heights { get; }
}
