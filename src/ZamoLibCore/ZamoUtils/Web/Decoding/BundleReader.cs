using System.IO.Compression;
using Engine;

namespace ZamoUtils.Web.Decoding;

/// <summary>One file of an asset bundle, decoded by its extension: an image, a sound, or bytes.</summary>
public sealed record BundleEntry(string Path, Color32[]? Pixels, int Width, int Height, DecodedAudio? Audio, byte[]? Bytes);

/// <summary>
/// Reads an asset bundle: a zip whose files become content under their paths. Untrusted bytes: entries with an
/// absolute or climbing path are refused, and so is a bundle that unpacks to more than <see cref="MaxUnpackedBytes"/>.
/// </summary>
public static class BundleReader
{
    public const long MaxUnpackedBytes = 256L * 1024 * 1024;
    public const int MaxEntries = 10_000;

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
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxEntries)
            {
                throw new InvalidDataException("The bundle holds more than " + MaxEntries + " files");
            }

            var entries = new List<BundleEntry>();
            long unpacked = 0;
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

                entries.Add(Decode(path, ReadEntry(entry)));
            }

            return entries;
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream((int)Math.Min(entry.Length, MaxUnpackedBytes));
        // the header's size may lie: never read past what it promised
        var buffer = new byte[81_920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + read > entry.Length)
            {
                throw new InvalidDataException(entry.FullName + " is larger than its header says");
            }

            copy.Write(buffer, 0, read);
        }

        return copy.ToArray();
    }

    private static BundleEntry Decode(string path, byte[] bytes)
    {
        var extension = System.IO.Path.GetExtension(path);
        if (ImageExtensions.Contains(extension))
        {
            var (pixels, width, height) = WebTransfer.DecodePixels(bytes);
            return new BundleEntry(path, pixels, width, height, null, null);
        }

        return AudioExtensions.Contains(extension)
            ? new BundleEntry(path, null, 0, 0, AudioDecoder.Decode(bytes), null)
            : new BundleEntry(path, null, 0, 0, null, bytes);
    }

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
