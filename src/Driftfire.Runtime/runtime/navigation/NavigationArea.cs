using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// Level data for the navigation agents: the box (around its object's position) over which the
/// walkable grid is baked from the static colliders, and the size of the creatures that walk it.
/// A level without one bakes over all its static colliders with these defaults.
/// </summary>
public sealed class NavigationArea : Behaviour
{
    /// <summary>The baked box's full extents, centred on the object; zero takes the static colliders' bounds.</summary>
    public Vector3 Size;
    /// <summary>Edge of one grid cell in metres: smaller follows walls closer and costs more.</summary>
    public float CellSize = 0.5f;
    /// <summary>Cells nearer than this to a wall or a drop are left out, so walkers keep clear of edges.</summary>
    public float AgentRadius = 0.5f;
    /// <summary>Headroom a walker needs above the ground.</summary>
    public float AgentHeight = 1f;
    /// <summary>Steepest ground, in degrees, that counts as walkable.</summary>
    public float MaxSlope = 40f;
    /// <summary>Highest step between two neighbouring cells that a walker climbs.</summary>
    public float StepHeight = 0.4f;

    /// <summary>The level's ground is baked as soon as the scene runs, not when the first walker needs it.</summary>
    protected internal override void OnBeforeFirstFrame() => Runtime.Navigation.EnsureBaked();

    internal void Check()
    {
        Require(CellSize >= 0.05f && CellSize <= 10f, nameof(CellSize), "must be from 0.05 to 10");
        Require(AgentRadius >= 0f && float.IsFinite(AgentRadius), nameof(AgentRadius), "must be 0 or more");
        Require(AgentHeight > StepHeight, nameof(AgentHeight), "must be more than StepHeight");
        Require(MaxSlope > 0f && MaxSlope < 90f, nameof(MaxSlope), "must be between 0 and 90 degrees");
        Require(StepHeight >= 0f, nameof(StepHeight), "must be 0 or more");
        Require(Size.X >= 0f && Size.Y >= 0f && Size.Z >= 0f, nameof(Size), "must not be negative");
    }

    private void Require(bool holds, string field, string what)
    {
        if (!holds) throw new InvalidOperationException($"{Object?.Path} NavigationArea.{field} {what}");
    }
}
