/*
 * Decodes a PNG into one flat RGBA array so that tests can measure pixels. Read walks the chunks,
 * joins and inflates the image data, undoes the row filters and widens each pixel to four bytes;
 * Luma and Rgb then only index the result. Formats outside the supported range fail an assertion
 * or throw instead of giving wrong colours.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ZamoLibUI.Tests.Fonts;

/// <summary>Reads the 8-bit RGB/RGBA, non-interlaced PNG files the renderer writes; enough to look at screenshots.</summary>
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

    /// <summary>Brightness 0..255 of the pixel at column x, row y from the top.</summary>
    public int Luma(int x, int y)
    {
        // Four bytes per pixel, rows from the top: with a width of 10, pixel (3, 2) starts at (2 ×
        // 10 + 3) × 4 = 92. Keep x below Width, as a larger x lands in the next row.
        var i = (y * Width + x) * 4;
        // The weights add up to 1000, so pure white gives exactly 255.
        return (_rgba[i] * 299 + _rgba[i + 1] * 587 + _rgba[i + 2] * 114) / 1000;
    }

    /// <summary>The colour of the pixel at column x, row y from the top.</summary>
    public (int R, int G, int B) Rgb(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    public static PngPixels Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        // The first 8 bytes are the PNG signature. Another round needs at least 8 bytes, for a
        // chunk's length and type.
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                colorType = data[9];
                Assert.True(colorType is 2 or 6, "unsupported PNG colour type " + colorType);
                // Byte 12 is the interlace method; the row loop below relies on rows stored in
                // plain order.
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                // One compressed stream may be split over several IDAT chunks, so they are joined
                // before inflating.
                idat.Write(data);
            }

            // The length counts the data only; the other 12 bytes are length, type and checksum,
            // which is not verified.
            at += 12 + length;
        }

        var channels = colorType == 6 ? 4 : 3;
        var stride = width * channels;
        // Each row is preceded by its filter byte: 2 RGB pixels take 1 + 6 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                // Neighbours come from the rows already decoded, so the order top to bottom, left
                // to right matters. Those outside the image count as 0.
                int a = x >= channels ? rows[y * stride + x - channels] : 0;
                int b = y > 0 ? rows[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? rows[(y - 1) * stride + x - channels] : 0;
                int v = raw[y * (stride + 1) + 1 + x];
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad PNG filter " + filter),
                };
                // The cast keeps the low 8 bits, as the filters add modulo 256: 250 + 10 is stored
                // as 4.
                rows[y * stride + x] = (byte)v;
            }
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = rows[i * channels];
            rgba[i * 4 + 1] = rows[i * channels + 1];
            rgba[i * 4 + 2] = rows[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? rows[i * channels + 3] : (byte)255;
        }

        return new PngPixels(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a 10, b 20, c 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
