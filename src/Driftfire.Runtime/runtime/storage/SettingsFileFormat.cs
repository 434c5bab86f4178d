using System.Globalization;
using System.Text;

namespace Driftfire.Runtime;

/// <summary>
/// The stored settings file: a header line, then one "int KEY VALUE" or "float KEY VALUE" line per
/// key in key order. A key's spaces, control characters, '%' and non-ASCII characters are written as
/// %XX (the bytes of its UTF-8), so any key fits on one line; plain keys read as they always did.
/// </summary>
internal static class SettingsFileFormat
{
    public const string Header = "# Driftfire stored settings";

    public sealed class Read
    {
        public bool HasHeader;
        public readonly List<(string key, int value)> Ints = new();
        public readonly List<(string key, float value)> Floats = new();
        /// <summary>The lines skipped, as "line N: text", for the warning.</summary>
        public readonly List<string> BadLines = new();
    }

    public static string Format(Dictionary<string, int> ints, Dictionary<string, float> floats)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            text.Append("int ").Append(EncodeKey(k)).Append(' ').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (k, v) in floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            text.Append("float ").Append(EncodeKey(k)).Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    public static Read Parse(string[] lines)
    {
        var read = new Read { HasHeader = lines.Length > 0 && lines[0] == Header };
        if (!read.HasHeader) return read;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var parts = line.Split(' ');
            bool ok = parts.Length == 3 && DecodeKey(parts[1]) is { } key && parts[0] switch
            {
                "int" when StrictNumber.TryInt(parts[2], out var n) => Add(read.Ints, key, n),
                "float" when StrictNumber.TryFloat(parts[2], out var f) => Add(read.Floats, key, f),
                _ => false,
            };
            if (!ok) read.BadLines.Add($"line {i + 1}: '{Shorten(line)}'");
        }
        return read;
    }

    private static bool Add<T>(List<(string, T)> list, string key, T value)
    {
        list.Add((key, value));
        return true;
    }

    public static string EncodeKey(string key)
    {
        if (key.All(IsPlain)) return key;
        var text = new StringBuilder();
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in key.EnumerateRunes())
        {
            if (rune.IsAscii && IsPlain((char)rune.Value)) { text.Append((char)rune.Value); continue; }
            int count = rune.EncodeToUtf8(bytes);
            for (int b = 0; b < count; b++) text.Append('%').Append(bytes[b].ToString("X2", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>The key a file holds, or null when its %XX codes are broken or it is empty.</summary>
    public static string? DecodeKey(string encoded)
    {
        if (encoded.Length == 0) return null;
        if (!encoded.Contains('%')) return encoded.All(IsPlain) ? encoded : null;
        var bytes = new List<byte>();
        for (int i = 0; i < encoded.Length; i++)
        {
            char c = encoded[i];
            if (c != '%')
            {
                if (!IsPlain(c)) return null;
                bytes.Add((byte)c);
                continue;
            }
            if (i + 2 >= encoded.Length) return null;
            if (!byte.TryParse(encoded.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b)) return null;
            bytes.Add(b);
            i += 2;
        }
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray()); }
        catch (DecoderFallbackException) { return null; }
    }

    private static bool IsPlain(char c) => c > ' ' && c < 0x7F && c != '%';

    private static string Shorten(string line)
    {
        var shown = line.Length > 60 ? line[..60] + "…" : line;
        return string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c));
    }
}
