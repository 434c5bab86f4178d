/*
 * Checks PNG decoding, and how content loading treats a preview that is no picture. The Png helper
 * encodes an image in memory from a pixel function, and both tests use it. One passes the bytes
 * straight to PngReader and compares the texture with the same function. The other puts them in a
 * content folder beside a broken file before the folder is opened, since opening is what collects
 * the problems.
 */
using System.IO.Compression;

namespace Driftfire.Tests.Content;

public class PictureTests
{
    /// <summary>A PNG written here, each row with its own filter, so every filter is read back.</summary>
    private static byte[] Png(int width, int height, int channels, Func<int, int, byte[]> pixel)
    {
        byte colour = channels switch { 1 => 0, 2 => 4, 3 => 2, _ => 6 };
        int stride = width * channels;
        var raw = new MemoryStream();
        var above = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = Enumerable.Range(0, width).SelectMany(x => pixel(x, y)).ToArray();
            // Rows cycle through filters 0 to 4, so an image needs five rows to use them all; the
            // theory's six do.
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours left, above and above left are taken one whole pixel back, not
                // one byte, and count as 0 outside the image.
                int a = i >= channels ? row[i - channels] : 0, b = above[i], c = i >= channels ? above[i - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // On a Paeth tie the order is a, then b, then c, as PNG demands; a decoder
                // rebuilds wrong bytes if the orders differ.
                int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The difference wraps modulo 256: with one channel, row 1 holds 239 then 20, and
                // 20 - 239 = -219 is stored as 37.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            above = row;
        }
        var packed = new MemoryStream();
        // Disposing the stream writes the end of the compressed data, so it must happen before
        // packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        void Chunk(string type, byte[] data)
        {
            var length = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            file.Write(length);
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            file.Write(data);
            file.Write(new byte[4]);
        }
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colour;
        Chunk("IHDR", header);
        Chunk("IDAT", packed.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    [InlineData(1)]
    public void EveryRowFilterReadsBackThePixelsTopRowLast(int channels)
    {
        byte[] Pixel(int x, int y) => Enumerable.Range(0, channels).Select(c => (byte)((x * 37 + y * 91 + c * 53) % 256)).ToArray();
        var texture = PngReader.Read(new MemoryStream(Png(7, 6, channels, Pixel)));
        Assert.Equal((7, 6), (texture.Width, texture.Height));
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 7; x++)
            {
                var want = Pixel(x, y);
                // The texture counts rows from the bottom, so file row 0 is found at y = 5.
                var got = texture.GetPixel(x, 5 - y);
                Assert.Equal(want[0] / 255f, got.R, 4);
                if (channels == 4) Assert.Equal(want[3] / 255f, got.A, 4);
            }
    }

    [Fact]
    public void APreviewThatIsNoPictureIsAContentProblemNamingItsFileAndTheRestStillLoads()
    {
        using var folder = new ContentFolder(("scenes/Level.yaml", "objects:\n  - name: Thing"));
        Directory.CreateDirectory(Path.Combine(folder.Path, "previews"));
        folder.Write("previews/Broken.png", "not a picture");
        File.WriteAllBytes(Path.Combine(folder.Path, "previews", "Level.png"), Png(2, 2, 3, (x, y) => new byte[] { 255, 0, 0 }));
        var (host, library) = folder.Open();
        Assert.Equal("content/previews/Broken.png:1:1: cannot be read as a picture: not a PNG file", Assert.Single(library.Problems).ToString());
        Assert.NotNull(host.Runtime.Pictures.Find("previews/Level"));
        Assert.Null(host.Runtime.Pictures.Find("previews/Broken"));
        host.Runtime.Scenes.LoadNow("Level");
    }
}
