/*
 * Checks where the frame-time overlay is placed on a window. Choose gets the overlay's size, the
 * window's size and the widgets in paint order, and returns a position that the tests hold against
 * the window edges and the menu's buttons.
 */
using Driftfire.Desktop;
using Driftfire.Game;
using Driftfire.Tests.Menus;

namespace Driftfire.Tests.Desktop;

public class OverlayPlacementTests
{
    private static readonly Vector2 Box = new(400, 100);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    public void OnTheMenuTheFrameTimesHideNoLevelCardOrButton(int width, int height)
    {
        var s = new MenuSession(beforeStart: h => { h.Runtime.Screen.Width = width; h.Runtime.Screen.Height = height; });
        var at = OverlayPlacement.Choose(Box, width, height, s.Runtime.Canvases.PaintOrder());
        // The position counts Y down from the top while button rects count up from the bottom, so
        // it is flipped first: at.Y 100 in a 720 high window gives 720 - 100 - 100 = 520.
        var area = new Rect(at.X, height - at.Y - Box.Y, Box.X, Box.Y);
        Assert.True(at.X >= 0 && at.Y >= 0 && at.X + Box.X <= width && at.Y + Box.Y <= height, $"{at} is off screen");
        foreach (var button in s.Menu.FindByPath("Main").SelfAndDescendants().Select(o => o.Get<ButtonWidget>()).Where(b => b != null))
        {
            var r = button.ScreenRect;
            bool overlaps = area.X < r.XMax && r.X < area.XMax && area.Y < r.YMax && r.Y < area.YMax;
            Assert.False(overlaps, $"the overlay at {at} covers {button.Object.Path}");
        }
    }

    [Fact]
    public void WithNothingInTheWayItKeepsItsPlaceUnderTheScore()
    {
        var at = OverlayPlacement.Choose(Box, 1280, 720, Array.Empty<Widget>());
        // 720 * 0.13 is 93.6, rounded to 94, so the expected place is (8, 102).
        Assert.Equal(new Vector2(8, MathF.Round(720 * 0.13f) + 8), at);
    }
}
