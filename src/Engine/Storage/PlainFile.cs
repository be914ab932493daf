using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Opens the program's own files for reading only where a plain file stands at the path. A folder, a link, a FIFO,
/// a socket or a device in its place is refused with a <see cref="NotAPlainFileException"/> (an
/// <see cref="IOException"/>, so a caller's usual catch reports it): a link could lead anywhere, and opening a FIFO
/// waits for a writer that never comes. On Linux and macOS the file is opened without waiting and its type checked
/// on the open handle, so nothing swapped in between the look and the open can block either.
/// </summary>
public static partial class PlainFile
{
    /// <summary>More than any file the program reads whole; a bigger one is refused rather than read.</summary>
    public const long DefaultMaxBytes = 64L << 20;

    private static bool s_hasStatX = true;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private const int TypeUnknown = -2;
    private const int TypeMask = 0xF000;
    private const int TypeFifo = 0x1000;
    private const int TypeCharacterDevice = 0x2000;
    private const int TypeDirectory = 0x4000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeRegular = 0x8000;
    private const int TypeLink = 0xA000;
    private const int TypeSocket = 0xC000;

    /// <summary>
    /// What stands at <paramref name="path"/>, looked at without following a link or opening anything, for a caller
    /// that moves what does not belong aside itself.
    /// </summary>
    public static unsafe FileEntryKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() && s_hasStatX)
        {
            var buffer = stackalloc byte[512];
            try
            {
                const int atFdCwd = -100;
                const int atSymlinkNoFollow = 0x100;
                const uint statxType = 0x1;
                if (StatX(atFdCwd, path, atSymlinkNoFollow, statxType, buffer) == 0)
                {
                    return (*(ushort*)(buffer + 28) & TypeMask) switch
                    {
                        TypeRegular => FileEntryKind.File,
                        TypeDirectory => FileEntryKind.Folder,
                        TypeLink => FileEntryKind.Link,
                        _ => FileEntryKind.Other,
                    };
                }

                // ENOENT, ENOTDIR: nothing there
                if (Marshal.GetLastPInvokeError() is 2 or 20)
                {
                    return FileEntryKind.Missing;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_hasStatX = false;
            }
        }

        // without the call: what the file system information tells (no pipes on the other desktops' folders)
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return FileEntryKind.Link;
        }

        if (Directory.Exists(path))
        {
            return FileEntryKind.Folder;
        }

        return info.Exists ? FileEntryKind.File : FileEntryKind.Missing;
    }

    /// <summary>A read-only stream over the plain file at <paramref name="path"/>; null when nothing is there.</summary>
    /// <param name="moveAside">For a file the program writes itself: whatever else stands there is moved aside (see
    /// <see cref="MoveAside"/>), so the next look finds nothing and the program's next write makes a plain file.</param>
    /// <exception cref="NotAPlainFileException">Something other than a plain file stands at the path.</exception>
    public static FileStream? OpenRead(string path, bool moveAside = false)
    {
        try
        {
            return OpenPlain(path);
        }
        catch (NotAPlainFileException e) when (moveAside)
        {
            throw new NotAPlainFileException(path, e.Found, MoveAside(path), triedToMove: true);
        }
    }

    private static FileStream? OpenPlain(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists)
        {
            if (!Directory.Exists(path) && info.LinkTarget is null)
            {
                return null;
            }

            info = new DirectoryInfo(path);
        }

        if (info.LinkTarget is { } target)
        {
            throw new NotAPlainFileException(path, "a link to " + target);
        }

        if (info.Attributes.HasFlag(FileAttributes.Directory))
        {
            throw new NotAPlainFileException(path, "a folder");
        }

        return OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()
            ? OpenWithoutWaiting(path)
            : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>The plain file's bytes, or null when nothing is there.</summary>
    /// <exception cref="NotAPlainFileException">Something other than a plain file stands at the path.</exception>
    /// <exception cref="IOException">It is larger than <paramref name="maxBytes"/>, or cannot be read.</exception>
    public static byte[]? ReadAllBytes(string path, long maxBytes = DefaultMaxBytes, bool moveAside = false)
    {
        using var file = OpenRead(path, moveAside);
        if (file is null)
        {
            return null;
        }

        var length = file.Length;
        if (length > maxBytes)
        {
            throw new IOException(string.Create(CultureInfo.InvariantCulture,
                $"{path} is {length} bytes, more than the {maxBytes} it may have; left alone"));
        }

        var bytes = new byte[length];
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The plain file's text (UTF-8, a byte order mark dropped), or null when nothing is there.</summary>
    /// <exception cref="IOException">It is not UTF-8 text, or cannot be read.</exception>
    public static string? ReadAllText(string path, long maxBytes = DefaultMaxBytes, bool moveAside = false)
    {
        if (ReadAllBytes(path, maxBytes, moveAside) is not { } bytes)
        {
            return null;
        }

        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }

        try
        {
            return StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException e)
        {
            throw new IOException(string.Create(CultureInfo.InvariantCulture,
                $"{path} is not UTF-8 text: byte {e.Index + (bytes.Length - span.Length)} starts no character"), e);
        }
    }

    /// <summary>File.Exists for the program's own files: true for a plain file, false for nothing there.</summary>
    /// <exception cref="NotAPlainFileException">Something other than a plain file stands at the path.</exception>
    public static bool Exists(string path, bool moveAside = false)
    {
        using var file = OpenRead(path, moveAside);
        return file is not null;
    }

    /// <summary>
    /// Before the program writes its own file at <paramref name="path"/> (opening it to append, or a temporary file
    /// it renames into place): anything other than a plain file there is moved aside, so the write neither waits on a
    /// FIFO nor goes through a link. The one line to say about it, or null when nothing had to move.
    /// </summary>
    public static string? MakeRoom(string path)
    {
        try
        {
            Exists(path, moveAside: true);
            return null;
        }
        catch (NotAPlainFileException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a plain file that cannot be read: the write itself says what is wrong
            return null;
        }
    }

    /// <summary>
    /// Moves whatever stands at <paramref name="path"/> aside under a new name in the same folder, without opening
    /// or following it, so the program can put its own file there; the new name, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        var aside = path + ".aside-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            // a rename moves the entry itself: a link's target and a FIFO's writers are left alone
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static FileStream? OpenWithoutWaiting(string path)
    {
        var linux = OperatingSystem.IsLinux();
        // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC: a FIFO or a terminal opens at once instead of waiting
        var flags = linux ? 0x800 | 0x100 | 0x80000 : 0x4 | 0x20000 | 0x1000000;
        var fd = NativeOpen(path, flags, 0);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT: gone since the look, so nothing is there
            return errno == 2 ? null : throw new IOException(path + ": " + Marshal.GetPInvokeErrorMessage(errno));
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var type = TypeOf(handle, linux);
            if (type != TypeRegular && type != TypeUnknown)
            {
                throw new NotAPlainFileException(path, Describe(type));
            }

            // non-blocking means nothing for a plain file's reads
            var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return type == TypeUnknown && !stream.CanSeek ? throw new NotAPlainFileException(path, "not a plain file") : stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static unsafe int TypeOf(SafeFileHandle handle, bool linux)
    {
        var buffer = stackalloc byte[512];
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            // a C library without statx (glibc before 2.28): what cannot seek is no plain file, the rest is taken as one
            if (linux && !s_hasStatX)
            {
                return TypeUnknown;
            }

            var fd = (int)handle.DangerousGetHandle();
            if (linux)
            {
                // statx's record has one layout on every architecture; stx_mode is at 28
                const int atEmptyPath = 0x1000;
                const uint statxType = 0x1;
                return StatX(fd, string.Empty, atEmptyPath, statxType, buffer) == 0
                    ? *(ushort*)(buffer + 28) & TypeMask
                    : -1;
            }

            // macOS's 64-bit-inode stat: st_mode after the 32-bit st_dev
            return (RuntimeInformation.ProcessArchitecture == Architecture.X64 ? FStatInode64(fd, buffer) : FStat(fd, buffer)) == 0
                ? *(ushort*)(buffer + 4) & TypeMask
                : -1;
        }
        catch (EntryPointNotFoundException)
        {
            s_hasStatX = false;
            return TypeUnknown;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    private static string Describe(int type) => type switch
    {
        TypeFifo => "a FIFO",
        TypeCharacterDevice or TypeBlockDevice => "a device",
        TypeDirectory => "a folder",
        TypeLink => "a link",
        TypeSocket => "a socket",
        _ => "not a plain file",
    };

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int StatX(int dirFd, string path, int flags, uint mask, byte* result);

    [LibraryImport("libc", EntryPoint = "fstat")]
    private static unsafe partial int FStat(int fd, byte* result);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64")]
    private static unsafe partial int FStatInode64(int fd, byte* result);
}

/// <summary>What stands at a path, as <see cref="PlainFile.KindOf"/> sees it.</summary>
public enum FileEntryKind
{
    Missing,
    File,
    Folder,
    Link,

    // a pipe, socket or device
    Other,
}

/// <summary>Something other than a plain file stands where the program keeps one of its files.</summary>
public sealed class NotAPlainFileException : IOException
{
    public NotAPlainFileException(string path, string found, string? keptAs = null, bool triedToMove = false)
        : base(path + " is " + found + ", not a plain file; " + (keptAs is not null ? "kept aside as " + Path.GetFileName(keptAs)
            : triedToMove ? "left alone (it could not be moved aside)"
            : "left alone"))
    {
        FilePath = path;
        Found = found;
        KeptAs = keptAs;
    }

    public string FilePath { get; }

    /// <summary>Where it was moved aside to; null when it was left where it stands.</summary>
    public string? KeptAs { get; }

    /// <summary>What stands there instead: "a FIFO", "a folder", "a link to …", ….</summary>
    public string Found { get; }
}
