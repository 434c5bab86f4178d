/*
 * Saves a drawn history as a replay file and loads it again. Snapshot copies the frames, objects
 * and beams into flat lists and returns a function that later writes those copies to a path, so
 * the history can go on changing meanwhile. Load checks the text header, then decodes the
 * compressed body frame by frame and hands each frame to a new DrawnHistory. The body has no field
 * tags: reader and writer must agree on the order and width of every value. Both also number the
 * looks as they go, in step with each other.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Driftfire.Runtime;

/// <summary>
/// Writes a drawn history to a file and reads it back: a text header (with the level it shows),
/// then the compressed frames (each frame's real
/// time and camera, then its objects with mesh, look and pose, then its beams); a look is written
/// in full the first time it appears and by number after that. The frames are copied first, so
/// the slow part (compressing, writing) can run off the main thread.
/// </summary>
public static class DrawnHistoryFile
{
    /// <summary>
    /// Load compares the whole first line with this text, so changing it makes files saved before
    /// the change unreadable.
    /// </summary>
    public const string FormatLine = "Driftfire instant replay 1";

    /// <summary>The history as it is now, ready to be written elsewhere.</summary>
    public static Func<string, long> Snapshot(DrawnHistory history, string scene)
    {
        var frames = new DrawnFrame[history.FrameCount];
        var objects = new List<DrawnObject>();
        var lines = new List<DrawnLine>();
        for (int i = 0; i < frames.Length; i++)
        {
            var f = history.Frame(i);
            // The ring's absolute numbers mean nothing in the flat lists, so they are replaced by
            // list positions: a first frame of 3 objects starts at 0 whatever its ring number, and
            // the next frame starts at 3.
            frames[i] = f with { FirstObject = objects.Count, FirstLine = lines.Count };
            for (int o = 0; o < f.ObjectCount; o++) objects.Add(history.Object(f, o));
            for (int l = 0; l < f.LineCount; l++) lines.Add(history.Line(f, l));
        }
        // Taken now, with the copies, because the history may have moved on by the time the
        // returned function runs.
        double span = history.Span;
        return path => Write(path, scene, frames, objects, lines, span);
    }

    /// <summary>
    /// Writes the copies to disk and returns the finished file's size in bytes.
    /// </summary>
    private static long Write(string path, string scene, DrawnFrame[] frames, List<DrawnObject> objects, List<DrawnLine> lines, double span)
    {
        // The work goes to a neighbouring file first, so a failure halfway leaves a replay already
        // at the path as it was.
        var temporary = path + ".tmp";
        // This block must close before the move: disposing the writer and the compressor puts out
        // their last bytes, and only then is the file complete and released.
        using (var file = File.Create(temporary))
        {
            // Load needs the scene and frames lines and skips the others; "data" must come last,
            // as the compressed bytes begin right after its line break.
            var header = $"{FormatLine}\ngame {AppVersion.Text}\nscene {scene}\nframes {frames.Length}\nseconds {span.ToString("0.00", CultureInfo.InvariantCulture)}\ndata\n";
            file.Write(Encoding.UTF8.GetBytes(header));
            using var deflate = new DeflateStream(file, CompressionLevel.Fastest);
            using var w = new BinaryWriter(deflate);
            // Looks are told apart by reference, so two materials with equal values are still
            // written as two looks.
            var looks = new Dictionary<Material, int>(ReferenceEqualityComparer.Instance);
            foreach (var f in frames)
            {
                w.Write(f.PlayTime);
                Write(w, f.CameraPosition); Write(w, f.CameraRotation);
                w.Write7BitEncodedInt(f.ObjectCount);
                for (int i = 0; i < f.ObjectCount; i++)
                {
                    // The cast is sound because Snapshot made FirstObject a position in this list.
                    var o = objects[(int)f.FirstObject + i];
                    w.Write((byte)o.Mesh);
                    w.Write((byte)((o.CastShadows ? 1 : 0) | (o.ReceiveShadows ? 2 : 0)));
                    WriteLook(w, o.Material, looks);
                    Write(w, o.Position); Write(w, o.Rotation); Write(w, o.Scale);
                }
                w.Write7BitEncodedInt(f.LineCount);
                for (int i = 0; i < f.LineCount; i++)
                {
                    var l = lines[(int)f.FirstLine + i];
                    Write(w, l.From); Write(w, l.To); w.Write(l.Width); Write(w, l.Color);
                }
            }
        }
        File.Move(temporary, path, overwrite: true);
        return new FileInfo(path).Length;
    }

    /// <summary>Reads a saved replay: the level it shows and its frames. A file that is not one, or is damaged, is a <see cref="RecordingFileException"/>.</summary>
    public static (string scene, DrawnHistory history) Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new RecordingFileException("no replay file was named");
        var info = new FileInfo(path);
        if (!info.Exists) throw new RecordingFileException($"there is no replay at '{path}'");
        if (info.Length > 1L << 30) throw new RecordingFileException($"'{path}' is too large to be a saved replay");
        using var file = File.OpenRead(path);
        // Reads one header line byte by byte, without a buffering text reader, which would swallow
        // compressed bytes beyond the "data" line. It stops at a line break, at the end of the
        // file or after 1001 bytes; at the end of the file it returns an empty string.
        string Line()
        {
            var bytes = new List<byte>();
            for (int b; (b = file.ReadByte()) >= 0 && b != '\n';) { bytes.Add((byte)b); if (bytes.Count > 1000) break; }
            return Encoding.UTF8.GetString(bytes.ToArray());
        }
        if (Line() != FormatLine) throw new RecordingFileException($"'{Path.GetFileName(path)}' is not a saved Driftfire replay (its first line should be \"{FormatLine}\")");
        string? scene = null;
        int frames = -1;
        for (string line; (line = Line()) != "data";)
        {
            // At the end of the file Line returns an empty string each time, so without this check
            // a header lacking "data" would loop forever. An empty line earlier on is merely
            // skipped.
            if (line.Length == 0 && file.Position >= file.Length) throw new RecordingFileException($"'{Path.GetFileName(path)}' is damaged: its header never ends");
            if (line.StartsWith("scene ", StringComparison.Ordinal)) scene = line[6..];
            else if (line.StartsWith("frames ", StringComparison.Ordinal) && int.TryParse(line[7..], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) frames = n;
        }
        if (string.IsNullOrEmpty(scene) || frames < 0) throw new RecordingFileException($"'{Path.GetFileName(path)}' does not say which level it shows or how long it is");
        // The default limits apply: Add refuses frames by ring size and frame count, not by the 30
        // seconds.
        var history = new DrawnHistory();
        try
        {
            using var deflate = new DeflateStream(file, CompressionMode.Decompress);
            using var r = new BinaryReader(deflate);
            // Number 0 stands for no material, which is why the list starts with a null.
            var looks = new List<Material?> { null };
            var objects = new List<DrawnObject>();
            var beams = new List<DrawnLine>();
            for (int f = 0; f < frames; f++)
            {
                double time = r.ReadDouble();
                var cameraPosition = ReadVector(r);
                var cameraRotation = ReadQuaternion(r);
                objects.Clear();
                int count = Count(r);
                for (int i = 0; i < count; i++)
                {
                    var mesh = (PrimitiveMesh)r.ReadByte();
                    byte flags = r.ReadByte();
                    var look = ReadLook(r, looks);
                    // Initialisers run in the order written, so the reads below follow the file's
                    // order: position, rotation, scale. A mesh number the enum lacks is shown as a
                    // box rather than refused.
                    objects.Add(new DrawnObject
                    {
                        Mesh = Enum.IsDefined(mesh) ? mesh : PrimitiveMesh.Box, Material = look,
                        CastShadows = (flags & 1) != 0, ReceiveShadows = (flags & 2) != 0,
                        Position = ReadVector(r), Rotation = ReadQuaternion(r), Scale = ReadVector(r),
                    });
                }
                beams.Clear();
                count = Count(r);
                for (int i = 0; i < count; i++)
                    beams.Add(new DrawnLine { From = ReadVector(r), To = ReadVector(r), Width = r.ReadSingle(), Color = ReadColor(r) });
                // When the history is full, loading stops without an error and the frames added so
                // far are returned.
                if (!history.Add(time, cameraPosition, cameraRotation, objects, beams)) break;
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException)
        {
            throw new RecordingFileException($"'{Path.GetFileName(path)}' is damaged: {e.Message}");
        }
        return (scene, history);
    }

    /// <summary>
    /// Reads a count of objects or beams; the limit keeps a damaged number from driving a huge
    /// read. Load turns the FormatException into its own exception.
    /// </summary>
    private static int Count(BinaryReader r)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > 1_000_000) throw new FormatException("it holds an impossible count");
        return n;
    }

    /// <summary>
    /// Mirrors WriteLook. With only the null entry known, number 1 equals the list's length, so a
    /// description follows and is added; a later 1 is then looked up, while a 3 with two entries
    /// known is refused.
    /// </summary>
    private static Material? ReadLook(BinaryReader r, List<Material?> looks)
    {
        int n = r.Read7BitEncodedInt();
        if (n < looks.Count) return n < 0 ? throw new FormatException("a look number is negative") : looks[n];
        if (n != looks.Count) throw new FormatException("a look appears before it is described");
        var look = new Material { Name = r.ReadString(), Color = ReadColor(r), Emission = ReadColor(r), Metallic = r.ReadSingle() };
        byte flags = r.ReadByte();
        look.Transparent = (flags & 1) != 0;
        look.Water = (flags & 2) != 0;
        looks.Add(look);
        return look;
    }

    private static System.Numerics.Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static System.Numerics.Quaternion ReadQuaternion(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Color ReadColor(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static void WriteLook(BinaryWriter w, Material? material, Dictionary<Material, int> looks)
    {
        if (material == null) { w.Write7BitEncodedInt(0); return; }
        if (looks.TryGetValue(material, out var known)) { w.Write7BitEncodedInt(known); return; }
        // The count is read before the entry goes in, so the first material gets 0 + 1 = 1;
        // afterwards the table's count is that same number, which the next line writes.
        looks[material] = looks.Count + 1;
        w.Write7BitEncodedInt(looks.Count);
        w.Write(material.Name ?? "");
        Write(w, material.Color); Write(w, material.Emission);
        w.Write(material.Metallic);
        w.Write((byte)((material.Transparent ? 1 : 0) | (material.Water ? 2 : 0)));
    }

    private static void Write(BinaryWriter w, System.Numerics.Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static void Write(BinaryWriter w, System.Numerics.Quaternion q) { w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W); }
    private static void Write(BinaryWriter w, Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
}
