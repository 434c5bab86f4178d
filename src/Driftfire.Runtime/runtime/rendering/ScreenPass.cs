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

    /// <summary>Draws a texture stretched over the rectangle.</summary>
    public void DrawTexture(float x, float y, float width, float height, Texture texture)
    {
        if (!IsOpen) throw new InvalidOperationException("on-screen drawing is only allowed during the on-screen pass");
        if (texture == null) throw new ArgumentNullException(nameof(texture), "no texture to draw");
        draws.Add(new ScreenDraw(new Rect(x, y, width, height), texture, null, Color.White));
    }

    /// <summary>Draws a line of text with its top-left corner at (x, y).</summary>
    public void DrawText(float x, float y, string text, float size, Color color)
    {
        if (!IsOpen) throw new InvalidOperationException("on-screen drawing is only allowed during the on-screen pass");
        draws.Add(new ScreenDraw(new Rect(x, y, 0, size), null, text ?? "", color));
    }

    internal void Open()
    {
        draws.Clear();
        IsOpen = true;
    }

    internal void Close() => IsOpen = false;
}

/// <summary>One thing drawn in the on-screen pass: a texture over a rectangle, or a text.</summary>
public readonly record struct ScreenDraw(Rect Rect, Texture Texture, string Text, Color Color);
