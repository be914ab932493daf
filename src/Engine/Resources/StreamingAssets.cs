/*
 * Resolves a relative path to bytes in a fixed order: overlay file, bytes already made, then the
 * registered provider. Public methods taking a path first pass it through Normalize, whose result
 * is both the dictionary key and the path below the overlay folder. Gate guards the two
 * dictionaries and the overlay setting, but is not held while a provider runs or a file is read.
 */
namespace Engine;

/// <summary>
/// Read-only files shipped with the game, as a virtual file system: providers registered in code (made on first
/// read, then kept), overlaid by an optional folder on disk whose files win. Paths are relative, '/'-separated;
/// absolute paths and ".." are refused. Safe to read from any thread.
/// </summary>
public static class StreamingAssets
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Func<byte[]>> Providers = new(StringComparer.Ordinal);
    /// <summary>
    /// Results of providers by key. Reads hand out these arrays without copying, so callers share
    /// them and must not change them.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Made = new(StringComparer.Ordinal);
    /// <summary>
    /// The default folder is looked for once, when the class is initialised; one created later is
    /// used only after OverlayFolder is set.
    /// </summary>
    private static string? s_overlay = DefaultOverlay();

    private static string? DefaultOverlay()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        return Directory.Exists(path) ? path : null;
    }

    /// <summary>Folder whose files override the registered ones (null: none).</summary>
    public static string? OverlayFolder
    {
        get
        {
            lock (Gate)
            {
                return s_overlay;
            }
        }
        set
        {
            lock (Gate)
            {
                // A relative folder is fixed against the current directory now, so later directory
                // changes do not move it. Whether it exists is left to the readers.
                s_overlay = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
            }
        }
    }

    /// <summary>Registers (or replaces) a file made on first read.</summary>
    public static void Register(string relativePath, Func<byte[]> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        var key = Normalize(relativePath) ?? throw new ArgumentException($"Not a relative asset path: '{relativePath}'",
            nameof(relativePath));
        lock (Gate)
        {
            Providers[key] = provider;
            // Drops bytes made by the replaced provider, so the next read runs the new one.
            Made.Remove(key);
        }
    }

    public static void Register(string relativePath, byte[] contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        // The array is captured, not copied: later changes to it show up in reads.
        Register(relativePath, () => contents);
    }

    /// <summary>Forgets every registered file (the overlay folder stays).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Providers.Clear();
            Made.Clear();
        }
    }

    /// <summary>
    /// Does not run the provider, so true means registered or overlaid, not that a read will
    /// succeed.
    /// </summary>
    public static bool Exists(string relativePath)
    {
        var key = Normalize(relativePath);
        if (key is null)
        {
            return false;
        }

        if (OverlayFile(key) is { } file && File.Exists(file))
        {
            return true;
        }

        lock (Gate)
        {
            return Providers.ContainsKey(key);
        }
    }

    /// <summary>The file's bytes, or null (with a warning) when it is missing or cannot be read.</summary>
    public static byte[]? ReadAllBytes(string relativePath)
    {
        if (TryReadAllBytes(relativePath, out var bytes))
        {
            return bytes;
        }

        Debug.LogWarning($"Streaming asset not found: '{relativePath}'");
        return null;
    }

    public static bool TryReadAllBytes(string relativePath, out byte[] bytes)
    {
        // Stays empty on every path that returns false.
        bytes = [];
        var key = Normalize(relativePath);
        if (key is null)
        {
            return false;
        }

        // An overlay file that exists decides the outcome: if reading it fails, the result is
        // false and the registered provider is not tried instead.
        if (OverlayFile(key) is { } file && File.Exists(file))
        {
            try
            {
                // A null result becomes a FileNotFoundException, which is an IOException and so
                // ends in the handler below.
                bytes = PlainFile.ReadAllBytes(file, Array.MaxLength) ?? throw new FileNotFoundException(file);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Streaming asset '{key}' could not be read: {e.Message}");
                return false;
            }
        }

        Func<byte[]>? provider;
        // Only the lookup is locked. The provider runs outside, so a slow one does not hold up
        // other readers; two threads reading at once may both run it.
        lock (Gate)
        {
            if (Made.TryGetValue(key, out var made))
            {
                bytes = made;
                return true;
            }

            if (!Providers.TryGetValue(key, out provider))
            {
                return false;
            }
        }

        byte[]? result;
        try
        {
            result = provider();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            // A provider that throws or returns null leaves nothing in Made, so the next read runs
            // it again.
            return false;
        }

        if (result is null)
        {
            return false;
        }

        lock (Gate)
        {
            // The registration may have changed while the provider ran. If Register put in
            // provider B while A was working, this caller still gets A's bytes, but they are not
            // kept, and the next read runs B.
            if (Providers.TryGetValue(key, out var current) && ReferenceEquals(current, provider))
            {
                Made[key] = result;
            }
        }

        bytes = result;
        return true;
    }

    /// <summary>A seekable read-only stream over the file, or null when it is missing.</summary>
    public static Stream? OpenRead(string relativePath)
    {
        var key = Normalize(relativePath);
        if (key is null)
        {
            return null;
        }

        if (OverlayFile(key) is { } file && File.Exists(file))
        {
            try
            {
                // An overlay file is opened directly instead of being loaded whole into memory.
                return PlainFile.OpenRead(file) ?? throw new FileNotFoundException(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Streaming asset '{key}' could not be opened: {e.Message}");
                return null;
            }
        }

        // Normalising the key a second time leaves it unchanged. The stream is not writable
        // because it lies over the shared array in Made.
        return TryReadAllBytes(key, out var bytes) ? new MemoryStream(bytes, writable: false) : null;
    }

    /// <summary>Every file (registered and overlaid), relative paths, sorted.</summary>
    public static string[] AllFiles()
    {
        // The set lists a file once when it is both registered and overlaid, and ordinal order
        // does not depend on the culture.
        var set = new SortedSet<string>(StringComparer.Ordinal);
        lock (Gate)
        {
            set.UnionWith(Providers.Keys);
        }

        var overlay = OverlayFolder;
        if (overlay is not null && Directory.Exists(overlay))
        {
            foreach (var file in Directory.EnumerateFiles(overlay, "*", SearchOption.AllDirectories))
            {
                // Same '/' form as the registered keys, so that duplicates match.
                set.Add(Path.GetRelativePath(overlay, file).Replace('\\', '/'));
            }
        }

        return [.. set];
    }

    /// <summary>
    /// Gives a candidate path without checking that it exists. The key must be normalised, since
    /// Path.Combine would discard the overlay folder for a rooted one.
    /// </summary>
    private static string? OverlayFile(string key)
    {
        var overlay = OverlayFolder;
        return overlay is null ? null : Path.Combine(overlay, key);
    }

    /// <summary>"a/b.bytes" form, or null for paths that could leave the asset root.</summary>
    internal static string? Normalize(string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            return null;
        }

        // Separators are unified first, so that "a\..\b" is split and refused like "a/../b".
        var p = relativePath.Replace('\\', '/');
        // The colon test refuses drive forms such as "C:x" also on systems where they do not count
        // as rooted.
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':'))
        {
            return null;
        }

        // Empty parts vanish, so "a//b/" and "a/b" give the same key.
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            // Whole parts are compared, so a name such as "a..b" is accepted.
            if (part is "." or "..")
            {
                return null;
            }
        }

        return parts.Length == 0 ? null : string.Join('/', parts);
    }
}
