/*
 * Keeps one GPU copy per game texture: Get makes it on first request, refills it when the
 * texture's Version differs from the one last uploaded, and Dispose frees the copies.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>GPU copies of the textures the game builds in code, uploaded again when the game applies changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry { public Texture2D Gpu; public int Version; }

    private readonly ConditionalWeakTable<Driftfire.Runtime.Texture, Entry> entries = new();
    /// <summary>
    /// Holds the handles strongly, as the table's weak keys let an entry vanish with its texture
    /// while the GPU copy still needs unloading.
    /// </summary>
    private readonly List<Texture2D> all = new();

    public Texture2D Get(Driftfire.Runtime.Texture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            // The blank image fixes the copy's size and its four-byte RGBA format, which the
            // upload below must match.
            var image = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Blank);
            e = new Entry { Gpu = Raylib.LoadTextureFromImage(image), Version = -1 };
            Raylib.UnloadImage(image);
            entries.Add(texture, e);
            all.Add(e.Gpu);
        }
        if (e.Version != texture.Version)
        {
            var pixels = texture.Pixels;
            var bytes = new byte[texture.Width * texture.Height * 4];
            for (int y = 0; y < texture.Height; y++)
                for (int x = 0; x < texture.Width; x++)
                {
                    // Texture rows count from the bottom; GPU rows from the top.
                    var c = pixels[y * texture.Width + x];
                    // In a 2 by 4 texture, x = 1, y = 0 lands at (3 * 2 + 1) * 4 = 28, in the last
                    // row.
                    int i = ((texture.Height - 1 - y) * texture.Width + x) * 4;
                    bytes[i] = B(c.R); bytes[i + 1] = B(c.G); bytes[i + 2] = B(c.B); bytes[i + 3] = B(c.A);
                }
            fixed (byte* p = bytes) Raylib.UpdateTexture(e.Gpu, p);
            e.Version = texture.Version;
        }
        return e.Gpu;
    }

    /// <summary>
    /// Out-of-range channels saturate: 1.2 gives 306, held to 255.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var t in all) Raylib.UnloadTexture(t);
    }
}
