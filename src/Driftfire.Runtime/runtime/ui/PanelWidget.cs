namespace Driftfire.Runtime;

/// <summary>A filled rectangle that groups other widgets (a menu page, a dialog, a bar).</summary>
public sealed class PanelWidget : Widget
{
    /// <summary>Corner rounding, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness = 0.15f;
    public Color BorderColor = Color.Clear;
}
