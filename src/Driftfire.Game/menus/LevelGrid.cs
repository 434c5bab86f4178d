using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Lays the main menu's level cards out in rows, in the order the level data lists them,
/// leaving no gaps where a card hid itself because its level is not there. A row holds at most
/// <see cref="columns"/> cards, fewer where the window is too narrow for them (a portrait one),
/// and the rows are laid out again whenever the window's shape changes.
/// </summary>
public sealed class LevelGrid : Behaviour
{
    /// <summary>Room kept free at each side of the window, in reference pixels.</summary>
    private const float Margin = 16f;

    public int columns = 3;
    /// <summary>Distance from one card's centre to the next, right and down, in reference pixels.</summary>
    public Vector2 spacing = new(300f, 230f);
    /// <summary>Where the first row's centre sits, relative to the grid's own anchor.</summary>
    public Vector2 origin;

    private float laidOutForWidth = -1f;

    protected override void OnBeforeFirstFrame() => Arrange();

    protected override void OnFrame()
    {
        if (LayoutWidth() != laidOutForWidth) Arrange();
    }

    /// <summary>The window's width in reference pixels; 0 off any canvas (then every row is full).</summary>
    private float LayoutWidth() => Object.Get<Widget>()?.Canvas?.LayoutSize.X ?? 0f;

    private void Arrange()
    {
        laidOutForWidth = LayoutWidth();
        var cards = Object.Children.Where(c => c.ActiveSelf && c.Get<LevelCard>() != null).Select(c => c.Get<Widget>()).ToList();
        if (cards.Count == 0) return;
        float cardWidth = cards[0].Size.X;
        int fit = laidOutForWidth > 0f && spacing.X > 0f
            ? 1 + (int)Math.Clamp(MathF.Floor((laidOutForWidth - 2 * Margin - cardWidth) / spacing.X), 0f, columns)
            : columns;
        int perRow = Math.Max(1, Math.Min(columns, fit));
        for (int n = 0; n < cards.Count; n++)
        {
            int row = n / perRow, column = n % perRow;
            // A short last row is centred under the full ones.
            int inRow = Math.Min(perRow, cards.Count - row * perRow);
            cards[n].Position = origin + new Vector2((column - (inRow - 1) / 2f) * spacing.X, -row * spacing.Y);
        }
    }
}
