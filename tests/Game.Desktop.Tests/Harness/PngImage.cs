/*
 * Reads screenshot files into pixels that tests can compare. `Load` walks the chunks of the file,
 * joins the compressed image data, inflates it and hands the bytes to `Unfilter`, which undoes the
 * per-row prediction and widens each pixel to four bytes. `Pixel` then indexes that array, while
 * `ReadSize` reads only the first bytes of a file and decodes no image data. A wrong signature
 * throws `InvalidDataException`, and an unhandled pixel format throws `NotSupportedException`.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Game.Desktop.Tests.Harness;

/// <summary>Just enough of a PNG decoder for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixel as 0xRRGGBBAA; (0, 0) is the top-left corner, as PNG rows run.</summary>
    public uint Pixel(int x, int y)
    {
        // Four bytes per pixel, row by row: in an image 10 wide, (3, 2) starts at (2 * 10 + 3) * 4
        // = 92. Keep x below `Width`, since a larger one lands in a later row.
        var i = ((y * Width) + x) * 4;
        return BinaryPrimitives.ReadUInt32BigEndian(rgba.AsSpan(i, 4));
    }

    /// <summary>Width and height from the header alone.</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        using var file = File.OpenRead(path);
        // Signature (8), chunk length (4), chunk type (4), width (4) and height (4) make 24 bytes;
        // a shorter file throws `EndOfStreamException`.
        Span<byte> head = stackalloc byte[24];
        file.ReadExactly(head);
        if (!head[..8].SequenceEqual(Signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException(path + " is not a PNG");
        }

        return (BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4)), BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4)));
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException(path + " is not a PNG");
        }

        int width = 0, height = 0, channels = 0;
        // The IDAT chunks together hold one zlib stream that may be split at any byte, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at, 4));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data[..4]);
                    height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(4, 4));
                    if (data[8] != 8 || data[12] != 0 || (data[9] != 2 && data[9] != 6))
                    {
                        throw new NotSupportedException(
                            $"PNG depth {data[8]}, colour type {data[9]}, interlace {data[12]} not handled");
                    }

                    channels = data[9] == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    // Ends the loop: `continue` belongs to the `while`, whose condition now fails,
                    // so bytes after IEND are never looked at.
                    at = bytes.Length;
                    continue;
            }

            // Besides its data, a chunk has 4 bytes each of length, type and checksum; the
            // checksum is stepped over, not verified.
            at += 12 + length;
        }

        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row carries one filter byte before its pixels: an RGB image 2 wide has a stride of
        // 6 and rows of 7 bytes.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);
        return new PngImage(width, height, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        // Starts as zeros, which is what the format prescribes for the row above the first.
        var previous = new byte[stride];
        var current = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Prediction works on bytes of the same channel, so the left neighbour is
                // `channels` bytes back, and zero for the first pixel.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException("bad PNG row filter " + filter),
                });
            }

            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[(x * channels) + 1];
                rgba[o + 2] = current[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 15 the
        // estimate is 15, the distances are 5, 5, 0, and c wins.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
