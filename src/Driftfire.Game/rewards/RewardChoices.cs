using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The reward dialog's gun buttons, one per gun the refill knows. Each time the dialog opens it
/// shows only the guns the player carries in this level, laid out in centred rows of at most
/// <see cref="columns"/>, with the dialog as wide and as tall as its rows, and gives the first one
/// the keyboard and gamepad focus. The rows fit the window between the HUD's controls named in
/// <see cref="keepClear"/> (the score lines and pause button above, the free-ammo button below):
/// the buttons narrow (down to a width their labels still read at) to keep more to a row, and
/// flatten where even that is too tall, so the dialog never covers those controls. A button's gun is the name its click passes to
/// <see cref="AdCanvas.AddAmmo(string)"/>.
/// </summary>
public sealed class RewardChoices : Behaviour
{
    public int columns = 4;
    public Vector2 spacing = new(14f, 12f);
    /// <summary>Where the first row's centre sits, from the dialog's centre, as the level data lays it out.</summary>
    public Vector2 firstRow = new(0f, 40f);
    /// <summary>HUD widgets the open dialog must leave uncovered; those hidden at the time are left out.</summary>
    public List<SceneObject> keepClear = new();

    private readonly List<ButtonWidget> shown = new();

    /// <summary>The window's layout size the buttons were last laid out for.</summary>
    private Vector2 laidOutFor;

    protected override void OnEnterWorld()
    {
        base.OnEnterWorld();
        Arrange();
        if (shown.Count > 0) Runtime.Canvases.SetFocus(shown[0]);
    }

    // The window may change shape while the dialog is open.
    protected override void OnFrame()
    {
        if ((dialog?.Canvas?.LayoutSize ?? laidOutFor) != laidOutFor) Arrange();
    }

    /// <summary>Shows the buttons of the carried guns and lays them out.</summary>
    public void Arrange()
    {
        var loadout = Scene?.FindWithTag(GameTags.Player)?.Get<CustomPlayer>();
        if (loadout == null) return;
        shown.Clear();
        foreach (var child in Object.Children)
        {
            var button = child.Get<ButtonWidget>();
            if (button == null) continue;
            string gun = GunOf(button);
            if (gun == null) continue;
            bool carried = loadout.weapons.Exists(w => w != null && w.weaponName == gun);
            child.SetActive(carried);
            if (carried) shown.Add(button);
        }
        if (shown.Count == 0) return;
        naturalButton ??= shown[0].Size;
        dialog ??= Object.Get<PanelWidget>();
        // The room above the first row as the level data lays it out, kept whatever the dialog's height becomes.
        if (headRoom < 0f) headRoom = dialog != null ? dialog.Size.Y / 2f - firstRow.Y : naturalButton.Value.Y;
        var (perRow, size) = ChooseLayout(shown.Count);
        int rows = (shown.Count + perRow - 1) / perRow;
        var rowsStart = FitDialog(perRow, rows, size);
        for (int i = 0; i < shown.Count; i++)
        {
            int row = i / perRow, inRow = Math.Min(perRow, shown.Count - row * perRow);
            float x = (i % perRow - (inRow - 1) / 2f) * (size.X + spacing.X);
            float y = -row * (size.Y + spacing.Y);
            shown[i].Size = size;
            shown[i].Position = rowsStart + new Vector2(x, y);
        }
        laidOutFor = dialog?.Canvas?.LayoutSize ?? Vector2.Zero;
    }

    /// <summary>Room kept free at each side of the window and by the HUD's controls, and between the buttons and the dialog's edges, in reference pixels.</summary>
    private const float WindowMargin = 16f, ClearMargin = 12f, Edge = 15f, BottomRoom = 20f;
    /// <summary>How far a button may narrow and flatten before a row takes fewer: its label still reads.</summary>
    private const float NarrowestShare = 0.8f, FlattestHeight = 34f;

    private PanelWidget dialog;
    private Vector2? naturalButton;
    private float headRoom = -1f;

    private float DialogHeight(int rows, Vector2 button) => headRoom + (rows - 1) * (button.Y + spacing.Y) + button.Y / 2f + BottomRoom;

