namespace Driftfire.Runtime;

/// <summary>
/// The screen canvas: the root of a tree of widgets covering the whole screen. Widgets are laid
/// out in reference pixels and scaled with the window: the scale factor blends the width ratio
/// and the height ratio to the reference size by <see cref="MatchHeight"/> (0 follows the width,
/// 1 the height), but never past the ratio that still fits the reference layout on the screen, so a
/// portrait or 4:3 window shows the whole canvas instead of cropping its sides. Canvases with a
/// higher <see cref="SortOrder"/> draw on top.
/// </summary>
public sealed class Canvas : Component
{
    [ValueRange(1, 100_000)]
    public float ReferenceWidth = 1280f;
    [ValueRange(1, 100_000)]
    public float ReferenceHeight = 720f;
    [ValueRange(0, 1)]
    public float MatchHeight = 1f;
    public int SortOrder;

    public float ScaleFactor
    {
        get
        {
            var screen = Runtime?.Screen;
            if (screen == null || ReferenceWidth <= 0 || ReferenceHeight <= 0) return 1f;
            float widthRatio = Math.Max(1, screen.Width) / ReferenceWidth;
            float heightRatio = Math.Max(1, screen.Height) / ReferenceHeight;
            float w = MathF.Log2(widthRatio), h = MathF.Log2(heightRatio);
            float matched = MathF.Pow(2f, w + (h - w) * Math.Clamp(MatchHeight, 0f, 1f));
            return Math.Min(matched, Math.Min(widthRatio, heightRatio));
        }
    }

    /// <summary>The whole screen, in pixels from the bottom-left.</summary>
    public Rect ScreenRect => new(0, 0, Runtime?.Screen.Width ?? 0, Runtime?.Screen.Height ?? 0);

    protected internal override void OnEnterWorld() => Runtime.Canvases.Add(this);
    protected internal override void OnLeaveWorld() => Runtime.Canvases.Remove(this);
}
