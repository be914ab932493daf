using Game.Desktop.Tests.Harness;

namespace Game.Desktop.Tests;

/// <summary>What a window run keeps in the user data folder's cache for the next start, and how it copes with damage.</summary>
public sealed class StartupCacheTests
{
    private const string Record = "Cache/first-frame.jitprofile.kept";

    [WindowFact]
    public void A_run_keeps_its_start_up_record_and_the_next_start_survives_a_damaged_one()
    {
        using var home = new TestSupport.TempHome();
        var first = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "5", "--mute"]);
        Assert.True(first.ExitCode == 0, first.Describe());
        var kept = home.File(Record);
        Assert.True(File.Exists(kept) && new FileInfo(kept).Length > 64, "no start-up record kept\n" + first.Describe());

        var garbage = new byte[4096];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(kept, garbage);
        File.WriteAllBytes(home.File("Cache/first-frame.jitprofile"), garbage[..100]);

        var second = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "5", "--mute"]);
        Assert.True(second.ExitCode == 0, second.Describe());
        Assert.Contains("Window: first frame", second.AllOutput, StringComparison.Ordinal);
        // both runs: the damaged record is dropped quietly
        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(first.StdErr + second.StdErr, home.Folder), "the two runs");
        Assert.NotEqual(garbage, File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_release_build_leaves_a_start_up_record_beside_the_program_for_a_first_start()
    {
        var folder = Path.GetDirectoryName(GameProcess.GameDll)!;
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
        File.WriteAllText(home.File("Cache"), "not a folder");

        var run = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "5", "--mute"]);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("Window: first frame", run.AllOutput, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(home.File("Cache")));
        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(run.StdErr, home.Folder), "the run");
    }
}
