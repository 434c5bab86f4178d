namespace Driftfire.Runtime;

/// <summary>
/// The look of the scene's surroundings: a sky gradient, the ambient light that fills shadows,
/// and distance fog that fades far objects into the horizon colour. One per scene; without one
/// the renderer uses these defaults.
/// </summary>
public sealed class Sky : Component
{
    public Color TopColor = new(0.25f, 0.48f, 0.85f);
    public Color HorizonColor = new(0.72f, 0.84f, 0.95f);
    public Color GroundColor = new(0.42f, 0.45f, 0.45f);
    public Color Ambient = new(0.38f, 0.42f, 0.5f);
    public Color FogColor = new(0.72f, 0.84f, 0.95f);
    /// <summary>Distance at which fog begins, and at which it hides everything.</summary>
    public float FogStart = 40f;
    public float FogEnd = 220f;
    /// <summary>How thickly stars are sown over the sky, 0 (none, a daytime sky) to 1.</summary>
    public float Stars;
    /// <summary>The glow of drifting nebula clouds over the sky; black shows none.</summary>
    public Color NebulaColor = Color.Black;
    /// <summary>
    /// How strongly bright things glow, 0 (not at all) to 1. A night level glows fully; a daylight
    /// level keeps it low, or its bright sky and sunlit stone would glow all over.
    /// </summary>
    public float Glow = 1f;

    protected internal override void OnEnterWorld() => Runtime.Rendering.Add(this);
    protected internal override void OnLeaveWorld() => Runtime.Rendering.Remove(this);
}
