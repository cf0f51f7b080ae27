/*
 * Decodes a PNG into RGBA bytes so that tests can check rendered frames by pixel colour. Load
 * walks the file's chunks, gathers the compressed data, inflates it and rebuilds the rows from top
 * to bottom, since Unfilter needs the finished row above. The private constructor then wraps the
 * result, which the indexer reads and nothing changes afterwards. Input it cannot decode ends in
 * an exception rather than a partial image.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Chute.Desktop.Tests.Support;

/// <summary>Just enough of a PNG reader for the game's own screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    /// <summary>
    /// Four bytes per pixel, rows from the top without padding; alpha is stored but the indexer
    /// leaves it out.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            // In an image 10 wide, pixel (3, 2) starts at (2 * 10 + 3) * 4 = 92.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");

        int width = 0, height = 0, channels = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte bitDepth = body[8], colourType = body[9], interlace = body[12];
                if (bitDepth != 8 || interlace != 0 || colourType is not (2 or 6))
                    throw new InvalidDataException($"unsupported PNG: depth {bitDepth}, colour type {colourType}, interlace {interlace}");
                // Stays 0 until a header has been accepted, which is how the check after the loop
                // detects a missing one.
                channels = colourType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") compressed.Write(body);
            else if (type == "IEND") break;
            // The 12 covers the length, type and checksum fields, four bytes each, that surround
            // the body.
            at += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("PNG without a header");

        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries one filter byte before its pixels: 2 RGB pixels give a stride of 6 and
        // 7 bytes per row.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row. The swap at the
        // end of each pass keeps the rebuilt row here.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(line);
            Unfilter(filter, line, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (previous, line) = (line, previous);
        }
        return new PngImage(width, height, rgba);
    }

    private static void Unfilter(int filter, byte[] line, byte[] previous, int bpp)
    {
        // Runs left to right in place, so line[i - bpp] is already rebuilt when it is read.
        for (int i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? line[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            };
            // The cast keeps the low eight bits, as PNG filters add modulo 256: 250 + 10 becomes
            // 4.
            line[i] = (byte)(line[i] + add);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 10
        // the estimate is 20, so b is returned.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
