namespace Driftfire.Runtime;

/// <summary>How wide a line of text comes out at a letter size, in pixels: the backend's font knows.</summary>
public delegate float TextMeasure(string line, float size);

/// <summary>
/// The lines a text is drawn in and their letter size, for a rectangle of a given width and
/// height: a text widget's wrap and shrink rules and a button's label. A game text of any length
/// (a file name in a message) stays inside its rectangle instead of running into its neighbours.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Without <paramref name="wrap"/> the text keeps its own lines. With it, a line too wide goes
    /// on at a space on the next line, as long as the height holds lines at the given size (never
    /// fewer lines than the text has of its own). With <paramref name="shrink"/>, letters then grow
    /// smaller until every line fits the width: wrapped, the smaller letters may take more words per line.
    /// </summary>
    public static (string[] lines, float size) Fit(string? text, float size, float width, float height, bool wrap, bool shrink, TextMeasure measure)
    {
        var paragraphs = (text ?? "").Split('\n');
        if (size <= 0 || width <= 0) return (paragraphs, size);
        if (!wrap)
        {
            float widest = Widest(paragraphs, size, measure);
            return (paragraphs, shrink && widest > width ? size * width / widest : size);
        }
        int maxLines = Math.Max(paragraphs.Length, (int)MathF.Floor(height / (size * TextWidget.LineSpacing) + 0.01f));
        var lines = Wrap(paragraphs, size, width, measure);
        if (!shrink || Fits(lines, maxLines, size, width, measure)) return (lines, size);
        // Each paragraph on a line of its own fits at this size; the best fit lies between it and the full size.
        float low = size * width / Widest(paragraphs, size, measure), high = size;
        var best = paragraphs;
        for (int i = 0; i < 12; i++)
        {
            float mid = (low + high) / 2;
            var tried = Wrap(paragraphs, mid, width, measure);
            if (Fits(tried, maxLines, mid, width, measure)) { low = mid; best = tried; }
            else high = mid;
        }
        return (best, low);
    }

    /// <summary>Each paragraph broken at spaces into lines no wider than the width; a word wider than the width keeps a line to itself.</summary>
    public static string[] Wrap(IReadOnlyList<string> paragraphs, float size, float width, TextMeasure measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in paragraphs)
        {
            string? line = null;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line == null) { line = word; continue; }
                var longer = line + " " + word;
                if (measure(longer, size) <= width) line = longer;
                else { lines.Add(line); line = word; }
            }
            lines.Add(line ?? "");
        }
        return lines.ToArray();
    }

    private static bool Fits(string[] lines, int maxLines, float size, float width, TextMeasure measure) =>
        lines.Length <= maxLines && Widest(lines, size, measure) <= width;

    private static float Widest(IReadOnlyList<string> lines, float size, TextMeasure measure)
    {
        float widest = 0;
        foreach (var line in lines) widest = MathF.Max(widest, measure(line, size));
        return widest;
    }
}
