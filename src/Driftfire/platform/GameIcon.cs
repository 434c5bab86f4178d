using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// The game's icon, drawn in code so that it scales to any size without a stored picture: a
/// glowing fireball with a comet tail, circled by a tilted ring, on a night-blue rounded tile.
/// The window uses it, and packagers write it out as a PNG for desktop menus (--export-icon).
/// </summary>
internal static class GameIcon
{
    private static readonly Vector2 BallCentre = new(0.58f, 0.42f);
    private const float BallRadius = 0.19f;
    private const float RingTilt = -0.45f;
    private static readonly Vector2 RingAxes = new(0.34f, 0.11f);

    /// <summary>Straight (not premultiplied) RGBA bytes, row by row from the top.</summary>
    public static byte[] Pixels(int size)
    {
        var bytes = new byte[size * size * 4];
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var c = Shade(p, pixel);
                int i = (y * size + x) * 4;
                bytes[i] = ToByte(c.X); bytes[i + 1] = ToByte(c.Y); bytes[i + 2] = ToByte(c.Z); bytes[i + 3] = ToByte(c.W);
            }
        return bytes;
    }

    public static void SetOnWindow(int size = 64)
    {
        var image = ToImage(size);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG; works without a window.</summary>
    public static bool Export(string path, int size = 256)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = ToImage(size);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    private static unsafe Image ToImage(int size)
    {
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        var pixels = Pixels(size);
        Marshal.Copy(pixels, 0, (IntPtr)image.Data, pixels.Length);
        return image;
    }

    private static Vector4 Shade(Vector2 p, float pixel)
    {
        float tile = Coverage(-RoundedSquare(p, 0.04f, 0.2f), pixel);
        if (tile <= 0f) return Vector4.Zero;
        var sky = Vector3.Lerp(new Vector3(0.13f, 0.15f, 0.36f), new Vector3(0.04f, 0.05f, 0.14f), p.Y);
        var colour = sky + Glow(p) * new Vector3(1f, 0.45f, 0.1f);

        var ring = RingFrame(p);
        bool ringInFront = ring.Y > 0f;
        float ringCover = Coverage(0.022f - MathF.Abs(EllipseDistance(ring)), pixel);
        if (!ringInFront) colour = Vector3.Lerp(colour, new Vector3(0.35f, 0.9f, 1f), ringCover);

        colour = Over(colour, Tail(p, pixel));
        float ball = Coverage(BallRadius - Vector2.Distance(p, BallCentre), pixel);
        colour = Vector3.Lerp(colour, BallColour(p), ball);

        if (ringInFront) colour = Vector3.Lerp(colour, new Vector3(0.45f, 0.95f, 1f), ringCover);
        return new Vector4(Vector3.Clamp(colour, Vector3.Zero, Vector3.One), tile);
    }

    private static Vector3 BallColour(Vector2 p)
    {
        var highlight = BallCentre + new Vector2(-0.06f, -0.07f);
        float t = Math.Clamp(Vector2.Distance(p, highlight) / (BallRadius * 1.5f), 0f, 1f);
        var hot = new Vector3(1f, 0.95f, 0.62f);
        var warm = new Vector3(1f, 0.55f, 0.12f);
        var rim = new Vector3(0.82f, 0.2f, 0.1f);
        return t < 0.5f ? Vector3.Lerp(hot, warm, t * 2f) : Vector3.Lerp(warm, rim, (t - 0.5f) * 2f);
    }

    private static float Glow(Vector2 p)
    {
        float d = MathF.Max(0f, Vector2.Distance(p, BallCentre) - BallRadius);
        return 0.55f * MathF.Exp(-d * 14f);
    }

    /// <summary>The comet tail: a tapering streak from the lower left into the ball, fading outwards.</summary>
    private static Vector4 Tail(Vector2 p, float pixel)
    {
        var start = new Vector2(0.14f, 0.86f);
        var along = BallCentre - start;
        float t = Math.Clamp(Vector2.Dot(p - start, along) / along.LengthSquared(), 0f, 1f);
        float width = 0.02f + t * 0.13f;
        float d = Vector2.Distance(p, start + along * t);
        float cover = Coverage(width - d, pixel) * t * t;
        var colour = Vector3.Lerp(new Vector3(1f, 0.3f, 0.1f), new Vector3(1f, 0.75f, 0.3f), t);
        return new Vector4(colour, cover * 0.9f);
    }

    /// <summary>The point in the ring's own frame (x along its long axis, y positive on the near side).</summary>
    private static Vector2 RingFrame(Vector2 p)
    {
        var d = p - BallCentre;
        float c = MathF.Cos(RingTilt), s = MathF.Sin(RingTilt);
        return new Vector2(c * d.X + s * d.Y, -s * d.X + c * d.Y);
    }

    /// <summary>Approximate signed distance to the ring's ellipse (good near the curve, which is all we draw).</summary>
    private static float EllipseDistance(Vector2 q)
    {
        float k0 = (q / RingAxes).Length();
        float k1 = (q / (RingAxes * RingAxes)).Length();
        return k1 == 0f ? -MathF.Min(RingAxes.X, RingAxes.Y) : k0 * (k0 - 1f) / k1;
    }

    private static float RoundedSquare(Vector2 p, float margin, float radius)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - margin - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Antialiased coverage of a shape given the signed distance inside it.</summary>
    private static float Coverage(float inside, float pixel) => Math.Clamp(inside / pixel + 0.5f, 0f, 1f);

    private static Vector3 Over(Vector3 below, Vector4 above) => Vector3.Lerp(below, new Vector3(above.X, above.Y, above.Z), above.W);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
