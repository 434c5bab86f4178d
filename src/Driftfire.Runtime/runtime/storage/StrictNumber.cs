using System.Globalization;

namespace Driftfire.Runtime;

/// <summary>
/// Number parsing for the game's own text files. .NET's parsers accept trailing NUL characters
/// ("3\0" reads as 3), which a hand-edited or damaged file must not get away with; otherwise these
/// read as int.Parse and float.Parse do with the invariant culture (white space around, a sign).
/// </summary>
public static class StrictNumber
{
    public static bool TryInt(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        return !text.Contains('\0') && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A finite float: "NaN", "Infinity" and numbers too large for a float are refused.</summary>
    public static bool TryFloat(ReadOnlySpan<char> text, out float value)
    {
        value = 0;
        return !text.Contains('\0') && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }
}
