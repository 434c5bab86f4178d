using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>A push button with a label; a click, tap or submit runs <see cref="Clicked"/>.</summary>
public sealed class ButtonWidget : Widget
{
    public string Label = "";
    public float FontSize = 24f;
    public Color TextColor = Color.White;
    public WidgetEvent Clicked = new();

    public override bool IsSelectable => true;

    internal override void Click() => Clicked.Invoke();

    protected internal override void OnCloned() => Clicked = CopyEvent(Clicked);
}
