using Engine;
using Debug = Engine.Debug;

namespace Platform.Plugin;

/// <summary>
/// What stands at a path, looked at without following a link: the stores open only plain files of their own folder,
/// so a link would write through to wherever it points and a pipe would block the opening thread for good.
/// </summary>
internal sealed partial class PreferenceDatabase
{
    internal static FileEntryKind KindOf(string path) => PlainFile.KindOf(path);

    private static string Describe(FileEntryKind kind) => kind switch
    {
        FileEntryKind.Link => "a link",
        FileEntryKind.Folder => "a folder",
        _ => "not a plain file",
    };

    /// <summary>
    /// Moves what stands at <paramref name="path"/> aside as a damaged file is, the entry itself (a link's target
    /// is never touched); its new file name, or null with the reason when it cannot be moved.
    /// </summary>
    private static string? MoveEntryAside(string path, FileEntryKind kind, out string? failure)
    {
        var aside = path + ".corrupt-" + Stamp();
        failure = null;
        try
        {
            if (kind == FileEntryKind.Folder)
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
            if (kind is FileEntryKind.Missing or FileEntryKind.File)
            {
                continue;
            }

            var name = FileName + suffix;
            if (MoveEntryAside(path, kind, out var failure) is { } aside)
            {
                // the log beside it belongs with what was moved, never with the new file
                if (suffix.Length == 0 && KindOf(_path + "-wal") == FileEntryKind.File)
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
}
