using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>One drawn object of a remembered frame: its mesh, look and world pose.</summary>
public struct DrawnObject
{
    public PrimitiveMesh Mesh;
    public Material? Material;
    public bool CastShadows, ReceiveShadows;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}

/// <summary>
/// A drawn object as the ring keeps it: 36 bytes and no references (so the collector never walks
/// the ring): the rotation in 16-bit parts, the look as a number in the history's table of looks.
/// </summary>
internal struct PackedObject
{
    public Vector3 Position, Scale;
    public short X, Y, Z, W;
    public ushort Look;
    public byte Mesh, Flags;
}

/// <summary>One drawn beam of a remembered frame.</summary>
public struct DrawnLine
{
    public Vector3 From, To;
    public float Width;
    public Color Color;
}

/// <summary>
/// A remembered frame: where its objects and beams sit in the rings, when it was drawn (in real
/// seconds of play: time the game stood still is not counted), the camera's pose.
/// </summary>
public readonly record struct DrawnFrame(long FirstObject, int ObjectCount, long FirstLine, int LineCount, double PlayTime, Vector3 CameraPosition, Quaternion CameraRotation);

/// <summary>
/// What the screen showed in the last seconds of play (30 by default): every frame's drawn objects
/// and beams, by world pose, in ring buffers bounded by time and by bytes (64 MB by default), so
/// an hour of play costs what half a minute does. The instant replay plays it back on the spot.
/// What the camera holds (the gun in hand) is left out; particles are not kept. Filled at the end
/// of each frame while <see cref="Recording"/> and the game runs: while it stands still (the pause,
/// photo mode, a dialog) nothing moves, so those frames are not kept and their time is not counted,
/// and playing back never sits on a frozen picture. The rings grow in doublings up to their bound.
/// </summary>
public sealed class DrawnHistory
{
    private const int MaxFrames = 8192;
    private readonly float seconds;
    private readonly int maxObjects, maxLines;
    private PackedObject[] objects = new PackedObject[4096];
    private readonly List<Material?> looks = new() { null };
    private readonly Dictionary<Material, ushort> lookNumbers = new(ReferenceEqualityComparer.Instance);
    private bool looksFull;
    private DrawnLine[] lines = new DrawnLine[64];
    private readonly DrawnFrame[] frames = new DrawnFrame[MaxFrames];
    private int firstFrame, frameCount;
    private long objectsWritten, linesWritten;
    /// <summary>Real seconds of play kept so far: the clock the frames are stamped with.</summary>
    private double playTime;
    /// <summary>Time taken out of the frames added from elsewhere, where they had stretches with no frame.</summary>
    private double addedGaps;

    /// <summary>Longer than any one frame lasts (the clock caps a frame at a third of a second): a longer wait between frames is a stretch with none.</summary>
    private const double LongestFrame = 0.5;
    /// <summary>What such a stretch is shortened to.</summary>
    private const double GapShownAs = 1.0 / 30.0;

    public DrawnHistory(float seconds = 30f, long maxBytes = 64L << 20)
    {
        this.seconds = seconds;
        maxObjects = (int)Math.Clamp(maxBytes * 15 / 16 / System.Runtime.CompilerServices.Unsafe.SizeOf<PackedObject>(), 1024, int.MaxValue / 2);
        maxLines = (int)Math.Clamp(maxBytes / 16 / System.Runtime.CompilerServices.Unsafe.SizeOf<DrawnLine>(), 64, int.MaxValue / 2);
    }

    /// <summary>Whether frames are being kept; off while the history itself is being played back.</summary>
    public bool Recording { get; set; } = true;

    public int FrameCount => frameCount;

    /// <summary>The time the kept frames span, in real seconds of play.</summary>
    public double Span => frameCount < 2 ? 0 : Frame(frameCount - 1).PlayTime - Frame(0).PlayTime;

