using System.Numerics;

namespace Driftfire.Runtime;

public enum NavigationMove { None, Up, Down, Left, Right, Submit }

/// <summary>
/// The screen canvases and how players use their widgets: one pointer (mouse or first finger)
/// that clicks, taps and drags, and a focus that keyboard and gamepad move between selectable
/// widgets. The backend feeds it at the start of each frame; change events run right then.
/// Screen points are pixels from the bottom-left.
/// </summary>
public sealed class CanvasSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Widget> paintOrder = new();
    private Widget? pressed;
    private bool pointerWasDown;
    private DropdownWidget? openDropdown;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The widget keyboard and gamepad act on; null until navigation picks one.</summary>
    public Widget? Focused { get; private set; }

    /// <summary>
    /// Set while a screen waits for the player to press a key or button to bind: the pointer and
    /// the keyboard and gamepad moves then reach no widget, so the press binds and does nothing else.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>
    /// A card or dialog drawn over everything else: while it shows, the pointer and the focus reach
    /// only the widgets under it, so a press meant for it cannot land on a button behind it.
    /// </summary>
    public SceneObject? Modal { get; set; }

    private bool Reachable(Widget w)
    {
        var modal = Modal;
        if (modal == null || !modal.IsAlive || !modal.ActiveInHierarchy) return true;
        return IsUnder(w.Object, modal);
    }

    /// <summary>Whether the pointer is over a selectable widget or an open list (the game should not fire then).</summary>
    public bool PointerOverWidget { get; private set; }

    internal void Add(Canvas c) => canvases.Add(c);

    internal void Remove(Canvas c)
    {
        canvases.Remove(c);
        if (Focused != null && Focused.Canvas == c) SetFocus(null);
    }

    /// <summary>Every visible widget of every canvas, in drawing order (later is on top).</summary>
    public IReadOnlyList<Widget> PaintOrder()
    {
        paintOrder.Clear();
        // A switched-off canvas (photo mode hides the HUD so) shows nothing and takes no clicks.
        foreach (var canvas in canvases.OrderBy(c => c.SortOrder)) if (canvas.Enabled) Collect(canvas.Object);
        return paintOrder;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        // Indexed: this walks every widget's object each frame, and a foreach over the read-only lists boxes an enumerator.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget w && w.Enabled) paintOrder.Add(w);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>The open dropdown whose list draws over everything, if any.</summary>
    public DropdownWidget? OpenDropdown => openDropdown != null && IsUsable(openDropdown) ? openDropdown : null;

    /// <summary>The topmost selectable widget under a screen point.</summary>
    public Widget? HitTest(Vector2 point)
    {
        var order = PaintOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var w = order[i];
            if (w.IsSelectable && w.Interactable && Reachable(w) && w.ScreenRect.Contains(point)) return w;
        }
        return null;
    }

    /// <summary>This frame's pointer: where it is and whether it is held.</summary>
    public void UpdatePointer(Vector2 point, bool down)
    {
        if (Suspended)
        {
            // A press that began before the wait ends without a click.
            if (pressed != null) { pressed.Pressed = false; pressed.PointerUp(); pressed = null; }
            pointerWasDown = down;
            return;
        }
        var dropdown = OpenDropdown;
        int option = dropdown == null ? -1 : OptionAt(dropdown, point);
        // The open list lies over the widgets under it: those neither light up nor take the press.
        var hit = option >= 0 ? null : HitTest(point);
        PointerOverWidget = hit != null || option >= 0;
        foreach (var w in paintOrder) w.Hovered = w == hit;

        if (down && !pointerWasDown)
        {
            if (dropdown != null && option < 0 && hit != dropdown) Close();
            pressed = option >= 0 ? dropdown : hit;
            if (pressed != null)
            {
                pressed.Pressed = true;
                // The focus ring goes where the player pointed, so Enter and the ring agree with the click.
                if (CanFocus(pressed)) SetFocus(pressed);
                if (option < 0) pressed.PointerDown(point);
            }
        }
        else if (down && pressed != null && IsUsable(pressed)) pressed.PointerDrag(point);
        else if (!down && pointerWasDown && pressed != null)
        {
            pressed.Pressed = false;
            pressed.PointerUp();
            if (IsUsable(pressed))
            {
                if (pressed == dropdown && option >= 0) { Close(); dropdown.Value = option; }
                else if (pressed == hit) Activate(hit, viaSubmit: false);
            }
            pressed = null;
        }
        pointerWasDown = down;
    }

    /// <summary>One keyboard or gamepad move: up/down/left/right between widgets, or submit.</summary>
    public void Navigate(NavigationMove move)
    {
        if (move == NavigationMove.None || Suspended) return;
        // Behind a card the focus stays where it was for when the card goes, but takes no move.
        if (Focused != null && !Reachable(Focused))
        {
            var first = FirstSelectable();
            if (first != null) SetFocus(first);
            return;
        }
        if (Focused != null && !IsUsable(Focused)) SetFocus(null);
        var dropdown = OpenDropdown;
        if (dropdown != null && move != NavigationMove.Submit)
        {
            // In an open list, up and down walk the options (first at the top, whichever side the list opens on).
            int step = move switch { NavigationMove.Down => 1, NavigationMove.Up => -1, _ => 0 };
            if (step != 0) dropdown.Adjust(step);
            return;
        }
        if (Focused == null)
        {
            SetFocus(FirstSelectable());
            return;
        }
        switch (move)
        {
            case NavigationMove.Submit: Activate(Focused, viaSubmit: true); break;
            case NavigationMove.Left when Focused.Adjust(-1): break;
            case NavigationMove.Right when Focused.Adjust(+1): break;
            default:
                var next = Neighbour(Focused, move);
                if (next != null) SetFocus(next);
                break;
        }
    }

    public void SetFocus(Widget? widget)
    {
        if (Focused != null) Focused.Focused = false;
        Focused = widget;
        if (widget != null) widget.Focused = true;
    }

    private void Activate(Widget w, bool viaSubmit)
    {
        if (w is DropdownWidget d)
        {
            if (d.IsExpanded) Close();
            else { Close(); d.IsExpanded = true; openDropdown = d; }
            return;
        }
        if (viaSubmit) w.Submit(); else w.Click();
    }

    /// <summary>Closes the open dropdown's list without choosing (Escape on a menu).</summary>
    public void CloseDropdown() => Close();

    private void Close()
    {
        if (openDropdown != null) openDropdown.IsExpanded = false;
        openDropdown = null;
    }

    private static int OptionAt(DropdownWidget d, Vector2 point)
    {
        for (int i = 0; i < d.Options.Count; i++) if (d.OptionRect(i).Contains(point)) return i;
        return -1;
    }

    private bool IsUsable(Widget w) =>
        w.Object != null && w.Object.IsAlive && w.Object.ActiveInHierarchy && w.Enabled && w.Interactable && Reachable(w);

    /// <summary>Puts the focus on the first control of a panel in reading order (none when it has none).</summary>
    public void FocusFirstIn(SceneObject panel)
    {
        var first = FirstSelectable(panel);
        if (first != null || (Focused != null && !IsUsable(Focused))) SetFocus(first);
    }

    private bool CanFocus(Widget w) => w.IsSelectable && w.Interactable && w.Navigable && Reachable(w);

    private Widget? FirstSelectable(SceneObject? within = null)
    {
        // The top-left-most selectable widget: reading order.
        Widget? best = null;
        foreach (var w in PaintOrder())
        {
            if (!CanFocus(w)) continue;
            if (within != null && !IsUnder(w.Object, within)) continue;
            var c = w.ScreenRect.Center;
            if (best == null) { best = w; continue; }
            var b = best.ScreenRect.Center;
            if (c.Y > b.Y + 1f || (MathF.Abs(c.Y - b.Y) <= 1f && c.X < b.X)) best = w;
        }
        return best;
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }

    /// <summary>
    /// The selectable widget a move goes to. Up and down go to the nearest row in that direction
    /// and, in it, the control closest sideways: a panel of two columns is walked in reading order,
    /// where weighing sideways distance alone would skip a narrow control in one column for a row
    /// farther on in the other. Left and right take the nearest one, favouring ones straight ahead.
    /// </summary>
    private Widget? Neighbour(Widget from, NavigationMove move)
    {
        var fromRect = from.ScreenRect;
        var origin = fromRect.Center;
        bool vertical = move is NavigationMove.Up or NavigationMove.Down;
        var dir = move switch
        {
            NavigationMove.Up => Vector2.UnitY,
            NavigationMove.Down => -Vector2.UnitY,
            NavigationMove.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        var order = PaintOrder();
        // Controls whose centres lie within half the current one's height count as one row.
        float rowBand = Math.Max(1f, fromRect.Height * 0.5f);
        float nearestRow = float.MaxValue;
        if (vertical)
            foreach (var w in order)
            {
                if (w == from || !CanFocus(w)) continue;
                float ahead = Vector2.Dot(w.ScreenRect.Center - origin, dir);
                if (ahead > 1f && ahead < nearestRow) nearestRow = ahead;
            }
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in order)
        {
            if (w == from || !CanFocus(w)) continue;
            var offset = w.ScreenRect.Center - origin;
            float ahead = Vector2.Dot(offset, dir);
            if (ahead <= 1f || (vertical && ahead > nearestRow + rowBand)) continue;
            float side = MathF.Abs(offset.X * dir.Y - offset.Y * dir.X);
            float score = vertical ? side + ahead * 0.001f : ahead + side * 2f;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }
}
