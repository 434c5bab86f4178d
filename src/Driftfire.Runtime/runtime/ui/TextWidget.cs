namespace Driftfire.Runtime;

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the game's font inside its rectangle; "\n" starts a new line.</summary>
public sealed class TextWidget : Widget
{
    /// <summary>The height of one line as a share of the font size: how text is drawn, for layouts that fit their text.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>The height, in reference pixels, that this many lines take.</summary>
    public float LinesHeight(int lines) => lines * FontSize * LineSpacing;

    public string Text = "";
    /// <summary>Letter height in reference pixels (scaled with the canvas).</summary>
    [ValueRange(1, 1000)]
    public float FontSize = 24f;
    public TextAlignment Alignment = TextAlignment.MiddleLeft;
    /// <summary>A soft dark drop shadow under the letters, for text on a panel.</summary>
    public bool Shadow = true;
    /// <summary>
    /// A dark ring round every letter, for text drawn straight over the level (the HUD): it reads
    /// on a pale sky, on sand and on a night sky alike, where a drop shadow alone fades away.
    /// </summary>
    public bool Outline;
    /// <summary>Letters shrink below <see cref="FontSize"/> when a line would run past the rectangle's sides (texts the game writes, of any length).</summary>
    public bool ShrinkToFit;
    /// <summary>
    /// A line too wide for the rectangle goes on at a space on the next line, as many lines as the
    /// rectangle's height holds; with <see cref="ShrinkToFit"/> the letters shrink for what still
    /// does not fit (see <see cref="TextLayout"/>).
    /// </summary>
    public bool Wrap;
}
