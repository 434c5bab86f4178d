namespace Driftfire.Runtime;

/// <summary>
/// A choice among option texts. A click opens the list below it; choosing an option sets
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

    /// <summary>The rectangle of option i in the open list, stacked below the dropdown.</summary>
    public Rect OptionRect(int index)
    {
        var r = ScreenRect;
        return new Rect(r.X, r.Y - r.Height * (index + 1), r.Width, r.Height);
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
