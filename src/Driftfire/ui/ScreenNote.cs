namespace Driftfire.Desktop;

/// <summary>A short line shown over the game for a moment, such as where a screenshot went; it fades out at the end.</summary>
public sealed class ScreenNote
{
    public const double ShowSeconds = 2.5, FadeSeconds = 0.5;

    private string? text, shortText;
    private double shownAt, showFor = ShowSeconds;

    /// <summary>Shows a line (for <paramref name="seconds"/>, 2.5 unless told); <paramref name="shortLine"/> stands in for it where the screen is too narrow.</summary>
    public void Show(string line, string? shortLine, double now, double seconds = ShowSeconds)
    {
        text = line;
        shortText = shortLine ?? line;
        shownAt = now;
        showFor = seconds;
    }

    /// <summary>The line, its short form and its opacity at this moment, or null once it has gone.</summary>
    public (string text, string shortText, float alpha)? At(double now)
    {
        double age = now - shownAt;
        if (text == null || age < 0 || age >= showFor) return null;
        double left = showFor - age;
        return (text, shortText!, (float)Math.Min(1.0, left / FadeSeconds)); // set together with the text
    }
}