    /// <summary>Bytes the rings hold now (they never outgrow the bound given at creation).</summary>
    public long Bytes => (long)objects.Length * System.Runtime.CompilerServices.Unsafe.SizeOf<PackedObject>() + (long)lines.Length * System.Runtime.CompilerServices.Unsafe.SizeOf<DrawnLine>();

    /// <summary>The i-th kept frame, oldest first.</summary>
    public DrawnFrame Frame(int i) => frames[(firstFrame + i) % MaxFrames];

    public DrawnObject Object(in DrawnFrame frame, int i)
    {
        ref readonly var p = ref objects[(frame.FirstObject + i) % objects.Length];
        const float unit = 1f / short.MaxValue;
        return new DrawnObject
        {
            Mesh = (PrimitiveMesh)p.Mesh, Material = looks[p.Look],
            CastShadows = (p.Flags & 1) != 0, ReceiveShadows = (p.Flags & 2) != 0,
            Position = p.Position, Scale = p.Scale,
            Rotation = Quaternion.Normalize(new Quaternion(p.X * unit, p.Y * unit, p.Z * unit, p.W * unit)),
        };
    }
    public ref readonly DrawnLine Line(in DrawnFrame frame, int i) => ref lines[(frame.FirstLine + i) % lines.Length];

    public void Clear()
    {
        firstFrame = frameCount = 0;
        objectsWritten = linesWritten = 0;
        looks.RemoveRange(1, looks.Count - 1);
        lookNumbers.Clear();
    }

    /// <summary>Keeps what the runtime would draw now.</summary>
    public void Capture(GameRuntime runtime)
    {
        if (!Recording || runtime.Clock.TimeScale == 0f) return;
        if (looksFull) { looksFull = false; Clear(); }
        var world = runtime.Rendering;
        var camera = world.MainCamera;
        var held = camera?.Object;
        int drawnObjects = 0, drawnLines = 0;
        foreach (var r in world.Renderers) if (Drawn(r, held)) drawnObjects++;
        foreach (var l in world.Lines) if (Drawn(l, held)) drawnLines++;
        Reserve(ref objects, drawnObjects, maxObjects, objectsWritten, f => f.FirstObject);
        Reserve(ref lines, drawnLines, maxLines, linesWritten, f => f.FirstLine);
        if (drawnObjects > objects.Length || drawnLines > lines.Length) return;

        double now = playTime += runtime.Clock.RealFrameTime;
        while (frameCount > 0 && (frameCount == MaxFrames || now - Frame(0).PlayTime > seconds
               || objectsWritten + drawnObjects - Frame(0).FirstObject > objects.Length
               || linesWritten + drawnLines - Frame(0).FirstLine > lines.Length))
            DropOldest();

        var frame = new DrawnFrame(objectsWritten, drawnObjects, linesWritten, drawnLines, now,
            camera?.Transform.Position ?? Vector3.Zero, camera?.Transform.Rotation ?? Quaternion.Identity);
        foreach (var r in world.Renderers)
        {
            if (!Drawn(r, held)) continue;
            Matrix4x4.Decompose(r.Transform.LocalToWorld, out var scale, out var rotation, out var position);
            objects[objectsWritten++ % objects.Length] = Packed(r.Mesh, r.Material, r.CastShadows, r.ReceiveShadows, position, rotation, scale);
        }
        foreach (var l in world.Lines)
        {
            if (!Drawn(l, held)) continue;
            lines[linesWritten++ % lines.Length] = new DrawnLine { From = l.WorldPosition(0), To = l.WorldPosition(1), Width = l.Width, Color = l.Color };
        }
        frames[(firstFrame + frameCount) % MaxFrames] = frame;
        frameCount++;
    }

