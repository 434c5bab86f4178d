namespace Driftfire.Runtime;

public enum LightKind { Directional, Point }

/// <summary>
/// A light. The first directional light in the scene is the sun: it lights everything along
/// its object's forward direction and, with <see cref="Shadows"/>, casts the scene's shadows.
/// Point lights add a soft glow around their object within <see cref="Range"/>.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    public bool Shadows = true;

    protected internal override void OnEnterWorld() => Runtime.Rendering.Add(this);
    protected internal override void OnLeaveWorld() => Runtime.Rendering.Remove(this);
}
