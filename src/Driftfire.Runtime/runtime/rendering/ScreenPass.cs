namespace Driftfire.Runtime;

/// <summary>
/// The immediate-mode on-screen pass: after the 3D scene and the canvas are drawn, behaviours
/// that override <see cref="Behaviour.OnScreenPass"/> draw here, in drawing coordinates (pixels,
/// origin at the top-left, y down). Drawing is only allowed while the pass runs; the backend
/// paints what was drawn, in order.
/// </summary>
public sealed class ScreenPass
{
    private readonly List<ScreenDraw> draws = new();

    public bool IsOpen { get; private set; }
    public IReadOnlyList<ScreenDraw> Draws => draws;

    /// <summary>
    /// While set, only this behaviour's drawing shows: a frozen view (photo mode, the instant
    /// replay) keeps the screen clear of bars and notes but still shows its own hint.
    /// </summary>
    public Behaviour? Exclusive { get; set; }

    /// <summary>The behaviour whose on-screen step runs now.</summary>
    internal Behaviour? Drawing { get; set; }

    private bool Shown => Exclusive == null || Exclusive == Drawing;

    /// <summary>Draws a texture stretched over the rectangle.</summary>
    public void DrawTexture(float x, float y, float width, float height, Texture texture)
    {
        if (!IsOpen) throw new InvalidOperationException("on-screen drawing is only allowed during the on-screen pass");
        if (texture == null) throw new ArgumentNullException(nameof(texture), "no texture to draw");
        if (!Shown) return;
        draws.Add(new ScreenDraw(new Rect(x, y, width, height), texture, null, Color.White));
    }

    /// <summary>
    /// Draws a line of text with its top-left corner at (x, y). It is drawn over the level itself,
    /// so the backend rings its letters in a dark outline that reads on any sky or ground.
    /// </summary>
    public void DrawText(float x, float y, string text, float size, Color color)
    {
        if (!IsOpen) throw new InvalidOperationException("on-screen drawing is only allowed during the on-screen pass");
        if (!Shown) return;
        draws.Add(new ScreenDraw(new Rect(x, y, 0, size), null, text ?? "", color));
    }

    /// <summary>
    /// Draws a line of text centred on x with its top at y, outlined like <see cref="DrawText"/>:
    /// only the backend knows how wide the letters come out in its font.
    /// </summary>
    public void DrawTextCentred(float x, float y, string text, float size, Color color)
    {
        if (!IsOpen) throw new InvalidOperationException("on-screen drawing is only allowed during the on-screen pass");
        if (!Shown) return;
        draws.Add(new ScreenDraw(new Rect(x, y, 0, size), null, text ?? "", color, Centred: true));
    }

    internal void Open()
    {
        draws.Clear();
        IsOpen = true;
    }

    internal void Close()
    {
        IsOpen = false;
        Drawing = null;
    }
}

/// <summary>One thing drawn in the on-screen pass: a texture over a rectangle, or a text (from its left end, or centred on the rectangle's x).</summary>
public readonly record struct ScreenDraw(Rect Rect, Texture? Texture, string? Text, Color Color, bool Centred = false);
