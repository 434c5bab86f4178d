namespace Driftfire.Runtime;

/// <summary>
/// A choice among option texts. A click opens the list below it (above it where there is no room
/// below, see <see cref="OpensUpward"/>); choosing an option sets
/// <see cref="Value"/> (the option's index), which runs <see cref="Changed"/> with the new index
/// when it differs. With focus, left and right step through the options.
/// </summary>
public sealed class DropdownWidget : Widget
{
    private int value;

    public List<string> Options = new();
    public float FontSize = 22f;
    public Color TextColor = Color.White;
    /// <summary>The open list's background; always drawn opaque, so its alpha is not used.</summary>
    public Color ListColor = new(0.12f, 0.14f, 0.2f);
    public WidgetEvent Changed = new();

    public override bool IsSelectable => true;

    /// <summary>Whether the option list is open.</summary>
    public bool IsExpanded { get; internal set; }

    public int Value
    {
        get => value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == this.value) return;
            this.value = v;
            Changed.Invoke(v);
        }
    }

    public string CaptionText => value >= 0 && value < Options.Count ? Options[value] : "";

    public void AddOptions(IEnumerable<string> options) => Options.AddRange(options);

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
    }

    public void SetValueWithoutNotify(int v) => value = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);

    /// <summary>The rectangle of option i in the open list: stacked below the dropdown, or above it, first option at the top either way.</summary>
    public Rect OptionRect(int index)
    {
        var r = ScreenRect;
        return OpensUpward
            ? new Rect(r.X, r.YMax + r.Height * (Options.Count - 1 - index), r.Width, r.Height)
            : new Rect(r.X, r.Y - r.Height * (index + 1), r.Width, r.Height);
    }

    /// <summary>
    /// Whether the list opens above the dropdown. A list stays on the panel the dropdown sits on
    /// (its nearest panel ancestor) where it fits there, and inside the screen where it does not:
    /// below first, above when only that side has the room, and otherwise on the roomier side.
    /// </summary>
    public bool OpensUpward
    {
        get
        {
            var r = ScreenRect;
            float list = r.Height * Options.Count;
            var screen = Canvas?.ScreenRect ?? new Rect(0, 0, Runtime?.Screen.Width ?? 0, Runtime?.Screen.Height ?? 0);
            // Half a pixel of slack: a list that ends exactly on an edge fits.
            bool Below(Rect room) => r.Y - list >= room.Y - 0.5f;
            bool Above(Rect room) => r.YMax + list <= room.YMax + 0.5f;
            if (EnclosingPanel() is { } panel)
            {
                if (Below(panel)) return false;
                if (Above(panel)) return true;
            }
            if (Below(screen)) return false;
            if (Above(screen)) return true;
            return screen.YMax - r.YMax > r.Y - screen.Y;
        }
    }

    private Rect? EnclosingPanel()
    {
        for (var o = Object.Parent; o != null; o = o.Parent)
            if (o.Get<PanelWidget>() is { } panel) return panel.ScreenRect;
        return null;
    }

    internal override void Click() => IsExpanded = !IsExpanded;

    internal override bool Adjust(int direction)
    {
        if (Options.Count == 0) return false;
        Value = Math.Clamp(value + direction, 0, Options.Count - 1);
        return true;
    }

    protected internal override void OnCloned() => IsExpanded = false;
}
