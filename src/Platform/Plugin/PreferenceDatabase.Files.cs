using System.Runtime.InteropServices;
using Debug = Engine.Debug;

namespace Platform.Plugin;

/// <summary>
/// What stands at a path, looked at without following a link: the stores open only plain files of their own folder,
/// so a link would write through to wherever it points and a pipe would block the opening thread for good.
/// </summary>
internal sealed partial class PreferenceDatabase
{
    internal enum EntryKind
    {
        Missing,
        File,
        Folder,
        Link,

        // a pipe, socket or device
        Other,
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;
    private const int Enoent = 2;
    private const int Enotdir = 20;

    private static bool s_noStatx;

    internal static EntryKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && !s_noStatx)
        {
            try
            {
                var buffer = new byte[StatxSize];
                if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) == 0)
                {
                    return (BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000) switch
                    {
                        0x8000 => EntryKind.File,
                        0x4000 => EntryKind.Folder,
                        0xA000 => EntryKind.Link,
                        _ => EntryKind.Other,
                    };
                }

                var errno = Marshal.GetLastPInvokeError();
                if (errno is Enoent or Enotdir)
                {
                    return EntryKind.Missing;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_noStatx = true;
            }
        }

        // without the call: what the file system information tells (no pipes on the other desktops' folders)
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return EntryKind.Link;
        }

        if (Directory.Exists(path))
        {
            return EntryKind.Folder;
        }

        return info.Exists ? EntryKind.File : EntryKind.Missing;
    }

    private static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Link => "a link",
        EntryKind.Folder => "a folder",
        _ => "not a plain file",
    };

    /// <summary>
    /// Moves what stands at <paramref name="path"/> aside as a damaged file is, the entry itself (a link's target
    /// is never touched); its new file name, or null with the reason when it cannot be moved.
    /// </summary>
    private static string? MoveEntryAside(string path, EntryKind kind, out string? failure)
    {
        var aside = path + ".corrupt-" + Stamp();
        failure = null;
        try
        {
            if (kind == EntryKind.Folder)
            {
                Directory.Move(path, aside);
            }
            else
            {
                // a rename moves the entry, whatever it is, and never opens it
                File.Move(path, aside);
            }

            return System.IO.Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Anything but a plain file where the store or one of its side files belongs is moved aside with one line, so
    /// nothing is opened, written through or deleted there. False, with a line saying what to do, when it cannot be.
    /// </summary>
    private bool MoveNonFilesAside()
    {
        foreach (var suffix in StoreFileSuffixes)
        {
            var path = _path + suffix;
            var kind = KindOf(path);
            if (kind is EntryKind.Missing or EntryKind.File)
            {
                continue;
            }

            var name = FileName + suffix;
            if (MoveEntryAside(path, kind, out var failure) is { } aside)
            {
                // the log beside it belongs with what was moved, never with the new file
                if (suffix.Length == 0 && KindOf(_path + "-wal") == EntryKind.File)
                {
                    TryMove(_path + "-wal", System.IO.Path.Combine(System.IO.Path.GetDirectoryName(_path)!, aside + "-wal"));
                }

                Debug.LogError("[Prefs] " + Describe(kind) + " stood where " + name + " belongs; kept as " + aside
                    + (suffix.Length == 0 ? ", starting with defaults" : ""));
                continue;
            }

            Debug.LogError("[Prefs] " + Describe(kind) + " stands where " + name + " belongs, values last only for "
                + "this run; move or delete " + path + " (" + failure + ")");
            return false;
        }

        return true;
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left where it is: it does not match the new file, and SQLite does not replay it
        }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask,
        [Out] byte[] buffer);
}
