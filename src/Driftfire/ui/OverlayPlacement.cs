using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>
/// Where the frame-time overlay goes: of a few spots along the screen's edges, the one that hides
/// the least of what the canvases show (the menu's level cards, the HUD's score and buttons).
/// </summary>
internal static class OverlayPlacement
{
    private const float Margin = 8f;

    /// <summary>The overlay box's top-left corner, in pixels from the top-left of the screen.</summary>
    public static Vector2 Choose(Vector2 box, int screenWidth, int screenHeight, IReadOnlyList<Widget> shown)
    {
        float right = screenWidth - box.X - Margin, bottom = screenHeight - box.Y - Margin;
        float belowTop = MathF.Round(screenHeight * 0.13f) + Margin;
        // In order of preference when they hide as much: under the score lines first, as it always was.
        Span<Vector2> spots = stackalloc Vector2[]
        {
            new(Margin, belowTop), new(Margin, Margin), new(right, belowTop), new(right, Margin),
            new(Margin, bottom), new(right, bottom), new((screenWidth - box.X) / 2, Margin),
        };
        var best = spots[0];
        float bestHidden = float.MaxValue;
        foreach (var spot in spots)
        {
            // From the bottom-left, as the widgets are laid out.
            var area = new Rect(spot.X, screenHeight - spot.Y - box.Y, box.X, box.Y);
            float hidden = 0f;
            foreach (var w in shown) hidden += Weight(w) * Overlap(area, w.ScreenRect);
            if (hidden < bestHidden - 0.5f) { bestHidden = hidden; best = spot; }
        }
        return best;
    }

    // Hiding a button or card matters most; a text's box is mostly empty around its words; clear
    // containers and empty texts show nothing to hide.
    private static float Weight(Widget w)
    {
        if (w.Color.A <= 0.01f) return 0f;
        if (w is TextWidget t) return string.IsNullOrWhiteSpace(t.Text) ? 0f : 0.25f;
        return w.IsSelectable ? 10f : 1f;
    }

    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0f;
    }
}
