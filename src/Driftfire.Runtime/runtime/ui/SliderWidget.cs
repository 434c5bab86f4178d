using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// A horizontal slider from <see cref="Min"/> to <see cref="Max"/>. The value is kept in range
/// (and whole when <see cref="WholeNumbers"/>); changing it runs <see cref="Changed"/> with the
/// new value. Dragging sets it from the pointer; left and right step it by <see cref="KeyStep"/>.
/// The handle travels between points half the slider's height in from its ends, so at either end
/// it stays on the slider and covers nothing beside it.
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
    /// <summary>How far one press of left or right moves the value; 0 for a tenth of the range (1 with whole numbers).</summary>
    public float KeyStep;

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

    /// <summary>The handle's centre on the screen for the current value.</summary>
    public Vector2 HandleCentre
    {
        get
        {
            var (from, to) = HandleTravel(ScreenRect);
            var r = ScreenRect;
            return new Vector2(from + (to - from) * NormalizedValue, r.Y + r.Height / 2f);
        }
    }

    /// <summary>The left and right end of the handle's path in a slider's rectangle.</summary>
    public static (float from, float to) HandleTravel(Rect r)
    {
        float inset = Math.Min(r.Height / 2f, r.Width / 2f);
        return (r.X + inset, r.XMax - inset);
    }

    internal override void PointerDown(Vector2 point) => PointerDrag(point);

    internal override void PointerDrag(Vector2 point)
    {
        var (from, to) = HandleTravel(ScreenRect);
        if (to - from <= 0) return;
        float t = Math.Clamp((point.X - from) / (to - from), 0f, 1f);
        Value = Min + (Max - Min) * t;
    }

    internal override void Click() { }

    internal override void Submit() { }

    internal override bool Adjust(int direction)
    {
        float step = KeyStep > 0 ? KeyStep : WholeNumbers ? 1f : (Max - Min) * 0.1f;
        Value += direction * step;
        return true;
    }

}
