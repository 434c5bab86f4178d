using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The reward dialog's gun buttons, one per gun the refill knows. Each time the dialog opens it
/// shows only the guns the player carries in this level, laid out in centred rows of at most
/// <see cref="columns"/> (fewer where the window is too narrow, as a portrait one), with the dialog
/// as wide and as tall as its rows, and gives the first one the keyboard and gamepad focus. A button's gun is the name its click passes to
/// <see cref="AdCanvas.AddAmmo(string)"/>.
/// </summary>
public sealed class RewardChoices : Behaviour
{
    public int columns = 4;
    public Vector2 spacing = new(14f, 12f);
    /// <summary>Where the first row's centre sits, from the dialog's centre.</summary>
    public Vector2 firstRow = new(0f, 40f);

    private readonly List<ButtonWidget> shown = new();

    protected override void OnEnterWorld()
    {
        base.OnEnterWorld();
        Arrange();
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
        var buttonSize = shown[0].Size;
        int perRow = RowLength(buttonSize.X);
        int rows = (shown.Count + perRow - 1) / perRow;
        FitDialog(perRow, rows, buttonSize);
        for (int i = 0; i < shown.Count; i++)
        {
            int row = i / perRow, inRow = Math.Min(perRow, shown.Count - row * perRow);
            float x = (i % perRow - (inRow - 1) / 2f) * (buttonSize.X + spacing.X);
            float y = -row * (buttonSize.Y + spacing.Y);
            shown[i].Position = rowsStart + new Vector2(x, y);
        }
        Runtime.Canvases.SetFocus(shown[0]);
    }

    /// <summary>Room kept free at each side of the window, and between the buttons and the dialog's edges, in reference pixels.</summary>
    private const float WindowMargin = 16f, Edge = 15f, BottomRoom = 55f;

    private PanelWidget dialog;
    private float headRoom = -1f;
    private Vector2 rowsStart;

    private int RowLength(float buttonWidth)
    {
        float room = Object.Get<PanelWidget>()?.Canvas?.LayoutSize.X ?? 0f;
        if (room <= 0f) return Math.Max(1, columns);
        float fit = MathF.Floor((room - 2 * (WindowMargin + Edge) + spacing.X) / (buttonWidth + spacing.X));
        return (int)Math.Clamp(fit, 1f, Math.Max(1, columns));
    }

    /// <summary>The dialog as wide as its widest row and as tall as its rows, the title keeping its room at the top.</summary>
    private void FitDialog(int perRow, int rows, Vector2 button)
    {
        dialog ??= Object.Get<PanelWidget>();
        if (dialog == null) { rowsStart = firstRow; return; }
        // The room above the first row as the level data lays it out, kept whatever the dialog's height becomes.
        if (headRoom < 0f) headRoom = dialog.Size.Y / 2f - firstRow.Y;
        float width = perRow * (button.X + spacing.X) - spacing.X + 2 * Edge;
        float height = headRoom + (rows - 1) * (button.Y + spacing.Y) + button.Y / 2f + BottomRoom;
        dialog.Size = new Vector2(width, height);
        rowsStart = new Vector2(firstRow.X, height / 2f - headRoom);
    }

    /// <summary>The gun a button refills: the fixed argument of its call to the refill.</summary>
    public static string GunOf(ButtonWidget button)
    {
        foreach (var binding in button.Clicked.Bindings)
            if (binding.Operation == nameof(AdCanvas.AddAmmo) && binding.FixedArgument is string gun) return gun;
        return null;
    }
}
