/*
 * Decodes a PNG stream into a texture in two stages. The chunk loop checks the header and gathers
 * the compressed picture data until the end chunk; then the data is inflated row by row, each row
 * is unfiltered against the one above, and its pixels are written to the texture. Only the current
 * and previous rows are held as bytes. Unsupported formats and bad chunk lengths throw
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Driftfire.Runtime;

/// <summary>
/// Reads the PNG pictures the game ships (level previews the game renders of itself): 8 bits a
/// channel, grey, grey with alpha, RGB or RGBA, not interlaced. Anything else is refused with a
/// message that says what the file is.
/// </summary>
public static class PngReader
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private const int MaxSide = 4096;

    public static Texture Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream);
    }

    /// <summary>
    /// The stream must report its Length, which bounds the chunk sizes; it is left open for the
    /// caller to close.
    /// </summary>
    public static Texture Read(Stream stream)
    {
        var reader = new BinaryReader(stream);
        if (!reader.ReadBytes(8).AsSpan().SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are slices of one zlib stream, cut at any byte, so they are joined in
        // file order before inflating.
        using var compressed = new MemoryStream();
        while (true)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(reader.ReadBytes(4));
            var type = System.Text.Encoding.ASCII.GetString(reader.ReadBytes(4));
            // Checked before the read, so a corrupt length cannot ask for a buffer larger than the
            // whole stream.
            if (length < 0 || length > stream.Length) throw new InvalidDataException($"chunk {type} has a bad length");
            var data = reader.ReadBytes(length);
            if (data.Length != length) throw new EndOfStreamException("the file ends inside a chunk");
            reader.ReadBytes(4); // the chunk's CRC; a damaged file fails in decompression instead
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(0, 4));
                height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(4, 4));
                byte depth = data[8], colour = data[9], interlace = data[12];
                // Zero marks an unsupported colour type here, and after the loop it means that no
                // header was seen.
                channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0) throw new InvalidDataException($"colour type {colour} at {depth} bits is not read (8-bit grey, RGB or RGBA only)");
                if (interlace != 0) throw new InvalidDataException("interlaced PNGs are not read");
                if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide) throw new InvalidDataException($"{width} x {height} pixels is not a picture size this game uses");
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
        }
        if (channels == 0) throw new InvalidDataException("the file has no header chunk");
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // The first row has none above it, so its filters work against zeros.
        var previous = new byte[stride];
        var row = new byte[stride];
        var texture = new Texture(width, height);
        for (int y = 0; y < height; y++)
        {
            // Each row is stored as one filter byte followed by its stride of pixel bytes.
            int filter = inflater.ReadByte();
            if (filter < 0) throw new EndOfStreamException("the picture data ends early");
            inflater.ReadExactly(row);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                Color c = channels switch
                {
                    1 => Grey(row[i], 255),
                    2 => Grey(row[i], row[i + 1]),
                    3 => new Color(row[i] / 255f, row[i + 1] / 255f, row[i + 2] / 255f, 1f),
                    _ => new Color(row[i] / 255f, row[i + 1] / 255f, row[i + 2] / 255f, row[i + 3] / 255f),
                };
                // PNG rows run top to bottom; texture rows count from the bottom.
                texture.SetPixel(x, height - 1 - y, c);
            }
            (previous, row) = (row, previous);
        }
        texture.Apply();
        return texture;
    }

    private static Color Grey(byte v, byte a) => new(v / 255f, v / 255f, v / 255f, a / 255f);

    /// <summary>
    /// Restores the row in place, left to right, because later bytes build on ones already
    /// restored. bpp is the bytes per pixel, so left is the same channel of the neighbouring pixel,
    /// or 0 in the first pixel.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] above, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            // The byte casts wrap modulo 256 as the format requires: 200 + 100 gives 44.
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + up),
                3 => (byte)(row[i] + ((left + up) >> 1)),
                4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException($"row filter {filter} does not exist"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20 and 12, p
        // is 18 and the distances are 8, 2 and 6, so b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
