namespace Driftfire.Runtime;

/// <summary>
/// Level data for the layer table: while its object is in the world, colliders on
/// <see cref="Layer"/> meet only colliders on the layers in <see cref="Meets"/> (a barrier that
/// holds the player and lets shots and loose objects through). Leaving the world gives the layer
/// back the table it had, so a level's rules never carry over to the next one.
/// </summary>
public sealed class LayerCollisions : Component, ICheckedFields
{
    [ValueRange(0, 31)]
    public int Layer;
    /// <summary>The layers whose colliders still meet this layer's; none (or ~) keeps it apart from everything.</summary>
    public int[] Meets = Array.Empty<int>();

    private bool[]? before;
    private int ruledLayer;

    protected internal override void OnEnterWorld()
    {
        var physics = Runtime.Physics;
        var meets = Meets ?? Array.Empty<int>();
        ruledLayer = Layer;
        before = new bool[32];
        for (int other = 0; other < 32; other++)
        {
            before[other] = physics.GetLayerCollision(Layer, other);
            physics.SetLayerCollision(Layer, other, Array.IndexOf(meets, other) >= 0);
        }
    }

    protected internal override void OnLeaveWorld()
    {
        if (before == null) return;
        for (int other = 0; other < 32; other++) Runtime.Physics.SetLayerCollision(ruledLayer, other, before[other]);
        before = null;
    }

    protected internal override void OnCloned() => before = null;

    public (string field, string problem)? FieldProblem()
    {
        foreach (int layer in Meets ?? Array.Empty<int>())
            if (layer is < 0 or > 31) return (nameof(Meets), $"layer {layer} is out of range: layers are 0 to 31");
        return null;
    }
}
