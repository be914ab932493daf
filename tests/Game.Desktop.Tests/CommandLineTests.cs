/*
 * Starts the built game as a child process with various options and judges it from outside, by
 * exit code, output and the files it leaves. Each test gives the child a temporary home, which is
 * also its working directory, and removes the display variables so the machine's own display
 * cannot affect the result. Exit code 0 means the run or the help text succeeded, and 2 means the
 * start was refused. Run.Describe() goes into the assertions so that a failure shows what the
 * child did.
 */
using Game.Desktop.Tests.Harness;

namespace Game.Desktop.Tests;

/// <summary>Runs of the program that need no window.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Without_a_display_it_refuses_with_exit_code_2()
    {
        using var home = new TestSupport.TempHome();
        // No --headless here: the program wants a window and finds no display. The timeout is
        // checked first, so a hang is reported as one and not as a wrong exit code.
        var run = GameProcess.Run(home.Folder, ["--frames", "5"], removeDisplay: true);

        Assert.False(run.TimedOut, run.Describe());
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no display found", run.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_home_variable_the_data_goes_under_the_users_home_even_before_that_folder_exists()
    {
        using var temp = new TestSupport.TempHome();
        // Only named, not created, so the program has to make the whole chain of folders itself.
        var userHome = Path.Combine(temp.Folder, "new-user");
        var run = GameProcess.Run(temp.Folder, ["--headless", "--frames", "3"], removeDisplay: true,
            environment: new Dictionary<string, string?>
            {
                [Game.GameProduct.Info.HomeVariable] = null,
                ["XDG_DATA_HOME"] = null,
                ["HOME"] = userHome,
            });

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(Directory.Exists(Path.Combine(userHome, ".local", "share", Game.GameProduct.Info.DataFolderName)), run.Describe());
        // not under the folder it was started in (the test's working directory for the child)
        Assert.False(Directory.Exists(Path.Combine(temp.Folder, ".local")), run.Describe());
    }

    [Fact]
    public void Headless_runs_the_frames_asked_for_and_exits_0()
    {
        using var home = new TestSupport.TempHome();
        var run = GameProcess.Run(home.Folder, ["--headless", "--frames", "30"], removeDisplay: true);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("30 frames", run.StdOut, StringComparison.Ordinal);
        Assert.Contains(home.Folder, run.AllOutput, StringComparison.Ordinal); // the user data folder follows the variable
        // An exit code of 0 does not rule out errors logged on the way, so the child's stderr and
        // home folder are examined as well.
        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(run.StdErr, home.Folder), "the headless run");
    }

    [Fact]
    public void A_headless_run_names_the_seed_of_its_rolls_and_takes_one_to_roll_the_same_again()
    {
        using var home = new TestSupport.TempHome();
        var picked = GameProcess.Run(home.Folder, ["--headless", "--frames", "2"], removeDisplay: true);
        Assert.True(picked.ExitCode == 0, picked.Describe());
        // The sign is optional because a picked seed may be negative.
        Assert.Matches(@"random seed -?\d+ \(--seed -?\d+ rolls the same again\)", picked.StdOut);

        // The value begins with a dash, yet must be read as the seed and not as another option.
        var given = GameProcess.Run(home.Folder, ["--headless", "--frames", "2", "--seed", "-12345"], removeDisplay: true);
        Assert.True(given.ExitCode == 0, given.Describe());
        // The trailing space ends the number, so a longer one such as -123456 would not match.
        Assert.Contains("random seed -12345 ", given.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recorded_headless_start_writes_its_record_to_the_file_named_and_leaves_the_cache_alone()
    {
        using var home = new TestSupport.TempHome();
        // The "out" folder does not exist yet, so the program has to create it before writing.
        var record = Path.Combine(home.Folder, "out", "start.jitprofile");
        var run = GameProcess.Run(home.Folder, ["--headless", "--frames", "3", "--record-start", record], removeDisplay: true);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(File.Exists(record) && new FileInfo(record).Length > 64, "no record written\n" + run.Describe());
        Assert.False(File.Exists(home.File("Cache/first-frame.jitprofile.kept")));
        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(run.StdErr, home.Folder), "the recorded run");
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("folder")]
    public void A_recorded_start_replaces_only_a_plain_file_and_refuses_anything_else_with_one_line(string kind)
    {
        using var home = new TestSupport.TempHome();
        var record = Path.Combine(home.Folder, "start.jitprofile");
        // For a link, Make returns the path linked to, which the checks below compare against. The
        // plain file is made here instead.
        var target = kind == "plain" ? null : StartupCacheTests.Make(kind, record);
        if (kind == "plain")
        {
            File.WriteAllText(record, "an older record");
        }

        var run = GameProcess.Run(home.Folder, ["--headless", "--frames", "3", "--record-start", record], removeDisplay: true);

        // A refused record must not stop the game: in each case it still runs its 3 frames and
        // exits with 0.
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("3 frames", run.StdOut, StringComparison.Ordinal);
        // Keeps just the output lines that name the record's path, so Assert.Single below proves
        // the refusal took one line and Assert.Empty that a plain file caused no remark.
        var lines = StartupCacheTests.Lines(run.AllOutput).Where(l => l.Contains(record, StringComparison.Ordinal)).ToList();
        switch (kind)
        {
            case "plain":
                Assert.Empty(lines);
                // The older text is 15 bytes long, so a length above 64 shows that it was
                // replaced.
                Assert.True(new FileInfo(record).Length > 64, "no record written\n" + run.Describe());
                break;
            case "fifo":
                Assert.Contains("is a FIFO", Assert.Single(lines), StringComparison.Ordinal);
                // Still a FIFO, so it was not swapped for a file. An ordinary open for writing
                // would block with no reader at the other end.
                Assert.True(TestSupport.NotPlainFiles.IsFifo(record));
                break;
            case "link":
                Assert.Contains("is a link to " + target, Assert.Single(lines), StringComparison.Ordinal);
                // The link must still be a link, and the text behind it unchanged, so the record
                // neither replaced the link nor was written through it.
                Assert.Equal(target, new FileInfo(record).LinkTarget);
                Assert.Equal("linked", File.ReadAllText(target!));
                File.Delete(target!);
                break;
            default:
                Assert.Contains("is a folder", Assert.Single(lines), StringComparison.Ordinal);
                // The folder's contents must survive, not just its name.
                Assert.True(Directory.Exists(Path.Combine(record, "inside")));
                break;
        }

        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(run.StdErr, home.Folder), "the recorded run");
    }

    [SkippableFact]
    public void A_recorded_start_leaves_a_device_node_it_is_pointed_at()
    {
        using var home = new TestSupport.TempHome();
        // a node of its own in the test's folder, never one under /dev; making one takes root
        var record = Path.Combine(home.Folder, "null-device");
        using (var mknod = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mknod", [record, "c", "1", "3"])
               {
                   RedirectStandardError = true,
               })!)
        {
            mknod.WaitForExit();
            // Skips the test, rather than failing it, when the node could not be made.
            Skip.If(mknod.ExitCode != 0, "making a device node takes root");
        }

        var run = GameProcess.Run(home.Folder, ["--headless", "--frames", "3", "--record-start", record], removeDisplay: true);

        Assert.True(run.ExitCode == 0, run.Describe());
        var line = Assert.Single(StartupCacheTests.Lines(run.AllOutput), l => l.Contains(record, StringComparison.Ordinal));
        Assert.Contains("is a device", line, StringComparison.Ordinal);
        // The node must keep its type; a record written by replacing the path would leave a
        // regular file here.
        Assert.Equal("character special file", TestSupport.NotPlainFiles.TypeOf(record));
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        using var home = new TestSupport.TempHome();
        // Neither a display nor --headless is given, so help has to be answered before the program
        // looks for a display.
        var run = GameProcess.Run(home.Folder, ["--help"], removeDisplay: true);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("--screenshot FILE", run.StdOut, StringComparison.Ordinal);
        Assert.Contains("--window WxH", run.StdOut, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs the arguments with a piece of the message expected on stderr. The rows cover
    /// missing, zero, negative and non-numeric values, options that need a window combined with
    /// --headless, and an option standing where a file name belongs, as in --frame-times --mute.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--frames"], "--frames needs" },
        { ["--frames", "0"], "--frames needs" },
        { ["--frames", "ten"], "--frames needs" },
        { ["--frames", "-3"], "--frames needs" },
        { ["--screenshot"], "--screenshot needs a file" },
        { ["--headless", "--screenshot", "x.png"], "needs a window" },
        { ["--frame-times"], "--frame-times needs a file" },
        { ["--frame-times", "--mute"], "--frame-times needs a file" },
        { ["--headless", "--frame-times", "t.txt"], "needs a window" },
        { ["--window"], "--window needs a size" },
        { ["--window", "328"], "--window needs a size" },
        { ["--window", "0x691"], "--window needs a size" },
        { ["--window", "328x-691"], "--window needs a size" },
        { ["--headless", "--window", "328x691"], "needs a window" },
        { ["--record-start"], "--record-start needs a file" },
        { ["--seed"], "--seed needs a whole number" },
        { ["--seed", "lucky"], "--seed needs a whole number" },
        { ["--fullscreen"], "unknown option --fullscreen" },
        // the window tests' projection probe is a program of its own, not a switch of the shipped game
        { ["--probe-projection", "probe.json"], "unknown option --probe-projection" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_is_refused_with_exit_code_2(string[] args, string message)
    {
        using var home = new TestSupport.TempHome();
        var run = GameProcess.Run(home.Folder, args, removeDisplay: true);

        Assert.True(run.ExitCode == 2, run.Describe());
        // A missing display also exits with 2, so the message is what proves that the arguments
        // were the reason for the refusal.
        Assert.Contains(message, run.StdErr, StringComparison.Ordinal);
    }
}
