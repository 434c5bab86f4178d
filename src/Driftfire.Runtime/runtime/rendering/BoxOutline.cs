using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// The twelve edges of its object's box (the unit cube of its own frame, as a box mesh fills it),
/// drawn as thin glowing lines: a zone reads by its edges where a see-through fill alone looks
/// like a pane of fog hanging in the air.
/// </summary>
public sealed class BoxOutline : Component
{
    public const int EdgeCount = 12;

    /// <summary>Line width in world units, whatever the box's size.</summary>
    public float Width = 0.06f;
    /// <summary>Added to what lies behind: the alpha sets how strongly.</summary>
    public Color Color = new(0.55f, 0.9f, 1f, 0.6f);

    // Corner i of the unit cube has x from bit 0, y from bit 1, z from bit 2; each edge joins two
    // corners that differ in one bit.
    private static readonly (int a, int b)[] Edges =
    {
        (0, 1), (2, 3), (4, 5), (6, 7),
        (0, 2), (1, 3), (4, 6), (5, 7),
        (0, 4), (1, 5), (2, 6), (3, 7),
    };

    /// <summary>The world-space ends of edge <paramref name="index"/> (0 to 11) as the box stands now.</summary>
    public (Vector3 from, Vector3 to) WorldEdge(int index)
    {
        var (a, b) = Edges[index];
        return (Transform.TransformPoint(Corner(a)), Transform.TransformPoint(Corner(b)));
    }

    private static Vector3 Corner(int i) => new((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);

    protected internal override void OnEnterWorld() => Runtime.Rendering.Add(this);
    protected internal override void OnLeaveWorld() => Runtime.Rendering.Remove(this);
}