    /// <summary>
    /// Adds a whole frame as it was kept elsewhere (a saved replay being watched); false once the
    /// rings are full. Replays saved by earlier versions kept the time the game stood still as a
    /// long wait between two frames: such a wait is shortened to a frame's length.
    /// </summary>
    public bool Add(double playedAt, Vector3 cameraPosition, Quaternion cameraRotation, IReadOnlyList<DrawnObject> drawn, IReadOnlyList<DrawnLine> beams)
    {
        if (frameCount > 0 && playedAt - addedGaps - Frame(frameCount - 1).PlayTime is var wait && wait > LongestFrame)
            addedGaps += wait - GapShownAs;
        playedAt -= addedGaps;
        Reserve(ref objects, drawn.Count, maxObjects, objectsWritten, f => f.FirstObject);
        Reserve(ref lines, beams.Count, maxLines, linesWritten, f => f.FirstLine);
        if (frameCount == MaxFrames || objectsWritten + drawn.Count - (frameCount > 0 ? Frame(0).FirstObject : objectsWritten) > objects.Length
            || linesWritten + beams.Count - (frameCount > 0 ? Frame(0).FirstLine : linesWritten) > lines.Length) return false;
        var frame = new DrawnFrame(objectsWritten, drawn.Count, linesWritten, beams.Count, playedAt, cameraPosition, cameraRotation);
        foreach (var o in drawn) objects[objectsWritten++ % objects.Length] = Packed(o.Mesh, o.Material, o.CastShadows, o.ReceiveShadows, o.Position, o.Rotation, o.Scale);
        foreach (var l in beams) lines[linesWritten++ % lines.Length] = l;
        frames[(firstFrame + frameCount) % MaxFrames] = frame;
        frameCount++;
        return true;
    }

    private PackedObject Packed(PrimitiveMesh mesh, Material? material, bool cast, bool receive, Vector3 position, Quaternion rotation, Vector3 scale) => new()
    {
        Mesh = (byte)mesh, Look = LookNumber(material),
        Flags = (byte)((cast ? 1 : 0) | (receive ? 2 : 0)),
        Position = position, Scale = scale,
        X = Pack(rotation.X), Y = Pack(rotation.Y), Z = Pack(rotation.Z), W = Pack(rotation.W),
    };

    private static short Pack(float unit) => (short)MathF.Round(Math.Clamp(unit, -1f, 1f) * short.MaxValue);

    /// <summary>The look's number; once a level has shown more looks than the table holds, the history starts afresh next frame.</summary>
    private ushort LookNumber(Material? material)
    {
        if (material == null) return 0;
        if (lookNumbers.TryGetValue(material, out var n)) return n;
        if (looks.Count == ushort.MaxValue) { looksFull = true; return 0; }
        n = (ushort)looks.Count;
        looks.Add(material);
        lookNumbers[material] = n;
        return n;
    }

    private static bool Drawn(Component c, SceneObject? held) =>
        c.Enabled && c.Object.ActiveInHierarchy && c.Object.IsAlive && (held == null || !IsUnder(c.Object, held));

    private static bool IsUnder(SceneObject o, SceneObject holder)
    {
        for (var p = o; p != null; p = p.Parent) if (p == holder) return true;
        return false;
    }

    private void DropOldest()
    {
        firstFrame = (firstFrame + 1) % MaxFrames;
        frameCount--;
    }

    /// <summary>Grows a ring (keeping its kept entries in order) when this frame would not fit, up to its bound.</summary>
    private void Reserve<T>(ref T[] ring, int needed, int bound, long written, Func<DrawnFrame, long> firstOf)
    {
        long oldest = frameCount > 0 ? firstOf(Frame(0)) : written;
        long kept = written - oldest;
        if (kept + needed <= ring.Length || ring.Length >= bound) return;
        long size = ring.Length;
        while (size < kept + needed && size < bound) size *= 2;
        var grown = new T[Math.Min(size, bound)];
        // Entries keep their absolute numbers: each moves to its place in the bigger ring.
        for (long i = oldest; i < written; i++) grown[i % grown.Length] = ring[i % ring.Length];
        ring = grown;
    }
}
