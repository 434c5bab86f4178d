namespace Driftfire.Runtime;

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the game's font inside its rectangle; "\n" starts a new line.</summary>
public sealed class TextWidget : Widget
{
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
}
