using System.Security.Cryptography;
using Game.Desktop.Tests.Harness;

namespace Game.Desktop.Tests;

/// <summary>One running game per save: launches of the program on a user data folder another copy holds.</summary>
public sealed class SaveLockTests
{
    private const int SigKill = 9;
    private const int SigStop = 19;
    private const int SigCont = 18;
    private static readonly TimeSpan Generous = TimeSpan.FromMinutes(3);

    [Fact]
    public void A_second_launch_on_a_save_in_use_says_so_and_leaves_the_first_alone_and_a_killed_game_leaves_no_lock()
    {
        using var home = new TestSupport.TempHome();
        using var first = GameProcess.Launch(home.Folder, ["--headless", "--region", "US"], removeDisplay: true);
        Assert.True(first.WaitForOutput(", scene MainBattle", Generous), first.Output);
        Assert.NotEmpty(Directory.GetFiles(home.PrefsFolder));
        Assert.NotEmpty(Directory.GetFiles(home.File("Logs")));

        // held still, so whatever changes in its folder meanwhile is the second launch's doing
        first.Signal(SigStop);
        var before = Snapshot(home.Folder);
        foreach (string[] args in (string[][])[["--headless", "--frames", "30"], ["--frames", "30"]])
        {
            var second = GameProcess.Run(home.Folder, args, removeDisplay: true);

            Assert.True(second.ExitCode == 3, second.Describe());
            Assert.Equal(
                [$"TentacleIsles: the game is already running on the save in {home.Folder}; close it before starting another (this one does not start)"],
                second.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.DoesNotContain("frames", second.StdOut, StringComparison.Ordinal);
        }

        Assert.Equal(before, Snapshot(home.Folder));

        // the first plays on, then dies without a chance to let go of anything
        first.Signal(SigCont);
        Assert.True(first.WaitForOutput(LaterFrame(first.Output), Generous), first.Output);
        first.Signal(SigKill);
        Assert.True(first.WaitForExit(Generous).ExitCode != 0);

        var after = GameProcess.Run(home.Folder, ["--headless", "--frames", "30"], removeDisplay: true);
        Assert.True(after.ExitCode == 0, after.Describe());
        Assert.Contains("TentacleIsles: 30 frames", after.StdOut, StringComparison.Ordinal);
        Assert.DoesNotContain("already running", after.AllOutput, StringComparison.Ordinal);
    }

    // the first "frame N" line after the last one printed so far
    private static string LaterFrame(string output)
    {
        var last = System.Text.RegularExpressions.Regex.Matches(output, @"TentacleIsles: frame (\d+),")[^1];
        return $"TentacleIsles: frame {int.Parse(last.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 60},";
    }

    // every file in the folder but the lock itself: its path, size, time written and content
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, path);
            if (relative == Engine.UserDataLock.FileName)
            {
                continue;
            }

            var info = new FileInfo(path);
            files[relative] = $"{info.Length} {info.LastWriteTimeUtc:O} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))}";
        }

        return files;
    }
}
