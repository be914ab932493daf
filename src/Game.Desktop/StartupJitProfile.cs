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
        try
        {
            var folder = Path.Combine(userDataFolder, GeneratedCache.FolderName);
            Directory.CreateDirectory(folder);
            var kept = Path.Combine(folder, FileName + KeptSuffix);
            if (Replay(kept) is { } replay)
            {
                File.Copy(replay, Path.Combine(folder, FileName), overwrite: true);
            }

            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
            s_folder = folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // only a head start: the game runs the same without it
        }
    }

    // the player's own record, unless the program was built after it was kept: then it names older assemblies,
    // which the runtime would skip, and the build's record fits better
    private static string? Replay(string kept)
    {
        var seed = SeedPath;
        if (!File.Exists(kept))
        {
            return File.Exists(seed) ? seed : null;
        }

        return File.Exists(seed) && File.GetLastWriteTimeUtc(seed) > File.GetLastWriteTimeUtc(kept) ? seed : kept;
    }

    /// <summary>Records this start, replaying nothing, into <paramref name="path"/> once <see cref="Stop"/> is called.</summary>
    public static void Record(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            File.Delete(full);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(Path.GetFileName(full));
            s_folder = folder;
            s_recordOnly = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("TentacleIsles: no start-up record can be written to " + path + ": " + e.Message);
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
                var record = Path.Combine(folder, FileName);
                var kept = Path.Combine(folder, FileName + KeptSuffix);
                var temp = kept + ".tmp";
                File.Copy(record, temp, overwrite: true);
                File.Move(temp, kept, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the last kept record stays
            }
        });
    }
}
