using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// A push button with a label; a click, tap or submit runs <see cref="Clicked"/>. An on-screen
/// control names a virtual input button in <see cref="HoldsVirtualButton"/>: that button is held
/// for as long as the pointer stays down on it (the touch player's fire button).
/// </summary>
public sealed class ButtonWidget : Widget
{
    public string Label = "";
    public float FontSize = 24f;
    public Color TextColor = Color.White;
    /// <summary>
    /// A ring round the button; clear for none. An on-screen control over the level takes a dark
    /// see-through fill with a bright ring, which reads on any ground, and takes on some of the ring's
    /// colour while held.
    /// </summary>
    public Color BorderColor = Color.Clear;
    public WidgetEvent Clicked = new();
    public string HoldsVirtualButton = "";

    public override bool IsSelectable => true;

    internal override void Click() => Clicked.Invoke();

    internal override void PointerDown(Vector2 point) => HoldVirtual(true);

    internal override void PointerUp() => HoldVirtual(false);

    // A control hidden or removed while held must not leave its button stuck down.
    protected internal override void OnLeaveWorld()
    {
        base.OnLeaveWorld();
        HoldVirtual(false);
    }

    private void HoldVirtual(bool held)
    {
        if (!string.IsNullOrEmpty(HoldsVirtualButton)) Runtime?.Input.Virtual.SetButton(HoldsVirtualButton, held);
    }

}
