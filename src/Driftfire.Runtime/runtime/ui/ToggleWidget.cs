namespace Driftfire.Runtime;

/// <summary>
/// An on/off box with a label. Changing <see cref="IsOn"/> (by a click or by code) runs
/// <see cref="Changed"/> with the new state; setting the state it already has does nothing.
/// </summary>
public sealed class ToggleWidget : Widget
{
    private bool isOn;

    public string Label = "";
    public float FontSize = 22f;
    public Color TextColor = Color.White;
    public Color CheckColor = new(0.35f, 0.85f, 0.45f);
    public WidgetEvent Changed = new();

    /// <summary>The box is the menus' slate unless the level data says otherwise, so every checkbox looks alike.</summary>
    public ToggleWidget() => Color = new Color(0.25f, 0.28f, 0.36f);

    public override bool IsSelectable => true;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            Changed.Invoke(value);
        }
    }

    /// <summary>Sets the state without running the change event (loading a scene).</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    internal override void Click() => IsOn = !IsOn;

}