    /// <summary>
    /// The most buttons a row can take at a width that still reads, preferring the layout that
    /// fits the free band at the natural height; where none does, the one that comes closest,
    /// with its buttons flattened to fit.
    /// </summary>
    private (int perRow, Vector2 button) ChooseLayout(int count)
    {
        var natural = naturalButton.Value;
        var (width, band) = Room();
        (int perRow, Vector2 button)? best = null;
        float bestHeight = float.MaxValue;
        for (int perRow = Math.Max(1, columns); perRow >= 1; perRow--)
        {
            float fitWidth = (width - 2 * Edge - (perRow - 1) * spacing.X) / perRow;
            if (perRow > 1 && fitWidth < natural.X * NarrowestShare) continue;
            var button = new Vector2(Math.Min(natural.X, Math.Max(1f, fitWidth)), natural.Y);
            int rows = (count + perRow - 1) / perRow;
            float height = DialogHeight(rows, button);
            if (height <= band) return (perRow, button);
            if (height < bestHeight) { bestHeight = height; best = (perRow, button); }
        }
        var (chosen, flat) = best.Value;
        int chosenRows = (count + chosen - 1) / chosen;
        float buttonHeight = (band - headRoom - BottomRoom - (chosenRows - 1) * spacing.Y) / (chosenRows - 0.5f);
        return (chosen, flat with { Y = Math.Clamp(buttonHeight, FlattestHeight, natural.Y) });
    }

    /// <summary>The window's width for the dialog, and the height free between the HUD's controls above and below, in reference pixels.</summary>
    private (float width, float band) Room()
    {
        var layout = dialog?.Canvas?.LayoutSize ?? Vector2.Zero;
        if (layout.X <= 0f || layout.Y <= 0f) return (float.MaxValue, float.MaxValue);
        var (low, high) = FreeBand(layout);
        return (layout.X - 2 * WindowMargin, high - low);
    }

    /// <summary>The bottom and top of the band the dialog may use, in reference pixels from the window's bottom.</summary>
    private (float low, float high) FreeBand(Vector2 layout)
    {
        float low = WindowMargin, high = layout.Y - WindowMargin;
        float scale = dialog.Canvas.ScaleFactor;
        foreach (var clear in keepClear)
        {
            if (clear == null || !clear.IsAlive || !clear.ActiveInHierarchy) continue;
            var widget = clear.Get<Widget>();
            if (widget == null) continue;
            var r = widget.ScreenRect;
            float bottom = r.Y / scale, top = r.YMax / scale;
            if ((bottom + top) / 2f < layout.Y / 2f) low = Math.Max(low, top + ClearMargin);
            else high = Math.Min(high, bottom - ClearMargin);
        }
        // Controls that leave no band at all (a window too small for anything) are not kept clear.
        return high - low >= FlattestHeight * 2 ? (low, high) : (WindowMargin, layout.Y - WindowMargin);
    }

    /// <summary>
    /// The dialog as wide as its widest row and as tall as its rows, the title keeping its room at
    /// the top, centred in the free band; returns where the first row's centre goes.
    /// </summary>
    private Vector2 FitDialog(int perRow, int rows, Vector2 button)
    {
        if (dialog == null) return firstRow;
        float width = perRow * (button.X + spacing.X) - spacing.X + 2 * Edge;
        float height = DialogHeight(rows, button);
        dialog.Size = new Vector2(width, height);
        var layout = dialog.Canvas?.LayoutSize ?? Vector2.Zero;
        if (layout.Y > 0f)
        {
            var (low, high) = FreeBand(layout);
            dialog.Position = dialog.Position with { Y = (low + high) / 2f - layout.Y / 2f };
        }
        return new Vector2(firstRow.X, height / 2f - headRoom);
    }

    /// <summary>The gun a button refills: the fixed argument of its call to the refill.</summary>
    public static string GunOf(ButtonWidget button)
    {
        foreach (var binding in button.Clicked.Bindings)
            if (binding.Operation == nameof(AdCanvas.AddAmmo) && binding.FixedArgument is string gun) return gun;
        return null;
    }
}
