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
    /// <summary>A soft dark outline behind the letters, so HUD text reads over a bright sky.</summary>
    public bool Shadow = true;
}
