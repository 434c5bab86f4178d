using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// A horizontal slider from <see cref="Min"/> to <see cref="Max"/>. The value is kept in range
/// (and whole when <see cref="WholeNumbers"/>); changing it runs <see cref="Changed"/> with the
/// new value. Dragging sets it from the pointer; left and right step it by a tenth of the range.
/// </summary>
public sealed class SliderWidget : Widget
{
    private float value;

    public float Min;
    public float Max = 1f;
    public bool WholeNumbers;
    public Color FillColor = new(0.3f, 0.7f, 1f);
    public Color HandleColor = Color.White;
    public WidgetEvent Changed = new();

    public override bool IsSelectable => true;

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            Changed.Invoke(v);
        }
    }

    /// <summary>Where the value sits between min and max, 0 to 1.</summary>
    public float NormalizedValue => Max > Min ? (value - Min) / (Max - Min) : 0f;

    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    private float Clamp(float v)
    {
        float lo = Math.Min(Min, Max), hi = Math.Max(Min, Max);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    internal override void PointerDown(Vector2 point) => PointerDrag(point);

    internal override void PointerDrag(Vector2 point)
    {
        var r = ScreenRect;
        if (r.Width <= 0) return;
        float t = Math.Clamp((point.X - r.X) / r.Width, 0f, 1f);
        Value = Min + (Max - Min) * t;
    }

    internal override void Click() { }

    internal override void Submit() { }

    internal override bool Adjust(int direction)
    {
        float step = WholeNumbers ? 1f : (Max - Min) * 0.1f;
        Value += direction * step;
        return true;
    }

}
