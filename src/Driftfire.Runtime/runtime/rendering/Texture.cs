namespace Driftfire.Runtime;

/// <summary>
/// A small picture built in code (RGBA, 8 bits a channel, no mipmaps). Pixel changes reach the
/// screen after <see cref="Apply"/>. Pixel (0, 0) is the bottom-left corner.
/// </summary>
public sealed class Texture
{
    private readonly Color[] pixels;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture of {width} x {height} pixels has no pixels");
        Width = width;
        Height = height;
        pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Counts the applied changes, so the backend knows when to upload again.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;
    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void Fill(Color color) => Array.Fill(pixels, color);

    public void Apply() => Version++;

    public ReadOnlySpan<Color> Pixels => pixels;

    public static Texture Solid(Color color, int size = 2)
    {
        var t = new Texture(size, size);
        t.Fill(color);
        t.Apply();
        return t;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside a {Width} x {Height} texture");
        return y * Width + x;
    }
}
