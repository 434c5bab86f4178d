/*
 * Turns a session recording into bytes on disk and back, and hands its contents to a replay. Save
 * builds the header text, hashes it with the unpacked input, then writes header, checksum line,
 * data line and deflated input. Load bounds the file size and passes the bytes to Parse, which
 * collects header lines up to the data line; FromHeader then reads those lines, unpacks the rest
 * and compares checksums before an instance is made. A replay calls ApplySettings and Playback on
 * the result.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Driftfire.Runtime;

/// <summary>
/// A recorded session: what a run started from (game version, scene, seed, stored settings) and
/// every frame's input and real frame time. The file is a short text header followed by the
/// compressed input stream; a checksum over both finds damage, and a recording from another
/// version of the game is refused, since it would not play out the same.
/// <code>
/// Driftfire session recording 1
/// game 0.3.1
/// scene Playground
/// seed 42
/// frames 3600
/// setting float lookSense 0.5
/// binding Fire=Mouse0,
/// checksum 3f1c…
/// data
/// (deflate-compressed input stream)
/// </code>
/// </summary>
public sealed class SessionRecording
{
    public const string FormatLine = "Driftfire session recording 1";
    private const string DataLine = "data";
    /// <summary>
    /// 256 shifted left by 20 is 268,435,456 bytes. It bounds both the file as Load finds it and
    /// the input as FromHeader unpacks it.
    /// </summary>
    private const long MaxFileBytes = 256L << 20;

    public string GameVersion { get; init; } = AppVersion.Text;
    public required string Scene { get; init; }
    public int Seed { get; init; }
    /// <summary>
    /// One of the two values is set per entry. Header writes an int when intValue is present and
    /// otherwise reads floatValue without a check, so an entry with neither makes Save throw.
    /// </summary>
    public IReadOnlyList<(string key, int? intValue, float? floatValue)> Settings { get; init; } = Array.Empty<(string, int?, float?)>();
    /// <summary>The key bindings' lines (NAME=KEY,KEY), as the keyboard and mouse file holds them.</summary>
    public IReadOnlyList<string> KeyBindings { get; init; } = Array.Empty<string>();
    public int FrameCount { get; init; }
    /// <summary>
    /// Held unpacked: Save deflates it on the way out, FromHeader inflates it on the way in, and
    /// the checksum covers this unpacked form.
    /// </summary>
    public byte[] Input { get; init; } = Array.Empty<byte>();

    public InputPlayback Playback() => new(Input, FrameCount);

    /// <summary>Copies the recorded settings into a store (a replay's own, kept in memory).</summary>
    public void ApplySettings(StoredSettings store)
    {
        foreach (var (key, i, f) in Settings)
        {
            if (i is { } iv) store.SetInt(key, iv);
            else if (f is { } fv) store.SetFloat(key, fv);
        }
    }

    public void Save(string path)
    {
        var header = Header();
        using var file = new MemoryStream();
        // The checksum line is added after the hash is taken, so the hash does not cover itself.
        // FromHeader leaves the same line out when it rebuilds the header.
        var text = Encoding.UTF8.GetBytes(header + $"checksum {Checksum(header, Input)}\n{DataLine}\n");
        file.Write(text);
        // Disposing the deflate stream writes out its last block, so this must end before ToArray;
        // leaveOpen keeps the memory stream usable afterwards.
        using (var deflate = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(Input);
        // The full path gives a bare file name a folder too, the current one.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Written beside the target and then moved over it, so a write that fails halfway leaves
        // an earlier recording at this path as it was.
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, file.ToArray());
        File.Move(temporary, path, overwrite: true);
    }

    public static SessionRecording Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new RecordingFileException("no recording file was named");
        var info = new FileInfo(path);
        if (!info.Exists) throw new RecordingFileException($"there is no recording at '{path}'");
        if (info.Length > MaxFileBytes) throw new RecordingFileException($"'{path}' is too large to be a recording");
        return Parse(File.ReadAllBytes(path), path);
    }

    /// <param name="anyVersion">Accept a recording made by another version (to re-stamp a test's recording after a version change).</param>
    public static SessionRecording Parse(byte[] bytes, string name, bool anyVersion = false)
    {
        var lines = new List<string>();
        int pos = 0;
        // Lines are cut from raw bytes because what follows the data line is compressed and not
        // text. The limit of 10,000 lines ends the search in a file that has no data line.
        while (pos < bytes.Length && lines.Count < 10_000)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', pos);
            if (end < 0) break;
            var line = Encoding.UTF8.GetString(bytes, pos, end - pos);
            pos = end + 1;
            if (lines.Count == 0 && line == DrawnHistoryFile.FormatLine)
                throw new RecordingFileException($"'{name}' is a saved instant replay, not a session recording: watch it with --watch");
            if (lines.Count == 0 && line != FormatLine)
                throw new RecordingFileException($"'{name}' is not a Driftfire session recording (its first line should be \"{FormatLine}\")");
            // pos already stands past the newline, so the slice starts at the first compressed
            // byte.
            if (line == DataLine) return FromHeader(lines, bytes.AsSpan(pos), name, anyVersion);
            lines.Add(line);
        }
        // No lines were collected when the bytes hold no newline, as in an empty file; a first
        // line that differs from FormatLine was refused inside the loop.
        throw new RecordingFileException(lines.Count == 0
            ? $"'{name}' is not a Driftfire session recording (its first line should be \"{FormatLine}\")"
            : $"'{name}' is damaged: its header never ends");
    }

    private static SessionRecording FromHeader(List<string> lines, ReadOnlySpan<byte> compressed, string name, bool anyVersion)
    {
        string? version = null, scene = null, checksum = null;
        int? seed = null, frames = null;
        var settings = new List<(string, int?, float?)>();
        var bindings = new List<string>();
        var header = new StringBuilder();
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            RecordingFileException Bad() => new($"'{name}' is damaged: cannot read the header line \"{line}\"");
            // Rebuilds the text that was hashed, line by line in file order, so a changed, missing
            // or moved line shows up as a checksum mismatch.
            if (parts[0] != "checksum") header.Append(line).Append('\n');
            switch (parts[0])
            {
                // The format line, already checked by Parse; accepted here so that it passes the
                // switch after entering the hash text.
                case "Driftfire": break;
                case "game" when parts.Length == 2: version = parts[1]; break;
                // Takes the rest of the line rather than parts[1], so a scene name may contain
                // spaces: "scene Old Harbor" gives "Old Harbor".
                case "scene" when parts.Length >= 2: scene = line["scene ".Length..]; break;
                case "seed" when parts.Length == 2 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s): seed = s; break;
                // No sign is allowed here, unlike the seed: "frames -5" fails to parse and falls
                // through to the damaged-header error, as does a number too large for an int.
                case "frames" when parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var f): frames = f; break;
                case "checksum" when parts.Length == 2: checksum = parts[1]; break;
                case "setting" when parts.Length == 4 && parts[1] == "int" && int.TryParse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i):
                    settings.Add((parts[2], i, null)); break;
                case "setting" when parts.Length == 4 && parts[1] == "float" && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var v):
                    settings.Add((parts[2], null, v)); break;
                case "binding" when parts.Length == 2: bindings.Add(parts[1]); break;
                default: throw Bad();
            }
        }
        if (version == null || scene == null || seed == null || frames == null || checksum == null)
            throw new RecordingFileException($"'{name}' is damaged: its header lacks the game version, scene, seed, frame count or checksum");
        // Checked before unpacking and checksum, so a recording from another version is reported
        // as that and not as damaged.
        if (version != AppVersion.Text && !anyVersion)
            throw new RecordingFileException($"'{name}' was recorded with Driftfire {version}; this is {AppVersion.Text}, and a recording only plays out the same on the version that made it");
        byte[] input;
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(compressed.ToArray()), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[81920];
            for (int read; (read = deflate.Read(buffer)) > 0;)
            {
                output.Write(buffer, 0, read);
                // Checked after each chunk, so a small file that inflates enormously stops at most
                // one 81,920-byte buffer past the limit.
                if (output.Length > MaxFileBytes) throw new RecordingFileException($"'{name}' is damaged: its input data unpacks to more than any session holds");
            }
            input = output.ToArray();
        }
        catch (InvalidDataException) { throw new RecordingFileException($"'{name}' is damaged: its input data cannot be unpacked"); }
        if (Checksum(header.ToString(), input) != checksum)
            throw new RecordingFileException($"'{name}' is damaged: its checksum does not match");
        // With anyVersion the result carries the running version, so saving it again writes a
        // header and checksum that this version accepts.
        return new SessionRecording { GameVersion = anyVersion ? AppVersion.Text : version, Scene = scene, Seed = seed.Value, FrameCount = frames.Value, Settings = settings, KeyBindings = bindings, Input = input };
    }

    private string Header()
    {
        var text = new StringBuilder();
        text.Append(FormatLine).Append('\n');
        text.Append("game ").Append(GameVersion).Append('\n');
        text.Append("scene ").Append(Scene).Append('\n');
        text.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("frames ").Append(FrameCount.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // "R" writes a float so that it parses back to the same value, and the invariant culture
        // keeps the decimal point a point: 0.5 gives "setting float lookSense 0.5".
        foreach (var (key, i, f) in Settings)
            text.Append("setting ").Append(i != null ? "int " : "float ").Append(key).Append(' ')
                .Append(i != null ? i.Value.ToString(CultureInfo.InvariantCulture) : f!.Value.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var line in KeyBindings) text.Append("binding ").Append(line).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Hashes the header's UTF-8 bytes, then the input, into 64 lower-case hex digits. FromHeader
    /// compares the strings exactly, so the letter case is part of the format.
    /// </summary>
    private static string Checksum(string header, byte[] input)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(header));
        sha.AppendData(input);
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
