using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>A straight beam between two world points, with a width and colour (the laser).</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] positions = new Vector3[2];

    public float Width = 0.1f;
    public Color Color = Color.Red;
    /// <summary>Whether the points are given in world space (true) or in the object's own frame.</summary>
    public bool UseWorldSpace = true;

    public int PositionCount => positions.Length;

    public void SetPosition(int index, Vector3 position) => positions[index] = position;
    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>The two ends in world space, as drawn.</summary>
    public Vector3 WorldPosition(int index) =>
        UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    protected internal override void OnEnterWorld() => Runtime.Rendering.Add(this);
    protected internal override void OnLeaveWorld() => Runtime.Rendering.Remove(this);
}
