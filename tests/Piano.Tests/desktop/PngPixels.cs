/*
 * Decodes a PNG into one flat array of four bytes per pixel. Read takes size and format from fixed
 * places in the header, joins the image data chunks and inflates them, and Unfilter then restores
 * the rows from top to bottom. The indexer hands out colour without alpha. Other colour types and
 * bit depths throw, so a picture is not misread.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Piano.Tests.Desktop;

/// <summary>Reads an 8-bit RGB or RGBA PNG (what Raylib writes) into pixels, enough to judge a screenshot.</summary>
internal sealed class PngPixels
{
    private readonly byte[] _rgba;

    private PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Callers keep x below Width: a larger x lands in the next row instead of failing.
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public static PngPixels Read(string path)
    {
        var file = File.ReadAllBytes(path);
        // The 8-byte signature and the first chunk's length and name fill 16 bytes, so the
        // header's fields start here: width, height, then bit depth at 24 and colour type at 25.
        var width = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(20));
        var bitDepth = file[24];
        var channels = file[25] switch { 2 => 3, 6 => 4, var t => throw new NotSupportedException($"colour type {t}") };
        if (bitDepth != 8) throw new NotSupportedException($"bit depth {bitDepth}");

        var compressed = new MemoryStream();
        for (var at = 8; at < file.Length;)
        {
            // A chunk is a 4-byte length, a 4-byte name, the data and a 4-byte checksum, hence the
            // step of 12 + length. Image data may be split over several IDAT chunks that form one
            // zlib stream, so they are joined before inflating.
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            if (file.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) compressed.Write(file, at + 8, length);
            at += 12 + length;
        }

        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        var raw = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress)) zlib.CopyTo(raw);
        return new PngPixels(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var current = new byte[stride];
        var previous = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each row is preceded by its filter byte, so rows lie stride + 1 apart: for 2 RGB
            // pixels the stride is 6 and the second row's filter is at 7.
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours are the same channel one pixel back and one row up, and count as 0
                // outside the picture. They must already be restored, which is why bytes go left
                // to right and rows top down.
                int left = i >= channels ? current[i - channels] : 0, up = previous[i], upLeft = i >= channels ? previous[i - channels] : 0;
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 becomes 44.
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }

            for (var x = 0; x < width; x++)
            {
                for (var c = 0; c < 3; c++) rgba[(y * width + x) * 4 + c] = current[x * channels + c];
                rgba[(y * width + x) * 4 + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
