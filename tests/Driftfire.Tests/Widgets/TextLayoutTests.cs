namespace Driftfire.Tests.Widgets;

/// <summary>How a text's lines and letter size come out in a rectangle: a text widget's wrap and shrink rules, and a button's label.</summary>
public class TextLayoutTests
{
    /// <summary>Every letter half as wide as it is high.</summary>
    private static float Monospace(string line, float size) => line.Length * size * 0.5f;

    [Theory]
    // Left alone: the lines as written, at the widget's size, even too wide.
    [InlineData("Picked up Ball Gun ammo", 100, 40, false, false, "Picked up Ball Gun ammo", 20)]
    // Shrink alone (a button's label): the widest line fits the width, still on one line.
    [InlineData("Picked up Ball Gun ammo", 100, 40, false, true, "Picked up Ball Gun ammo", 200f / 23)]
    // Wrap: at spaces, as many lines as the height holds (two at 20 with 46 of room), the size kept.
    [InlineData("Saved the last 30 seconds", 200, 46, true, true, "Saved the last 30|seconds", 20)]
    // A word wider than the width: the letters shrink until it fits, and its line keeps it whole.
    [InlineData("Saved: replay-20261224-073704.replay", 200, 46, true, true, "Saved:|replay-20261224-073704.replay", 400f / 29)]
    // More words than two lines hold: smaller letters take more words a line.
    [InlineData("one two three four five six seven", 100, 46, true, true, "one two three four|five six seven", 200f / 18)]
    // Wrapping without shrinking: lines past the height rather than lost words.
    [InlineData("one two three four", 100, 23, true, false, "one two|three four", 20)]
    // The text's own lines are kept and never count against the height.
    [InlineData("Score: 10\nHigh Score: 20\n", 400, 23, true, true, "Score: 10|High Score: 20|", 20)]
    public void LinesAndSizeFitTheRectangle(string text, float width, float height, bool wrap, bool shrink, string lines, float size)
    {
        var (laid, fitted) = TextLayout.Fit(text, 20, width, height, wrap, shrink, Monospace);
        Assert.Equal(lines, string.Join('|', laid));
        Assert.Equal(size, fitted, 0.05f);
        if (shrink) Assert.All(laid, l => Assert.True(Monospace(l, fitted) <= width + 0.01f, $"'{l}' is wider than {width}"));
    }
}
