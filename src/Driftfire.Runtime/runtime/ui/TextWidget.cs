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
    /// <summary>A soft dark outline behind the letters, so HUD text reads over a bright sky.</summary>
    public bool Shadow = true;
}
