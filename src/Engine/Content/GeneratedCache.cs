using System.Runtime.InteropServices;
using Engine.Audio;

namespace Engine.Content;

/// <summary>
/// Generated content kept between runs under the user data folder's <c>Cache/</c>, so slow recipes (music) run once
/// per build. Keys name the recipe and its build; a missing, short or unreadable file is made again and never fails
/// the caller.
/// </summary>
public static class GeneratedCache
{
    public const string FolderName = "Cache";
    private const uint Magic = 0x33464954; // "TIF3"
    private const int PieceSamples = 16 * 1024;

    private delegate void PieceStore<T>(T[] into, int at, ReadOnlySpan<float> piece);

    /// <summary>The samples cached under <paramref name="key"/>, else what <paramref name="make"/> gives, stored for next time.</summary>
    public static float[] Floats(string key, Func<float[]> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(make);
        var path = PathOf(key);
        if (TryRead(path, count => new float[count], static (into, at, piece) => piece.CopyTo(into.AsSpan(at))) is { } cached)
        {
            return cached;
        }

        var made = make();
        TryWrite(path, made);
        return made;
    }

    /// <summary>
    /// The same samples kept as 16 bits, for a clip that holds them so; the file stays as floats. A cached file is
    /// read piece by piece, so the float samples are never held whole.
    /// </summary>
    public static short[] Pcm16(string key, Func<float[]> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(make);
        var path = PathOf(key);
        if (TryRead(path, count => new short[count], static (into, at, piece) => AudioMath.ToPcm16(piece, into.AsSpan(at))) is { } cached)
        {
            return cached;
        }

        var made = make();
        TryWrite(path, made);
        var pcm = new short[made.Length];
        AudioMath.ToPcm16(made, pcm);
        return pcm;
    }

    /// <summary>A key part that changes with every build of the assembly holding <paramref name="recipe"/>.</summary>
    public static string BuildOf(Delegate recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return recipe.Method.Module.ModuleVersionId.ToString("N");
    }

    private static string PathOf(string key) => Path.Combine(UserDataFolder.Resolve(), FolderName, Sanitize(key) + ".f32");

    /// <summary>The file's samples through <paramref name="store"/> into what <paramref name="allocate"/> makes, or null.</summary>
    private static T[]? TryRead<T>(string path, Func<int, T[]> allocate, PieceStore<T> store)
    {
        try
        {
            using var file = PlainFile.OpenRead(path, moveAside: true);
            if (file is null)
            {
                return null;
            }

            Span<byte> header = stackalloc byte[8];
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
                || BitConverter.ToUInt32(header) != Magic)
            {
                return null;
            }

            var count = BitConverter.ToInt32(header[4..]);
            if (count < 0 || (long)count * 4 != file.Length - 8)
            {
                return null;
            }

            // straight into the result in pieces: a whole track read first would be held twice
            var into = allocate(count);
            var piece = new float[System.Math.Min(count, PieceSamples)];
            for (var at = 0; at < count; at += piece.Length)
            {
                var span = piece.AsSpan(0, System.Math.Min(piece.Length, count - at));
                file.ReadExactly(MemoryMarshal.AsBytes(span));
                store(into, at, span);
            }

            return into;
        }
        catch (NotAPlainFileException e)
        {
            Debug.LogWarning("Cache: " + e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryWrite(string path, float[] data)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            if (PlainFile.MakeRoom(temp) is { } moved)
            {
                Debug.LogWarning("Cache: " + moved);
            }

            using (var file = File.Create(temp))
            {
                Span<byte> header = stackalloc byte[8];
                BitConverter.TryWriteBytes(header, Magic);
                BitConverter.TryWriteBytes(header[4..], data.Length);
                file.Write(header);
                file.Write(MemoryMarshal.AsBytes(data.AsSpan()));
            }

            // whole or not at all: a reader never sees half a file
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Cache: could not keep " + Path.GetFileName(path) + ": " + e.Message);
        }
    }

    private static string Sanitize(string key)
    {
        var chars = key.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '-' or '_' or '.'))
            {
                chars[i] = '_';
            }
        }

        return new string(chars);
    }
}
