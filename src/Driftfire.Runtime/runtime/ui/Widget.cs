using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// An anchored rectangle on the screen canvas. Its anchors pick a region of the parent's
/// rectangle (the parent widget, or the whole screen): equal anchors pin the widget to one point,
/// spread anchors stretch it with the parent. <see cref="Position"/> moves its pivot from the
/// anchor point and <see cref="Size"/> adds to the anchored region, both in reference pixels
/// scaled with the canvas. The object's local scale scales the rectangle about its pivot.
/// Screen points are pixels from the bottom-left, y up. Showing or hiding is the object's
/// SetActive.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 Size = new(100f, 30f);
    public Color Color = Color.White;
    /// <summary>Whether pointer, keyboard and gamepad can use it (only buttons, toggles, sliders and dropdowns react).</summary>
    public bool Interactable = true;
    /// <summary>
    /// Whether keyboard and gamepad focus can land on it. In-play controls (the HUD's pause and
    /// touch buttons) turn it off: the arrow keys fly the player there and must not walk onto them.
    /// </summary>
    public bool Navigable = true;

    /// <summary>Whether this kind of widget takes clicks and focus.</summary>
    public virtual bool IsSelectable => false;

    /// <summary>Set by the canvas system while the pointer is over it, and while it is held down.</summary>
    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }
    public bool Focused { get; internal set; }

    /// <summary>The canvas this widget is drawn on: the nearest one on itself or an ancestor.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = Object; o != null; o = o.Parent)
            {
                var c = o.Get<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The rectangle on the screen in pixels from the bottom-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            float scale = canvas?.ScaleFactor ?? 1f;
            var parent = ParentRect(canvas);
            var (x, y, w, h) = Layout(parent, scale);
            var s = Transform.LocalScale;
            float px = x + Pivot.X * w, py = y + Pivot.Y * h;
            return new Rect(px - Pivot.X * w * s.X, py - Pivot.Y * h * s.Y, w * s.X, h * s.Y);
        }
    }

    /// <summary>The pivot as a screen point; setting it moves the widget there.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var canvas = Canvas;
            var (x, y, w, h) = Layout(ParentRect(canvas), canvas?.ScaleFactor ?? 1f);
            return new Vector2(x + Pivot.X * w, y + Pivot.Y * h);
        }
        set
        {
            float scale = Canvas?.ScaleFactor ?? 1f;
            var offset = (value - ScreenPosition) / (scale <= 0 ? 1f : scale);
            Position += offset;
        }
    }

    private (float x, float y, float w, float h) Layout(Rect parent, float scale)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + Size.X * scale;
        float h = ay1 - ay0 + Size.Y * scale;
        float pivotX = ax0 + (ax1 - ax0) * Pivot.X + Position.X * scale;
        float pivotY = ay0 + (ay1 - ay0) * Pivot.Y + Position.Y * scale;
        return (pivotX - Pivot.X * w, pivotY - Pivot.Y * h, w, h);
    }

    private Rect ParentRect(Canvas? canvas)
    {
        if (canvas != null && canvas.Object == Object) return canvas.ScreenRect;
        var parentWidget = Object.Parent?.Get<Widget>();
        if (parentWidget != null) return parentWidget.ScreenRect;
        return canvas?.ScreenRect ?? new Rect(0, 0, Runtime?.Screen.Width ?? 0, Runtime?.Screen.Height ?? 0);
    }

    /// <summary>Sets anchors that stretch over the parent's region from min to max (0..1), with no extra size.</summary>
    public void Stretch(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        Size = Vector2.Zero;
        Position = Vector2.Zero;
    }

    // ---- what the canvas system tells a selectable widget ----

    /// <summary>The pointer went down on it at this screen point.</summary>
    internal virtual void PointerDown(Vector2 point) { }

    /// <summary>The pointer moved while held after going down on it.</summary>
    internal virtual void PointerDrag(Vector2 point) { }

    /// <summary>The pointer that went down on it was released, over it or not.</summary>
    internal virtual void PointerUp() { }

    /// <summary>The pointer was released over it after going down on it.</summary>
    internal virtual void Click() { }

    /// <summary>Submit (Enter, gamepad A) while it has focus.</summary>
    internal virtual void Submit() => Click();

    /// <summary>Left or right (-1, +1) while it has focus; true when the widget used it.</summary>
    internal virtual bool Adjust(int direction) => false;
}
