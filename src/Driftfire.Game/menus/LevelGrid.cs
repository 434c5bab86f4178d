using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Lays the main menu's level cards out in rows, in the order the level data lists them,
/// leaving no gaps where a card hid itself because its level is not there.
/// </summary>
public sealed class LevelGrid : Behaviour
{
    public int columns = 3;
    /// <summary>Distance from one card's centre to the next, right and down, in reference pixels.</summary>
    public Vector2 spacing = new(300f, 230f);
    /// <summary>Where the first row's centre sits, relative to the grid's own anchor.</summary>
    public Vector2 origin;

    protected override void OnBeforeFirstFrame()
    {
        var cards = Object.Children.Where(c => c.ActiveSelf && c.Get<LevelCard>() != null).Select(c => c.Get<Widget>()).ToList();
        int perRow = Math.Max(1, columns);
        for (int n = 0; n < cards.Count; n++)
        {
            int row = n / perRow, column = n % perRow;
            // A short last row is centred under the full ones.
            int inRow = Math.Min(perRow, cards.Count - row * perRow);
            cards[n].Position = origin + new Vector2((column - (inRow - 1) / 2f) * spacing.X, -row * spacing.Y);
        }
    }
}
