namespace Driftfire.Runtime;

/// <summary>
/// The screen canvas: the root of a tree of widgets covering the whole screen. Widgets are laid
/// out in reference pixels and scaled with the window. The reference size turns with the window
/// (a portrait window is measured against it stood on end), and the scale blends the window's
/// shorter side against the reference's shorter side with the longer against the longer, by
/// <see cref="MatchHeight"/> (1 follows the shorter side: the height of a landscape window, the
/// width of a portrait one; 0 the longer). So letters keep their size on a 4:3 or a portrait
/// window, and the layout there is narrower than the reference: centred panels must fit 720 by
/// 960 reference pixels, and widgets anchored to the edges follow them. Canvases with a higher
/// <see cref="SortOrder"/> draw on top.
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
            float width = Math.Max(1, screen.Width), height = Math.Max(1, screen.Height);
            float shorterRatio = Math.Min(width, height) / Math.Min(ReferenceWidth, ReferenceHeight);
            float longerRatio = Math.Max(width, height) / Math.Max(ReferenceWidth, ReferenceHeight);
            float s = MathF.Log2(shorterRatio), l = MathF.Log2(longerRatio);
            return MathF.Pow(2f, l + (s - l) * Math.Clamp(MatchHeight, 0f, 1f));
        }
    }

    /// <summary>The whole screen in reference pixels: the room a layout has on this window (narrower than the reference on a 4:3 or portrait one).</summary>
    public System.Numerics.Vector2 LayoutSize
    {
        get
        {
            float scale = ScaleFactor;
            return new System.Numerics.Vector2(Math.Max(1, Runtime?.Screen.Width ?? 1) / scale, Math.Max(1, Runtime?.Screen.Height ?? 1) / scale);
        }
    }

    /// <summary>The whole screen, in pixels from the bottom-left.</summary>
    public Rect ScreenRect => new(0, 0, Runtime?.Screen.Width ?? 0, Runtime?.Screen.Height ?? 0);

    protected internal override void OnEnterWorld() => Runtime.Canvases.Add(this);
    protected internal override void OnLeaveWorld() => Runtime.Canvases.Remove(this);
}
