using System.Numerics;
using System.Runtime.CompilerServices;
using Driftfire.Runtime;
using Raylib_cs;
using Color = Driftfire.Runtime.Color;
using Rect = Driftfire.Runtime.Rect;

namespace Driftfire.Desktop;

/// <summary>
/// Paints the screen canvases with raylib (layout and hit-testing are the runtime's): panels,
/// images, text in the game's font, buttons, toggles, sliders and dropdowns, with hover, press
/// and focus feedback; then the on-screen pass and the frame-time overlay.
/// </summary>
internal sealed unsafe class WidgetPainter : IDisposable
{
    private const int FontBaseSize = 48;
    private readonly Font font, bold;
    private readonly TextMeasure measureRegular, measureBold;
    private readonly TextureCache textures = new();
    private int screenHeight;
    // Fitting a text measures it word by word, and shrinking tries a dozen sizes: each widget's
    // layout is kept until its text, size or rectangle changes, so a still screen lays out nothing.
    private readonly ConditionalWeakTable<Widget, FittedText> fittedTexts = new();

    private sealed class FittedText
    {
        public string? Text;
        public float Size = -1, Width, Height;
        public bool Wrap, Shrink;
        public string Lines = "";
        public float FittedSize;
    }

    public WidgetPainter(string fontFolder)
    {
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 224)).Concat(new[] { 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2026 }).ToArray();
        font = Load(Path.Combine(fontFolder, "DejaVuSans.ttf"), codepoints);
        bold = Load(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"), codepoints);
        measureRegular = (line, size) => Raylib.MeasureTextEx(font, line, size, 0).X;
        measureBold = (line, size) => Raylib.MeasureTextEx(bold, line, size, 0).X;
    }

    public TextureCache Textures => textures;

    private static Font Load(string path, int[] codepoints)
    {
        var f = File.Exists(path) ? Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    public void Paint(CanvasSystem ui, int height)
    {
        screenHeight = height;
        foreach (var w in ui.PaintOrder()) PaintWidget(w);
        var open = ui.OpenDropdown;
        if (open != null) PaintList(open);
    }

    private void PaintWidget(Widget w)
    {
        var r = ToScreen(w.ScreenRect);
        if (r.Width <= 0 || r.Height <= 0) return;
        float scale = w.Canvas?.ScaleFactor ?? 1f;
        switch (w)
        {
            case PanelWidget p:
                Raylib.DrawRectangleRounded(r, p.Roundness, 8, C(p.Color));
                if (p.BorderColor.A > 0) Raylib.DrawRectangleRoundedLinesEx(r, p.Roundness, 8, 2f * scale, C(p.BorderColor));
                break;
            case ImageWidget img:
                if (img.Texture != null)
                {
                    var t = textures.Get(img.Texture);
                    Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0, C(img.Color));
                }
                else if (img.Shape == ImageShape.Circle)
                    Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, C(img.Color));
                else Raylib.DrawRectangleRec(r, C(img.Color));
                break;
            case TextWidget t:
            {
                var (lines, size) = Fitted(t, t.Text, t.FontSize * scale, r.Width, r.Height, t.Wrap, t.ShrinkToFit, measureRegular);
                Text(lines, r, size, t.Color, t.Alignment, t.Shadow, font, t.Outline);
                break;
            }
            case ButtonWidget b:
            {
                bool ringed = b.BorderColor.A > 0;
                var fill = b.Pressed ? (ringed ? Mix(b.Color, b.BorderColor, 0.45f) : Shade(b.Color, 0.75f))
                    : b.Hovered || b.Focused ? Shade(b.Color, 1.18f) : b.Color;
                if (!b.Interactable) fill = fill.WithAlpha(fill.A * 0.45f);
                Raylib.DrawRectangleRounded(r, 0.3f, 8, C(fill));
                if (ringed) Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 8, 3f * scale, C(b.BorderColor));
                if (b.Focused) Raylib.DrawRectangleRoundedLinesEx(Grow(r, 3 * scale), 0.3f, 8, 2.5f * scale, C(new Color(1, 0.85f, 0.3f)));
                var (_, labelSize) = Fitted(b, b.Label, b.FontSize * scale, r.Width - 2 * LabelMargin * scale, r.Height, wrap: false, shrink: true, measureBold);
                Text(b.Label, r, labelSize, b.TextColor, TextAlignment.MiddleCenter, false, bold);
                break;
            }
            case ToggleWidget tg:
            {
                float box = MathF.Min(r.Height, 40 * scale);
                var boxRect = new Rectangle(r.X, r.Y + (r.Height - box) / 2, box, box);
                Raylib.DrawRectangleRounded(boxRect, 0.3f, 6, C(tg.Hovered || tg.Focused ? Shade(tg.Color, 1.15f) : tg.Color));
                if (tg.IsOn) Raylib.DrawRectangleRounded(Grow(boxRect, -box * 0.22f), 0.3f, 6, C(tg.CheckColor));
                if (tg.Focused) Raylib.DrawRectangleRoundedLinesEx(Grow(boxRect, 3 * scale), 0.3f, 6, 2.5f * scale, C(new Color(1, 0.85f, 0.3f)));
                Text(tg.Label, new Rectangle(r.X + box + 10 * scale, r.Y, r.Width - box - 10 * scale, r.Height), tg.FontSize * scale, tg.TextColor, TextAlignment.MiddleLeft, true, font);
                break;
            }
            case SliderWidget s:
            {
                float track = MathF.Max(4, r.Height * 0.3f);
                var trackRect = new Rectangle(r.X, r.Y + (r.Height - track) / 2, r.Width, track);
                Raylib.DrawRectangleRounded(trackRect, 1f, 6, C(s.Color));
                Raylib.DrawRectangleRounded(trackRect with { Width = r.Width * s.NormalizedValue }, 1f, 6, C(s.FillColor));
                // The handle's path stops half its height short of each end, so it never covers the value beside it.
                var (from, to) = SliderWidget.HandleTravel(new Rect(r.X, r.Y, r.Width, r.Height));
                float hx = from + (to - from) * s.NormalizedValue, hy = r.Y + r.Height / 2;
                float radius = r.Height * (s.Pressed || s.Hovered ? 0.5f : 0.42f);
                if (s.Focused) Raylib.DrawCircleV(new Vector2(hx, hy), radius + 3 * scale, C(new Color(1, 0.85f, 0.3f)));
                Raylib.DrawCircleV(new Vector2(hx, hy), radius, C(s.HandleColor));
                break;
            }
            case DropdownWidget d:
            {
                // A choice that cannot be changed now is greyed and shows no arrow.
                var fill = d.Interactable && (d.Hovered || d.Focused) ? Shade(d.Color, 1.15f) : d.Color;
                var textColor = d.TextColor;
                if (!d.Interactable) { fill = fill.WithAlpha(fill.A * 0.45f); textColor = textColor.WithAlpha(textColor.A * 0.55f); }
                Raylib.DrawRectangleRounded(r, 0.25f, 8, C(fill));
                if (d.Focused) Raylib.DrawRectangleRoundedLinesEx(Grow(r, 3 * scale), 0.25f, 8, 2.5f * scale, C(new Color(1, 0.85f, 0.3f)));
                var inner = new Rectangle(r.X + 12 * scale, r.Y, r.Width - 40 * scale, r.Height);
                Text(d.CaptionText, inner, d.FontSize * scale, textColor, TextAlignment.MiddleLeft, false, font);
                if (!d.Interactable) break;
                float ax = r.X + r.Width - 20 * scale, ay = r.Y + r.Height / 2, s2 = 6 * scale;
                Raylib.DrawTriangle(new Vector2(ax - s2, ay - s2 * 0.5f), new Vector2(ax, ay + s2 * 0.6f), new Vector2(ax + s2, ay - s2 * 0.5f), C(d.TextColor));
                break;
            }
        }
    }

    /// <summary>
    /// The open list, after every canvas so it lies over all of them. It is opaque whatever alpha
    /// the level data gives it: the control under it must not show through its options.
    /// </summary>
    private void PaintList(DropdownWidget d)
    {
        if (d.Options.Count == 0) return;
        float scale = d.Canvas?.ScaleFactor ?? 1f;
        var first = ToScreen(d.OptionRect(0));
        var last = ToScreen(d.OptionRect(d.Options.Count - 1));
        var whole = new Rectangle(first.X, first.Y, first.Width, last.Y + last.Height - first.Y);
        Raylib.DrawRectangleRec(new Rectangle(whole.X + 3 * scale, whole.Y + 5 * scale, whole.Width, whole.Height), new Raylib_cs.Color(0, 0, 0, 110));
        var back = d.ListColor.WithAlpha(1f);
        var mouse = Raylib.GetMousePosition();
        for (int i = 0; i < d.Options.Count; i++)
        {
            var r = ToScreen(d.OptionRect(i));
            bool selected = i == d.Value, hover = Raylib.CheckCollisionPointRec(mouse, r);
            Raylib.DrawRectangleRec(r, C(selected ? Shade(back, 1.9f) : hover ? Shade(back, 1.5f) : back));
            Text(d.Options[i], new Rectangle(r.X + 12 * scale, r.Y, r.Width - 12 * scale, r.Height), d.FontSize * scale, d.TextColor, TextAlignment.MiddleLeft, false, font);
        }
        Raylib.DrawRectangleLinesEx(whole, MathF.Max(1f, 1.5f * scale), C(Shade(back, 2.6f)));
    }

    /// <summary>Paints what behaviours drew in the on-screen pass.</summary>
    public void PaintScreenPass(ScreenPass pass)
    {
        foreach (var d in pass.Draws)
        {
            if (d.Texture != null)
            {
                var t = textures.Get(d.Texture);
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(d.Rect.X, d.Rect.Y, d.Rect.Width, d.Rect.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
            }
            else if (d.Text != null)
            {
                float x = d.Centred ? MathF.Round(d.Rect.X - Raylib.MeasureTextEx(font, d.Text, d.Rect.Height, 0).X / 2) : d.Rect.X;
                Letters(font, d.Text, new Vector2(x, d.Rect.Y), d.Rect.Height, d.Color, shadow: false, outline: true);
            }
        }
    }

    /// <summary>The frame-time lines in a box where it hides the least of the canvases.</summary>
    public void PaintOverlay(IReadOnlyList<string> lines, CanvasSystem ui)
    {
        const float size = 18;
        var box = new Vector2(lines.Max(l => Raylib.MeasureTextEx(font, l, size, 0).X) + 20, lines.Count * (size + 4) + 14);
        var at = OverlayPlacement.Choose(box, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ui.PaintOrder());
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, box.X, box.Y), 0.12f, 6, new Raylib_cs.Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawTextEx(font, lines[i], new Vector2(at.X + 10, at.Y + 7 + i * (size + 4)), size, 0, new Raylib_cs.Color(210, 255, 210, 255));
    }

    /// <summary>
    /// A short note centred above the bottom of the screen, in its short form when the whole line
    /// is too wide; where even that is (a portrait window), it wraps onto a second line and shrinks
    /// for the rest, like the HUD's message line.
    /// </summary>
    public void PaintNote(string text, string shortText, float alpha)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float size = Math.Clamp(h / 36f, 14f, 28f), room = w - 40;
        if (measureRegular(text, size) > room) text = shortText;
        var (lines, fitted) = TextLayout.Fit(text, size, room, 2 * size * TextWidget.LineSpacing, wrap: true, shrink: true, measureRegular);
        float widest = lines.Max(l => measureRegular(l, fitted)), lineHeight = fitted * TextWidget.LineSpacing;
        var box = new Rectangle((w - widest) / 2 - 14, h * 0.78f, widest + 28, lines.Length * lineHeight + 14);
        byte a = (byte)Math.Clamp(alpha * 255f, 0f, 255f);
        Raylib.DrawRectangleRounded(box, 0.4f, 8, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(a * 0.7f)));
        for (int i = 0; i < lines.Length; i++)
        {
            var at = new Vector2(MathF.Round((w - measureRegular(lines[i], fitted)) / 2), MathF.Round(box.Y + 7 + i * lineHeight + (lineHeight - fitted) / 2));
            Raylib.DrawTextEx(font, lines[i], at, fitted, 0, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a));
        }
    }

    /// <summary>The widget's text laid out for its rectangle (lines joined by line breaks) and its letter size, kept while nothing it depends on changes.</summary>
    private (string lines, float size) Fitted(Widget owner, string? text, float size, float width, float height, bool wrap, bool shrink, TextMeasure measure)
    {
        var kept = fittedTexts.GetValue(owner, static _ => new FittedText());
        if (kept.Text == text && kept.Size == size && kept.Width == width && kept.Height == height && kept.Wrap == wrap && kept.Shrink == shrink)
            return (kept.Lines, kept.FittedSize);
        var (lines, fitted) = TextLayout.Fit(text, size, width, height, wrap, shrink, measure);
        (kept.Text, kept.Size, kept.Width, kept.Height, kept.Wrap, kept.Shrink) = (text, size, width, height, wrap, shrink);
        (kept.Lines, kept.FittedSize) = (string.Join('\n', lines), fitted);
        return (kept.Lines, kept.FittedSize);
    }

    private void Text(string text, Rectangle r, float size, Color color, TextAlignment align, bool shadow, Font f, bool outline = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var lines = text.Split('\n');
        float lineHeight = size * TextWidget.LineSpacing;
        float total = lines.Length * lineHeight;
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.Y + r.Height - total };
        foreach (var line in lines)
        {
            float w = Raylib.MeasureTextEx(f, line, size, 0).X;
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.X + r.Width - w };
            Letters(f, line, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) / 2)), size, color, shadow, outline);
            y += lineHeight;
        }
    }

    /// <summary>The least room a button keeps between its label and its edges, in reference pixels.</summary>
    private const float LabelMargin = 10f;


    private static readonly Vector2[] RingDirections = Enumerable.Range(0, 8)
        .Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4))).ToArray();

    /// <summary>
    /// One line of text. The outline is the line drawn dark eight times round its place, a little
    /// more than a pixel out at HUD sizes: the letters then read on any sky or ground.
    /// </summary>
    private static void Letters(Font f, string line, Vector2 pos, float size, Color color, bool shadow, bool outline)
    {
        if (outline)
        {
            float ring = MathF.Max(1.2f, size * 0.065f);
            var dark = new Raylib_cs.Color(0, 0, 0, (int)(150 * color.A));
            Raylib.DrawTextEx(f, line, pos + new Vector2(ring, ring * 1.6f), size, 0, new Raylib_cs.Color(0, 0, 0, (int)(90 * color.A)));
            foreach (var d in RingDirections) Raylib.DrawTextEx(f, line, pos + d * ring, size, 0, dark);
        }
        else if (shadow)
            Raylib.DrawTextEx(f, line, pos + new Vector2(1.5f, 1.5f) * MathF.Max(1f, size / 24f), size, 0, new Raylib_cs.Color(0, 0, 0, (int)(140 * color.A)));
        Raylib.DrawTextEx(f, line, pos, size, 0, C(color));
    }

    private Rectangle ToScreen(Rect r) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);
    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
    /// <summary>Part of the way from a colour to another, keeping the first one's alpha.</summary>
    private static Color Mix(Color from, Color to, float t) =>
        new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A);
    private static Color Shade(Color c, float f) => new(Math.Min(1, c.R * f), Math.Min(1, c.G * f), Math.Min(1, c.B * f), c.A);
    private static Raylib_cs.Color C(Color c) => SceneRenderer.ToRaylib(c);

    public void Dispose()
    {
        textures.Dispose();
        Raylib.UnloadFont(font);
        Raylib.UnloadFont(bold);
    }
}
