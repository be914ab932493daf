/*
 * Starts the real game as a child process on a temporary home folder and checks the start-up
 * record it leaves in Cache. The window tests plant something at a record's place or pass an
 * option, run a few frames, then check the exit code, the first-frame line, the files on disk and
 * the absence of error lines. Make plants a FIFO, link or folder, and its result goes to
 * AssertKeptAside, which proves that the thing was moved whole. The Release test starts nothing
 * and only looks beside the built program.
 */
using Game.Desktop.Tests.Harness;
using TestSupport;

namespace Game.Desktop.Tests;

/// <summary>What a window run keeps in the user data folder's cache for the next start, and how it copes with damage.</summary>
public sealed class StartupCacheTests
{
    /// <summary>
    /// Relative to the home folder. The same name without .kept is a second file, which the tests
    /// also damage, replace or expect to be absent.
    /// </summary>
    private const string Record = "Cache/first-frame.jitprofile.kept";

    [WindowFact]
    public void A_run_keeps_its_start_up_record_and_the_next_start_survives_a_damaged_one()
    {
        using var home = new TestSupport.TempHome();
        var first = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "5", "--mute"]);
        Assert.True(first.ExitCode == 0, first.Describe());
        var kept = home.File(Record);
        // Only the size is judged: more than 64 bytes keeps an empty or nearly empty file from
        // passing as a record.
        Assert.True(File.Exists(kept) && new FileInfo(kept).Length > 64, "no start-up record kept\n" + first.Describe());

        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated. The kept
        // file gets all 4096 of them, the one without .kept the first 100.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(kept, garbage);
        File.WriteAllBytes(home.File("Cache/first-frame.jitprofile"), garbage[..100]);

        var second = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "5", "--mute"]);
        Assert.True(second.ExitCode == 0, second.Describe());
        Assert.Contains("Window: first frame", second.AllOutput, StringComparison.Ordinal);
        // both runs: the damaged record is dropped quietly
        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(first.StdErr + second.StdErr, home.Folder), "the two runs");
        // Reading throws if the file is gone, so this proves both that a kept record exists after
        // the second run and that it is no longer the garbage.
        Assert.NotEqual(garbage, File.ReadAllBytes(kept));
    }

    [WindowFact]
    public void A_recorded_window_start_writes_its_record_to_the_file_named_and_leaves_the_cache_as_it_was()
    {
        using var home = new TestSupport.TempHome();
        var kept = home.File(Record);
        // WriteAllText creates no folders, so Cache has to exist before the earlier record can be
        // planted.
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllText(kept, "an earlier start's record");
        var record = Path.Combine(home.Folder, "out", "start.jitprofile");

        var run = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "1", "--mute", "--record-start", record]);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("Window: first frame", run.AllOutput, StringComparison.Ordinal);
        Assert.True(File.Exists(record) && new FileInfo(record).Length > 64, "no record written\n" + run.Describe());
        // The planted text is no real record, so finding it unchanged shows that this run neither
        // replaced nor threw away what was kept.
        Assert.Equal("an earlier start's record", File.ReadAllText(kept));
        Assert.False(File.Exists(home.File("Cache/first-frame.jitprofile")), "the cache's record was written");
        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(run.StdErr, home.Folder), "the recorded run");
    }

    [Fact]
    public void A_release_build_leaves_a_start_up_record_beside_the_program_for_a_first_start()
    {
        var folder = Path.GetDirectoryName(GameProcess.GameDll)!;
        // The separators on both sides match Release only as a whole folder name with something
        // below it, as in bin/Release/x. Other builds return early and count as passed.
        if (!folder.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
        {
            return; // only a Release build is precompiled and records its start
        }

        var seed = Path.Combine(folder, "first-frame.jitprofile");
        Assert.True(File.Exists(seed) && new FileInfo(seed).Length > 64, "no start-up record beside " + GameProcess.GameDll);
    }

    [WindowFact]
    public void A_file_standing_where_the_cache_folder_belongs_leaves_the_start_as_it_was()
    {
        using var home = new TestSupport.TempHome();
        // While a file holds the name Cache, no folder can be created there, so the run has
        // nowhere to keep a record and must start all the same.
        File.WriteAllText(home.File("Cache"), "not a folder");

        var run = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "5", "--mute"]);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("Window: first frame", run.AllOutput, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(home.File("Cache")));
        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(run.StdErr, home.Folder), "the run");
    }

    [WindowFact]
    public void A_kept_record_too_large_to_read_costs_one_start_with_a_line_and_a_fresh_one_is_recorded()
    {
        using var home = new TestSupport.TempHome();
        var kept = home.File(Record);
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        // The block closes the handle before the game starts, so the child finds the file free to
        // open and replace. Its length is 1,073,741,824 bytes.
        using (var file = File.Create(kept))
        {
            file.SetLength(1L << 30); // sparse: no disk taken
        }

        var run = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "5", "--mute"]);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("Window: first frame", run.AllOutput, StringComparison.Ordinal);
        // Single fails on no match as well as on two, so the run must name the full path in
        // exactly one line.
        var line = Assert.Single(Lines(run.AllOutput), l => l.Contains(kept, StringComparison.Ordinal));
        Assert.Contains("records a fresh one", line, StringComparison.Ordinal);
        var length = new FileInfo(kept).Length;
        // The upper bound proves that the huge file was replaced, the lower one that it was not
        // merely emptied.
        Assert.True(length is > 64 and < (1L << 30), "no fresh record: " + length + "\n" + run.Describe());
        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(run.StdErr, home.Folder), "the run");
    }

    /// <summary>
    /// Crosses both record paths with each kind. The message check and AssertKeptAside treat a kind
    /// other than fifo and link as a folder, so a new kind needs a branch in both.
    /// </summary>
    public static TheoryData<string, string> ForeignRecords()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { Record, "Cache/first-frame.jitprofile" })
        {
            foreach (var kind in NotPlainFiles.Kinds.Append("folder"))
            {
                cases.Add(file, kind);
            }
        }

        return cases;
    }

    [WindowTheory]
    [MemberData(nameof(ForeignRecords))]
    public void A_fifo_link_or_folder_in_place_of_a_start_up_record_is_kept_aside_with_one_line_and_a_fresh_one_recorded(
        string file, string kind)
    {
        using var home = new TestSupport.TempHome();
        var path = home.File(file);
        var target = Make(kind, path);

        var run = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "5", "--mute"]);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("Window: first frame", run.AllOutput, StringComparison.Ordinal);
        // The path without .kept is the beginning of the kept one, so in those cases a line naming
        // either file counts towards the single one allowed.
        var line = Assert.Single(Lines(run.AllOutput), l => l.Contains(path, StringComparison.Ordinal));
        Assert.Contains(path + " is " + (kind == "fifo" ? "a FIFO" : kind == "link" ? "a link to" : "a folder"), line,
            StringComparison.Ordinal);
        AssertKeptAside(kind, path, target);
        // the next start has a record of its own again
        var kept = home.File(Record);
        // File.Exists follows links, so the LinkTarget check is what tells a fresh plain file from
        // a link still standing there. The record is expected here whichever of the two paths was
        // blocked.
        Assert.True(File.Exists(kept) && new FileInfo(kept).LinkTarget is null && new FileInfo(kept).Length > 64,
            "no fresh record\n" + run.Describe());
        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(run.StdErr, home.Folder), "the run");
    }

    [WindowTheory]
    [InlineData("fifo")]
    [InlineData("link")]
    public void A_fifo_or_link_in_place_of_the_record_beside_the_program_is_left_alone_with_one_line(string kind)
    {
        using var home = new TestSupport.TempHome();
        // a copy of the program, so the build's own record stays as it is
        var program = home.File("program");
        var built = Path.GetDirectoryName(GameProcess.GameDll)!;
        foreach (var from in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders in place, so the copied program finds its
            // libraries where the build put them.
            var to = Path.Combine(program, Path.GetRelativePath(built, from));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to);
        }

        var seed = Path.Combine(program, "first-frame.jitprofile");
        // The copied record must go before Make can use its name; File.Delete does nothing when
        // the build left none.
        File.Delete(seed);
        var target = Make(kind, seed);

        var run = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "5", "--mute"],
            gameDll: Path.Combine(program, Path.GetFileName(GameProcess.GameDll)));

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("Window: first frame", run.AllOutput, StringComparison.Ordinal);
        var line = Assert.Single(Lines(run.AllOutput), l => l.Contains(seed, StringComparison.Ordinal));
        Assert.Contains(seed + " is " + (kind == "fifo" ? "a FIFO" : "a link to"), line, StringComparison.Ordinal);
        // beside the program nothing is moved: the program did not make it
        if (target is null)
        {
            Assert.True(NotPlainFiles.IsFifo(seed));
        }
        else
        {
            // The link must still point where it did and its target still hold the planted text,
            // so the run neither replaced the link nor wrote through it.
            Assert.Equal(target, new FileInfo(seed).LinkTarget);
            Assert.Equal("linked", File.ReadAllText(target));
            File.Delete(target);
        }

        // An unusable record beside the program must not stop the run from keeping its own in the
        // home folder. Length throws when the file is missing, so existence is covered too.
        Assert.True(new FileInfo(home.File(Record)).Length > 64, "no record kept\n" + run.Describe());
        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(run.StdErr, home.Folder), "the run");
    }

    /// <summary>
    /// Returns null for a folder and otherwise what NotPlainFiles.Make gives, which callers use as
    /// the link's target. The inner folder is a marker that AssertKeptAside looks for after the
    /// move, and "linked" is the text read back through the target.
    /// </summary>
    internal static string? Make(string kind, string path)
    {
        if (kind == "folder")
        {
            Directory.CreateDirectory(Path.Combine(path, "inside"));
            return null;
        }

        return NotPlainFiles.Make(kind, path, "linked");
    }

    internal static void AssertKeptAside(string kind, string path, string? target)
    {
        // The pattern needs .aside- straight after the planted name, so an aside of the .kept file
        // is not taken for one of the shorter name. Entries include folders, and a second aside
        // fails the test.
        var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".aside-*"));
        switch (kind)
        {
            case "fifo":
                Assert.True(NotPlainFiles.IsFifo(aside));
                break;
            case "link":
                // The aside must itself be the link, not a copy of what it points to. The target
                // is read before it is deleted, and must not be null for this kind.
                Assert.Equal(target, new FileInfo(aside).LinkTarget);
                Assert.Equal("linked", File.ReadAllText(target!));
                File.Delete(target!);
                break;
            default:
                Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
                break;
        }
    }

    /// <summary>
    /// Trimming the carriage return lets output with Windows line ends split into the same lines.
    /// </summary>
    internal static IEnumerable<string> Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r'));
}
