using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Driftfire.Runtime;

/// <summary>
/// Writes a drawn history to a file: a text header, then the compressed frames (each frame's real
/// time and camera, then its objects with mesh, look and pose, then its beams); a look is written
/// in full the first time it appears and by number after that. The frames are copied first, so
/// the slow part (compressing, writing) can run off the main thread.
/// </summary>
public static class DrawnHistoryFile
{
    public const string FormatLine = "Driftfire instant replay 1";

    /// <summary>The history as it is now, ready to be written elsewhere.</summary>
    public static Func<string, long> Snapshot(DrawnHistory history)
    {
        var frames = new DrawnFrame[history.FrameCount];
        var objects = new List<DrawnObject>();
        var lines = new List<DrawnLine>();
        for (int i = 0; i < frames.Length; i++)
        {
            var f = history.Frame(i);
            frames[i] = f with { FirstObject = objects.Count, FirstLine = lines.Count };
            for (int o = 0; o < f.ObjectCount; o++) objects.Add(history.Object(f, o));
            for (int l = 0; l < f.LineCount; l++) lines.Add(history.Line(f, l));
        }
        double span = history.Span;
        return path => Write(path, frames, objects, lines, span);
    }

    private static long Write(string path, DrawnFrame[] frames, List<DrawnObject> objects, List<DrawnLine> lines, double span)
    {
        var temporary = path + ".tmp";
        using (var file = File.Create(temporary))
        {
            var header = $"{FormatLine}\ngame {AppVersion.Text}\nframes {frames.Length}\nseconds {span.ToString("0.00", CultureInfo.InvariantCulture)}\ndata\n";
            file.Write(Encoding.UTF8.GetBytes(header));
            using var deflate = new DeflateStream(file, CompressionLevel.Fastest);
            using var w = new BinaryWriter(deflate);
            var looks = new Dictionary<Material, int>(ReferenceEqualityComparer.Instance);
            foreach (var f in frames)
            {
                w.Write(f.RealTime);
                Write(w, f.CameraPosition); Write(w, f.CameraRotation);
                w.Write7BitEncodedInt(f.ObjectCount);
                for (int i = 0; i < f.ObjectCount; i++)
                {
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

    private static void WriteLook(BinaryWriter w, Material material, Dictionary<Material, int> looks)
    {
        if (material == null) { w.Write7BitEncodedInt(0); return; }
        if (looks.TryGetValue(material, out var known)) { w.Write7BitEncodedInt(known); return; }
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
