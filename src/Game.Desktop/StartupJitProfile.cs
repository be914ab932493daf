using System.Runtime;
using Engine;
using Engine.Content;

namespace Game.Desktop;

/// <summary>
/// Precompiled code does not cover everything the start runs (generic lists and tables over the game's own types,
/// for one), so the runtime records what it compiled from process start to the first frame into the user data
/// folder's cache and, on the next start, compiles those methods on spare cores ahead of the main thread. The
/// runtime checks the record against the assemblies it names and ignores a stale or damaged one; a finished record
/// is kept aside, so a process killed while the runtime writes costs only that run's record. A first start, with no
/// record of its own yet, and the first start after a new build replay the one the build recorded from a headless
/// start and left beside the program.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "first-frame.jitprofile";
    private const string KeptSuffix = ".kept";

    private static string? s_folder;
    private static bool s_recordOnly;

    /// <summary>The build's record, beside the program.</summary>
    public static string SeedPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Replays the last finished record and starts a new one; a cache folder that cannot be used leaves it off.</summary>
    public static void Start(string userDataFolder)
    {
        string folder;
        try
        {
            folder = Path.Combine(userDataFolder, GeneratedCache.FolderName);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return; // only a head start: the game runs the same without it
        }

        var record = Path.Combine(folder, FileName);
        try
        {
            // the runtime opens the record itself, and would wait on a FIFO there or write through a link
            if (!PlaceIsFree(record))
            {
                return;
            }

            if (Replay(Path.Combine(folder, FileName + KeptSuffix)) is { } replay)
            {
                WriteWhole(record, replay);
            }

            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
            s_folder = folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Say("no start-up record this time: " + e.Message);
        }
    }

    // the player's own record, unless the program was built after it was kept: then it names older assemblies,
    // which the runtime would skip, and the build's record fits better. One that cannot be read costs this start
    // its head start, with a line; the record this start writes replaces it.
    private static byte[]? Replay(string kept)
    {
        var seed = SeedPath;
        var hasSeed = Usable(seed, ours: false);
        var hasKept = Usable(kept, ours: true);
        var chosen = hasKept && (!hasSeed || File.GetLastWriteTimeUtc(seed) <= File.GetLastWriteTimeUtc(kept)) ? kept
            : hasSeed ? seed
            : null;
        if (chosen is null)
        {
            return null;
        }

        try
        {
            return PlainFile.ReadAllBytes(chosen);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("the start-up record cannot be read (" + e.Message + "); this start goes without it and records a fresh one");
            return null;
        }
    }

    // a plain file at the path; anything else is refused with a line, and moved aside when it is in our own folder
    private static bool Usable(string path, bool ours)
    {
        try
        {
            return PlainFile.Exists(path, moveAside: ours);
        }
        catch (NotAPlainFileException e)
        {
            Say("the start-up record " + e.Message);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("the start-up record cannot be read (" + e.Message + "); this start goes without it and records a fresh one");
            return false;
        }
    }

    // nothing there, or a plain file, or whatever else stood there moved aside
    private static bool PlaceIsFree(string path)
    {
        try
        {
            PlainFile.Exists(path, moveAside: true);
            return true;
        }
        catch (NotAPlainFileException e)
        {
            Say("the start-up record " + e.Message);
            return e.KeptAs is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a record of the runtime's that it could not write over either
            Say("the start-up record cannot be read (" + e.Message + "); removed, a fresh one is recorded");
            File.Delete(path);
            return true;
        }
    }

    // whole or not at all, under a name of its own: a rename replaces the entry, never writing through a link
    private static void WriteWhole(string path, byte[] bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(bytes);
            }

            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    private static void Say(string line) => Console.Error.WriteLine("TentacleIsles: " + line);

    /// <summary>
    /// Records this start, replaying nothing, into <paramref name="path"/> once <see cref="Stop"/> is called. Only a
    /// plain file there is replaced: a folder, a link, a FIFO or a device is refused with a line and left as it is.
    /// </summary>
    public static void Record(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            if (PlainFile.Exists(full))
            {
                File.Delete(full);
            }

            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(Path.GetFileName(full));
            s_folder = folder;
            s_recordOnly = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Say("no start-up record can be written to " + path + ": " + e.Message);
        }
    }

    /// <summary>Ends the record once the first frame is shown; the runtime writes it off the main thread.</summary>
    public static Task Stop()
    {
        if (Interlocked.Exchange(ref s_folder, null) is not { } folder)
        {
            return Task.CompletedTask;
        }

        if (s_recordOnly)
        {
            return Task.Run(static () => ProfileOptimization.StartProfile(null));
        }

        return Task.Run(() =>
        {
            try
            {
                ProfileOptimization.StartProfile(null);
                if (PlainFile.ReadAllBytes(Path.Combine(folder, FileName)) is { } record)
                {
                    WriteWhole(Path.Combine(folder, FileName + KeptSuffix), record);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the last kept record stays
            }
        });
    }
}
