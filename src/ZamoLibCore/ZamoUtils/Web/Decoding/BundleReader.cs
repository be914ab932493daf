using System.Globalization;
using System.IO.Compression;
using System.IO.Hashing;
using Engine;
using StbImageSharp;

namespace ZamoUtils.Web.Decoding;

/// <summary>One file of an asset bundle, decoded by its extension: an image, a sound, or bytes.</summary>
public sealed record BundleEntry(string Path, Color32[]? Pixels, int Width, int Height, DecodedAudio? Audio, byte[]? Bytes);

/// <summary>
/// Reads an asset bundle: a zip whose files become content under their paths. Untrusted bytes: entries with an
/// absolute or climbing path are refused, and so is a bundle that unpacks to more than <see cref="MaxUnpackedBytes"/>,
/// an entry whose size or CRC does not match its header, an image larger than <see cref="MaxImageSide"/> a side or
/// <see cref="MaxImagePixels"/> in all (told by its header, before it is decoded), and a bundle whose images and
/// sounds decode to more than <see cref="MaxDecodedBytes"/>.
/// </summary>
public static class BundleReader
{
    public const long MaxUnpackedBytes = 256L * 1024 * 1024;
    public const int MaxEntries = 10_000;

    /// <summary>The largest download taken as a bundle: its files at their cap plus room for the zip's headers.</summary>
    public const long MaxDownloadBytes = MaxUnpackedBytes + (16L * 1024 * 1024);

    public const int MaxImageSide = 8192;
    public const long MaxImagePixels = 4096L * 4096;

    /// <summary>What the decoded pixels and samples of one bundle may take in all.</summary>
    public const long MaxDecodedBytes = 512L * 1024 * 1024;

    private static readonly HashSet<string> ImageExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif", ".psd", ".hdr",
    };

    private static readonly HashSet<string> AudioExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".wav", ".ogg", ".mp3",
    };

    public static IReadOnlyList<BundleEntry> Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Read(new MemoryStream(bytes, false));
    }

    /// <summary>Reads the bundle from a seekable stream, one entry in memory at a time.</summary>
    public static IReadOnlyList<BundleEntry> Read(Stream zipStream)
    {
        ArgumentNullException.ThrowIfNull(zipStream);
        try
        {
            using var zip = new ZipArchive(zipStream, ZipArchiveMode.Read, leaveOpen: true);
            if (zip.Entries.Count > MaxEntries)
            {
                throw new InvalidDataException("The bundle holds more than " + MaxEntries + " files");
            }

            var entries = new List<BundleEntry>();
            long unpacked = 0;
            long decoded = 0;
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/'))
                {
                    continue;
                }

                var path = SafePath(entry.FullName);
                unpacked += entry.Length;
                if (entry.Length < 0 || unpacked > MaxUnpackedBytes)
                {
                    throw new InvalidDataException("The bundle unpacks to more than " + MaxUnpackedBytes + " bytes");
                }

                var item = Decode(path, ReadEntry(entry), MaxDecodedBytes - decoded);
                decoded += DecodedSize(item);
                entries.Add(item);
            }

            return entries;
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>Refuses an image whose header gives it more pixels than <paramref name="budgetBytes"/> or the caps allow.</summary>
    internal static void CheckImageHeader(byte[] bytes, long budgetBytes = MaxDecodedBytes)
    {
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(bytes, false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e)
        {
            throw new InvalidDataException("The image header could not be read: " + e.Message, e);
        }

        if (info is not { } header)
        {
            throw new InvalidDataException("Not an image");
        }

        var pixels = (long)header.Width * header.Height;
        if (header.Width is < 1 or > MaxImageSide || header.Height is < 1 or > MaxImageSide || pixels > MaxImagePixels
            || pixels * 4 > budgetBytes)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                $"The image is {header.Width} x {header.Height} pixels, more than may be decoded"));
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        // grown as bytes arrive: a header claiming a large size costs nothing until the bytes are there
        using var copy = new MemoryStream((int)Math.Min(entry.Length, 1 << 20));
        var crc = new Crc32();
        // the header's size may lie either way, and a reader that stops at it would hand back a cut file
        var buffer = new byte[81_920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + read > entry.Length)
            {
                throw new InvalidDataException(entry.FullName + " is larger than its header says");
            }

            copy.Write(buffer, 0, read);
            crc.Append(buffer.AsSpan(0, read));
        }

        if (copy.Length != entry.Length)
        {
            throw new InvalidDataException(entry.FullName + " is smaller than its header says");
        }

        if (crc.GetCurrentHashAsUInt32() != entry.Crc32)
        {
            throw new InvalidDataException(entry.FullName + " fails its CRC check");
        }

        return copy.ToArray();
    }

    private static BundleEntry Decode(string path, byte[] bytes, long budgetBytes)
    {
        var extension = System.IO.Path.GetExtension(path);
        if (ImageExtensions.Contains(extension))
        {
            CheckImageHeader(bytes, budgetBytes);
            var (pixels, width, height) = WebTransfer.DecodePixels(bytes);
            return new BundleEntry(path, pixels, width, height, null, null);
        }

        if (!AudioExtensions.Contains(extension))
        {
            return new BundleEntry(path, null, 0, 0, null, bytes);
        }

        var audio = AudioDecoder.Decode(bytes, (int)Math.Min(AudioDecoder.MaxSamples, budgetBytes / sizeof(float)));
        return new BundleEntry(path, null, 0, 0, audio, null);
    }

    private static long DecodedSize(BundleEntry entry) =>
        ((long)(entry.Pixels?.Length ?? 0) * 4) + ((long)(entry.Audio?.Samples.Length ?? 0) * sizeof(float))
        + (entry.Bytes?.Length ?? 0);

    private static string SafePath(string name)
    {
        var path = name.Replace('\\', '/');
        if (path.StartsWith('/') || path.Contains(':', StringComparison.Ordinal)
            || path.Split('/').Any(static part => part is ".." or "."))
        {
            throw new InvalidDataException("The bundle holds a file outside itself: " + name);
        }

        return path;
    }
}
