/*
 * Turns the bytes of a PNG file into pixels that tests can sample. Decode walks the chunks, takes
 * size and format from IHDR, joins the IDAT data, inflates it and hands it to Unfilter, which
 * undoes the per-row prediction with the help of Paeth. The image does not change after that; Rgb
 * and DistinctColors only read it. Chunk checksums are skipped, not verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Throng.Desktop.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG, enough to check what a screenshot shows.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// 3 for RGB or 4 for RGBA; the pixel bytes lie row after row without filter bytes or padding.
    /// </summary>
    private readonly int _channels;
    private readonly byte[] _pixels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        _channels = channels;
        _pixels = pixels;
    }

    /// <summary>The pixel at (x, y) as 0xRRGGBB.</summary>
    public int Rgb(int x, int y)
    {
        // With a width of 10 and 4 channels, (3, 2) starts at byte (2 * 10 + 3) * 4 = 92. Alpha is
        // ignored.
        var i = (y * Width + x) * _channels;
        return _pixels[i] << 16 | _pixels[i + 1] << 8 | _pixels[i + 2];
    }

    /// <summary>How many different colours a grid of samples over the picture finds.</summary>
    public int DistinctColors(int grid = 24)
    {
        // The samples include both edges: for a width of 540 and a grid of 24 the last x is 23 *
        // 539 / 23 = 539. The grid must be at least 2, since 1 divides by zero.
        var seen = new HashSet<int>();
        for (var gy = 0; gy < grid; gy++)
            for (var gx = 0; gx < grid; gx++)
                seen.Add(Rgb(gx * (Width - 1) / (grid - 1), gy * (Height - 1) / (grid - 1)));
        return seen.Count;
    }

    public static PngImage Decode(byte[] file)
    {
        // 33 bytes are the 8 of the signature plus a whole IHDR chunk of 25.
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (var at = 8; at + 12 <= file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Colour type 2 is RGB and 6 is RGBA; palettes, grey images, other depths and
                // interlacing are refused.
                var (depth, colorType, interlace) = (data[8], data[9], data[12]);
                if (depth != 8 || interlace != 0 || colorType is not (2 or 6))
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}");
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            // The 12 bytes are length, type and checksum, which the length field does not count.
            at += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("PNG without a header chunk");
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row has one filter byte in front, so two RGB pixels take 7 bytes. ReadExactly
        // throws if the data ends early.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        return new PngImage(width, height, channels, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var source = y * (stride + 1) + 1;
            var row = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // Neighbours to the left, above and above left, taken from finished pixels, which
                // is why rows and bytes go in order. Outside the picture they count as 0.
                int a = x >= channels ? pixels[row + x - channels] : 0;
                int b = y > 0 ? pixels[row - stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[row - stride + x - channels] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
                // The sum wraps at 256 as PNG requires: 200 + 100 gives 44.
                pixels[row + x] = (byte)(raw[source + x] + predicted);
            }
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20 and 12 the
        // estimate is 18, so b wins.
        var p = a + b - c;
        var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
