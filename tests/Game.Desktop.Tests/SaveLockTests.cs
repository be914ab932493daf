using System.Diagnostics;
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

        AssertOneGame(new Save(home.Folder), lockFileHeld: true, seconds: [["--headless", "--frames", "30"], ["--frames", "30"]]);
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("renamed over")]
    public void A_lock_file_deleted_or_replaced_while_the_first_runs_still_keeps_a_second_launch_out(string change)
    {
        using var home = new TestSupport.TempHome();
        var lockFile = home.File(Engine.UserDataLock.FileName);

        // what a clean-up, a sync or a restore does to the folder's files behind the running game's back
        AssertOneGame(new Save(home.Folder), lockFileHeld: false, whileRunning: () =>
        {
            Assert.True(File.Exists(lockFile));
            if (change == "deleted")
            {
                File.Delete(lockFile);
            }
            else
            {
                var restored = home.File("restored.tmp");
                File.WriteAllText(restored, "from the backup");
                File.Move(restored, lockFile, overwrite: true);
            }
        });
    }

    [SkippableTheory]
    [InlineData("lock file 0444")]
    [InlineData("folder and files read-only")]
    public void A_save_the_player_may_not_write_still_locks(string kind)
    {
        using var home = new TestSupport.TempHome();
        var player = AsPlayer();
        var earlier = GameProcess.Run(home.Folder, ["--headless", "--frames", "30"], removeDisplay: true, through: player);
        Assert.True(earlier.ExitCode == 0, earlier.Describe());
        var lockFile = home.File(Engine.UserDataLock.FileName);
        try
        {
            Assert.Equal(0, Tool("chmod", "0444", lockFile));
            if (kind == "folder and files read-only")
            {
                Tool("chmod", "-R", "a-w", home.Folder);
            }

            AssertOneGame(new Save(home.Folder, player), lockFileHeld: true, runningSays: "TentacleIsles: frame ");
        }
        finally
        {
            Tool("chmod", "-R", "u+w", home.Folder);
        }
    }

    [SkippableFact]
    public void A_folder_out_of_inodes_with_the_lock_file_missing_still_locks()
    {
        using var disk = SmallDisk.Mount();
        var home = disk.Path + "/home";
        var earlier = GameProcess.Run(disk.Outside, ["--headless", "--frames", "30"], removeDisplay: true, through: disk.Through,
            environment: HomeIs(home));
        Assert.True(earlier.ExitCode == 0, earlier.Describe());
        File.Delete(disk.Seen(home + "/" + Engine.UserDataLock.FileName));
        disk.UseEveryInode();

        AssertOneGame(new Save(home, disk.Through, disk.Seen(home), disk.Outside), lockFileHeld: false,
            runningSays: "TentacleIsles: frame ");
        Assert.False(File.Exists(disk.Seen(home + "/" + Engine.UserDataLock.FileName)));
    }

    [SkippableFact]
    public void A_home_that_cannot_be_made_starts_every_launch_without_a_lock()
    {
        using var parent = new TestSupport.TempHome();
        var player = AsPlayer();
        var folder = parent.File("save");
        Assert.Equal(0, Tool("chmod", "0500", parent.Folder));
        try
        {
            var line = $"TentacleIsles: the save in {folder} cannot be locked to this game (";
            using var first = GameProcess.Launch(parent.Folder, ["--headless"], removeDisplay: true, through: player,
                environment: HomeIs(folder));
            Assert.True(first.WaitForOutput("TentacleIsles: frame ", Generous), first.Output);
            Assert.Contains(line, first.Output, StringComparison.Ordinal);

            // nothing can be written there, so a second game loses nothing either
            var second = GameProcess.Run(parent.Folder, ["--headless", "--frames", "30"], removeDisplay: true, through: player,
                environment: HomeIs(folder));

            Assert.True(second.ExitCode == 0, second.Describe());
            Assert.Contains(line, second.StdOut, StringComparison.Ordinal);
            Assert.Contains("; starting anyway", second.StdOut, StringComparison.Ordinal);
            Assert.Contains("TentacleIsles: 30 frames", second.StdOut, StringComparison.Ordinal);
            Assert.Empty(Directory.GetFileSystemEntries(parent.Folder));
        }
        finally
        {
            Tool("chmod", "0700", parent.Folder);
        }
    }

    [SkippableFact]
    public void An_earlier_build_holding_only_the_lock_file_keeps_a_launch_out()
    {
        using var home = new TestSupport.TempHome();
        var lockFile = home.File(Engine.UserDataLock.FileName);
        // an earlier build locks the file alone, as flock(1) does here
        var earlier = new ProcessStartInfo("flock", ["--nonblock", lockFile, "sh", "-c", "echo held; exec sleep 600"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process older;
        try
        {
            older = Process.Start(earlier)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new SkipException("flock(1) is not installed");
        }

        using (older)
        {
            try
            {
                Assert.Equal("held", older.StandardOutput.ReadLine());
                var before = Snapshot(home.Folder);

                var second = GameProcess.Run(home.Folder, ["--headless", "--frames", "30"], removeDisplay: true);

                AssertStopped(second, home.Folder);
                Assert.Equal(before, Snapshot(home.Folder));
            }
            finally
            {
                older.Kill(entireProcessTree: true);
                older.WaitForExit();
            }
        }

        var after = GameProcess.Run(home.Folder, ["--headless", "--frames", "30"], removeDisplay: true);
        Assert.True(after.ExitCode == 0, after.Describe());
    }

    // where the save is, for the game (Home) and for the test (SeenAt), who the game runs as (Through), and the folder
    // it starts in
    private sealed record Save(string Home, IReadOnlyList<string>? Through = null, string? SeenAt = null, string? StartIn = null)
    {
        public string Seen => SeenAt ?? Home;

        public RunningGame Launch(string[] args) =>
            GameProcess.Launch(StartIn ?? Home, args, removeDisplay: true, through: Through, environment: HomeIs(Home));

        public ProcessResult Run(string[] args) =>
            GameProcess.Run(StartIn ?? Home, args, removeDisplay: true, through: Through, environment: HomeIs(Home));
    }

    /// <summary>
    /// A first game runs on the save, <paramref name="whileRunning"/> changes the folder behind its back; every second
    /// launch stops with its one line and changes no file, the lock file included. Then the first is killed without a
    /// chance to let go of anything, and the next launch starts.
    /// </summary>
    private static void AssertOneGame(Save save, bool lockFileHeld, Action? whileRunning = null, string[][]? seconds = null,
        string runningSays = ", scene MainBattle")
    {
        using var first = save.Launch(["--headless", "--region", "US"]);
        Assert.True(first.WaitForOutput(runningSays, Generous), first.Output);
        Assert.DoesNotContain("cannot be locked", first.Output, StringComparison.Ordinal);
        whileRunning?.Invoke();

        // an earlier build running meanwhile looks at the file alone
        var lockFile = Path.Combine(save.Seen, Engine.UserDataLock.FileName);
        if (lockFileHeld)
        {
            Assert.Equal(75, Tool("flock", "--nonblock", "--conflict-exit-code", "75", lockFile, "true"));
        }

        // held still, so whatever changes in its folder meanwhile is the second launch's doing
        first.Signal(SigStop);
        var before = Snapshot(save.Seen);
        foreach (var args in seconds ?? [["--headless", "--frames", "30"]])
        {
            AssertStopped(save.Run(args), save.Home);
        }

        Assert.Equal(before, Snapshot(save.Seen));

        first.Signal(SigCont);
        Assert.True(first.WaitForOutput(LaterFrame(first.Output), Generous), first.Output);
        first.Signal(SigKill);
        Assert.True(first.WaitForExit(Generous).ExitCode != 0);

        var after = save.Run(["--headless", "--frames", "30"]);
        Assert.True(after.ExitCode == 0, after.Describe());
        Assert.Contains("TentacleIsles: 30 frames", after.StdOut, StringComparison.Ordinal);
        Assert.DoesNotContain("already running", after.AllOutput, StringComparison.Ordinal);
        Assert.DoesNotContain("cannot be locked", after.AllOutput, StringComparison.Ordinal);
    }

    private static void AssertStopped(ProcessResult second, string folder)
    {
        Assert.True(second.ExitCode == 3, second.Describe());
        Assert.Equal(
            [$"TentacleIsles: the game is already running on the save in {folder}; close it before starting another (this one does not start)"],
            second.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.DoesNotContain("frames", second.StdOut, StringComparison.Ordinal);
    }

    private static Dictionary<string, string?> HomeIs(string folder) => new() { [Game.GameProduct.Info.HomeVariable] = folder };

    // permission bits do not stop root's capabilities: as root the program runs with none, so the folder's and the
    // lock file's modes hold for it as for a player (the build need not be readable by another user)
    private static IReadOnlyList<string> AsPlayer()
    {
        if (!Environment.IsPrivilegedProcess)
        {
            return [];
        }

        string[] player = ["setpriv", "--inh-caps=-all", "--bounding-set=-all", "--"];
        Skip.If(Tool([.. player, "true"]) != 0, "running as root, and its capabilities cannot be dropped here");
        return player;
    }

    private static int Tool(params string[] command)
    {
        var info = new ProcessStartInfo(command[0], command[1..]) { RedirectStandardOutput = true, RedirectStandardError = true };
        try
        {
            using var tool = Process.Start(info)!;
            tool.StandardOutput.ReadToEnd();
            tool.StandardError.ReadToEnd();
            tool.WaitForExit();
            return tool.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new SkipException(command[0] + " is not installed");
        }
    }

    /// <summary>
    /// A small RAM file system, few inodes, mounted in a mount namespace of its own that a sleeping holder keeps, so
    /// it goes with the holder and nothing outside sees it; the game is run inside through nsenter.
    /// </summary>
    private sealed class SmallDisk : IDisposable
    {
        private readonly Process _holder;

        private SmallDisk(Process holder, string outside, IReadOnlyList<string> through)
        {
            _holder = holder;
            Outside = outside;
            Through = through;
        }

        /// <summary>The mount point, the same path inside as outside, where outside it is an empty folder.</summary>
        public string Path => Outside + "/fs";

        public string Outside { get; }

        public IReadOnlyList<string> Through { get; }

        public static SmallDisk Mount()
        {
            var outside = Directory.CreateTempSubdirectory("ti-inodes-").FullName;
            Directory.CreateDirectory(outside + "/fs");
            // root mounts in a plain new mount namespace; anyone else in a user namespace of their own, if allowed
            var root = Environment.IsPrivilegedProcess;
            string[] space = root ? ["--mount"] : ["--user", "--map-root-user", "--mount"];
            var info = new ProcessStartInfo("unshare", [
                .. space, "--propagation", "private",
                "sh", "-c", "mount -t tmpfs -o size=64m,nr_inodes=4096 tmpfs \"$0\" && echo ready && exec sleep 900", outside + "/fs",
            ])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var holder = Process.Start(info)!;
            if (holder.StandardOutput.ReadLine() != "ready")
            {
                var why = holder.StandardError.ReadToEnd();
                holder.WaitForExit();
                holder.Dispose();
                Directory.Delete(outside, recursive: true);
                throw new SkipException("a file system with few inodes cannot be mounted here: " + why.Trim());
            }

            string[] enter = root
                ? ["nsenter", "-t", holder.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "-m", "--"]
                : ["nsenter", "-t", holder.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "-U", "-m",
                    "--preserve-credentials", "--"];
            return new SmallDisk(holder, outside, enter);
        }

        /// <summary>A path inside, as the test sees it from outside.</summary>
        public string Seen(string inside) => $"/proc/{_holder.Id}/root{inside}";

        /// <summary>Fills the file system with empty files until no inode is left.</summary>
        public void UseEveryInode()
        {
            var filler = Seen(Path + "/filler");
            Directory.CreateDirectory(filler);
            for (var i = 0; ; i++)
            {
                try
                {
                    File.Create(filler + "/" + i).Dispose();
                }
                catch (IOException)
                {
                    break;
                }
            }

            Assert.Throws<IOException>(() => File.Create(Seen(Path + "/home/probe")).Dispose());
        }

        public void Dispose()
        {
            _holder.Kill();
            _holder.WaitForExit();
            _holder.Dispose();
            Directory.Delete(Outside, recursive: true);
        }
    }

    // the first "frame N" line after the last one printed so far
    private static string LaterFrame(string output)
    {
        var last = System.Text.RegularExpressions.Regex.Matches(output, @"TentacleIsles: frame (\d+),")[^1];
        return $"TentacleIsles: frame {int.Parse(last.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 60},";
    }

    // every file in the folder, the lock file too: its path, size, time written and content
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(path);
            var relative = System.IO.Path.GetRelativePath(folder, path);
            // reading takes a shared flock, which the held lock file refuses; its content means nothing anyway
            files[relative] = $"{info.Length} {info.LastWriteTimeUtc:O} " + (relative == Engine.UserDataLock.FileName
                ? string.Empty : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))));
        }

        return files;
    }
}
