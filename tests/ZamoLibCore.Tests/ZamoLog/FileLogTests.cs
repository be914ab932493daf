/*
 * Runs the file log against real files and checks level routing, line layout, masking of
 * credentials, archiving at start and by size, packing for upload and behaviour on failure. Each
 * test has its own fixture folder. Files of an earlier run and size limits must be in place before
 * Start, because archiving begins there. Lines are read through TodayLines, which flushes the
 * queue first, or directly from disk after Shutdown.
 */
using System.IO.Compression;
using System.Text.RegularExpressions;
using Engine;
using global::ZamoLog;
using LogType = Engine.LogType;

namespace ZamoLibCore.Tests.ZamoLog;

public sealed class FileLogTests : IDisposable
{
    private readonly FileLogFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Level and letter do not pair up by name: Log.I passes at Info but is written as W, a plain
    /// engine line counts as Debug, and an engine assertion counts as a warning.
    /// </summary>
    public static TheoryData<Log.Level, string, string?> RoutingCases => new()
    {
        // level, what writes the line, letter in the file (null: not written)
        { Log.Level.Info, "Log.I", "W" },
        { Log.Level.Warning, "Log.I", null },
        { Log.Level.Info, "Log.D", null },
        { Log.Level.Debug, "Log.D", "D" },
        { Log.Level.Debug, "engine plain", "D" },
        { Log.Level.Info, "engine plain", null },
        { Log.Level.Warning, "engine assert", "W" },
        { Log.Level.Error, "engine warning", null },
        { Log.Level.Error, "Log.E", "E" },
        { Log.Level.Error, "engine exception", "E" },
        { Log.Level.Disabled, "engine error", null },
    };

    [Theory]
    [MemberData(nameof(RoutingCases))]
    public void Lines_reach_todays_file_by_level_in_the_line_layout(Log.Level level, string writer, string? letter)
    {
        _fx.Start();
        // Set after Start, so the level has to apply to a log that is already running. The fixture
        // puts the old one back.
        Log.LogLevel = level;
        // braces must come through as written
        var marker = "marker {0} {x} } " + Guid.NewGuid().ToString("N");

        switch (writer)
        {
            case "Log.I": Log.I(marker); break;
            case "Log.D": Log.D(marker); break;
            case "Log.E": Log.E(marker); break;
            case "engine plain": Debug.Log(marker); break;
            case "engine assert": Debug.LogAssertion(marker); break;
            case "engine warning": Debug.LogWarning(marker); break;
            case "engine exception": Debug.LogException(new InvalidOperationException(marker)); break;
            case "engine error": Debug.LogError(marker); break;
        }

        // The marker holds a fresh GUID, so other lines in the file cannot be mistaken for this
        // one.
        var lines = _fx.TodayLines().Where(l => l.Contains(marker, StringComparison.Ordinal)).ToList();
        if (letter is null)
        {
            Assert.Empty(lines);
            return;
        }

        var line = Assert.Single(lines);
        // A line starts with |Async|, a time with four decimals and the level letter. The marker
        // is escaped because its braces have a meaning in a pattern.
        Assert.Matches(
            new Regex(@"^\|Async\|\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{4}\|" + letter + @"\|.*" + Regex.Escape(marker)),
            line);
    }

    [Fact]
    public void Engine_error_is_written_as_message_comma_stack_trace()
    {
        _fx.Start();
        // Calls the log's handler directly, which fixes the stack trace text and lets the test
        // check the exact line ending, including the space after the trace.
        FileLog.Instance.OnLogMessage("it broke", "at Island.Sink()", LogType.Error);

        Assert.Contains(_fx.TodayLines(), l => l.EndsWith("|E|it broke, at Island.Sink() ", StringComparison.Ordinal));
    }

    [Fact]
    public void Unhandled_exception_is_written_at_fatal_with_the_exception()
    {
        _fx.Start();
        // The handler is called by hand, since a real unhandled exception would end the test
        // process.
        FileLog.Instance.OnUnhandledException(null, new UnhandledExceptionEventArgs(new InvalidOperationException("kraken"), true));

        Assert.Contains(_fx.TodayLines(),
            l => l.Contains("|F|[AppDomain Exception] System.InvalidOperationException: kraken", StringComparison.Ordinal));
    }

    [Fact]
    public void Credentials_in_lines_and_exceptions_are_masked_in_the_file()
    {
        _fx.Start();
        // Three ways into the file are covered: a plain log call, the stack trace of an engine
        // error and an unhandled exception. The masking must hit the value alone; "author=ann" has
        // to survive although it begins like a credential name.
        Log.W("login token=t1 author=ann");
        FileLog.Instance.OnLogMessage("request failed", "Authorization: Bearer t2", LogType.Error);
        FileLog.Instance.OnUnhandledException(null,
            new UnhandledExceptionEventArgs(new InvalidOperationException("db passwd=t3"), true));

        var text = string.Join("\n", _fx.TodayLines());
        Assert.DoesNotContain("t1", text, StringComparison.Ordinal);
        Assert.DoesNotContain("t2", text, StringComparison.Ordinal);
        Assert.DoesNotContain("t3", text, StringComparison.Ordinal);
        Assert.Contains("login token=*** author=ann", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: db passwd=***", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Log_archive_masks_files_written_in_clear_by_older_builds()
    {
        Directory.CreateDirectory(_fx.LogDir);
        File.WriteAllText(Path.Combine(_fx.LogDir, "game_2020-01-01.log"), "old pwd=s1 monkey=m\n");
        // The writer is closed before the archive, as the zip can be completed only after its
        // entry.
        using (var old = ZipFile.Open(Path.Combine(_fx.LogDir, "game.2.zip"), ZipArchiveMode.Create))
        using (var writer = new StreamWriter(old.CreateEntry("game_2020-01-02.log").Open()))
        {
            writer.Write("older api_key=s2\n");
        }

        // An unreadable zip must neither stop the packing nor be packed, so game.5.zip is missing
        // from the expected names.
        File.WriteAllText(Path.Combine(_fx.LogDir, "game.5.zip"), "not a zip");
        _fx.Start();

        var path = FileLog.Instance.CreatLogArchiveFile();

        using var zip = ZipFile.OpenRead(path);
        Assert.Equal(["game.2.zip", "game_2020-01-01.log", FileLogFixture.TodayName],
            zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        Assert.Equal("old pwd=*** monkey=m\n", new StreamReader(zip.GetEntry("game_2020-01-01.log")!.Open()).ReadToEnd());
        // The zip inside the archive is opened as well, since masking must also reach files that
        // were compressed earlier. In the daily file "monkey=m" stays, although the name ends in
        // "key".
        using var nested = new ZipArchive(zip.GetEntry("game.2.zip")!.Open());
        Assert.Equal("older api_key=***\n", new StreamReader(Assert.Single(nested.Entries).Open()).ReadToEnd());
    }

    [Fact]
    public void After_shutdown_nothing_more_is_written()
    {
        _fx.Start();
        Log.W("before");
        FileLog.Instance.Shutdown();
        Log.W("after");
        FileLog.Instance.OnUnhandledException(null, new UnhandledExceptionEventArgs(new InvalidOperationException("late"), true));

        // Read directly, without the flush in TodayLines, because the log is closed and its file
        // is complete.
        var lines = File.ReadAllLines(_fx.TodayPath);
        Assert.False(FileLog.Instance.IsInitialized);
        Assert.Contains(lines, l => l.Contains("before", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("after", StringComparison.Ordinal) || l.Contains("late", StringComparison.Ordinal));
    }

    [Fact]
    public void Todays_file_of_an_earlier_run_is_archived_at_start()
    {
        Directory.CreateDirectory(_fx.LogDir);
        File.WriteAllText(_fx.TodayPath, "earlier run\n");

        _fx.Start();
        Log.W("this run");

        // With no archive in the folder, numbering starts at 0.
        Assert.Equal(["earlier run\n"], ArchivedTexts(Path.Combine(_fx.LogDir, "game.0.zip")));
        Assert.DoesNotContain(_fx.TodayLines(), l => l.Contains("earlier run", StringComparison.Ordinal));
    }

    [Fact]
    public void Half_written_archive_of_a_killed_run_is_replaced_and_archiving_goes_on_at_each_start()
    {
        // what a process killed while zipping at start leaves: its log file and a truncated part
        Directory.CreateDirectory(_fx.LogDir);
        File.WriteAllText(_fx.TodayPath, "killed run\n");
        File.WriteAllBytes(Path.Combine(_fx.LogDir, "game.0.zip.part"), [0x50, 0x4B, 0x03, 0x04, 0x14]);

        _fx.Start();
        Log.W("second run");
        // Ends the run, so that the next Start finds today's file as one left by an earlier run.
        FileLog.Instance.Shutdown();

        Assert.Equal(["killed run\n"], ArchivedTexts(Path.Combine(_fx.LogDir, "game.0.zip")));
        Assert.Empty(Directory.GetFiles(_fx.LogDir, "*.part"));

        _fx.Start();
        Log.W("third run");

        // The next free number is used, so the archive made at the first start is kept.
        Assert.Contains("second run", Assert.Single(ArchivedTexts(Path.Combine(_fx.LogDir, "game.1.zip"))),
            StringComparison.Ordinal);
        Assert.DoesNotContain(_fx.TodayLines(), l => l.Contains("second run", StringComparison.Ordinal));
    }

    [Fact]
    public void Growing_file_rolls_into_numbered_zips_and_only_the_newest_seven_stay()
    {
        // Set before Start so that it holds from the first line. Each line has over 200
        // characters, so ten of them are sure to pass 2,000 bytes.
        FileLog.Instance.ArchiveAboveSize = 2_000;
        _fx.Start();
        var line = new string('x', 200);

        // ~9 roll-overs
        for (var i = 0; i < 90; i++)
        {
            Log.W(i + " " + line);
        }

        FileLog.Instance.Shutdown();
        var archives = Directory.GetFiles(_fx.LogDir, "game.*.zip").Select(Path.GetFileName).Order().ToList();
        // With nine roll-overs, for example, the numbers run from 0 to 8, and keeping seven
        // removes 0 and 1.
        Assert.Equal(7, archives.Count);
        Assert.DoesNotContain("game.0.zip", archives);
        Assert.DoesNotContain("game.1.zip", archives);

        foreach (var archive in archives)
        {
            using var zip = ZipFile.OpenRead(Path.Combine(_fx.LogDir, archive!));
            var entry = Assert.Single(zip.Entries);
            Assert.Equal(FileLogFixture.TodayName, entry.Name);
            // A file is rolled once it has passed the limit, so an archived one is always larger
            // than 2,000 bytes.
            Assert.True(entry.Length > 2_000);
            Assert.True(entry.CompressedLength < entry.Length);
        }

        // The live file may exceed the limit by its last line; 400 bytes leave room for one line
        // with its prefix.
        Assert.True(new FileInfo(_fx.TodayPath).Length <= 2_000 + 400);
    }

    [Fact]
    public void Log_archive_holds_every_zip_and_daily_file_but_never_itself()
    {
        Directory.CreateDirectory(_fx.LogDir);
        File.WriteAllText(Path.Combine(_fx.LogDir, "game_2020-01-01.log"), "old day\n");
        CreateZip(Path.Combine(_fx.LogDir, "game.3.zip"));
        // A leftover of an earlier packing, which must be replaced and must not turn up among the
        // entries.
        File.WriteAllText(Path.Combine(_fx.LogDir, "Logs.zip"), "stale");
        _fx.Start();
        Log.W("packed line");

        var path = FileLog.Instance.CreatLogArchiveFile();

        Assert.Equal(Path.Combine(_fx.LogDir, "Logs.zip"), path);
        using (var zip = ZipFile.OpenRead(path))
        {
            Assert.Equal(["game.3.zip", "game_2020-01-01.log", FileLogFixture.TodayName],
                zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
            using var reader = new StreamReader(zip.GetEntry(FileLogFixture.TodayName)!.Open());
            // The line was logged just before packing, so queued lines have to reach the disk
            // before the files are collected.
            Assert.Contains("packed line", reader.ReadToEnd(), StringComparison.Ordinal);
        }

        // logging goes on after packing
        Assert.True(FileLog.Instance.IsInitialized);
        Log.W("after packing");
        Assert.Contains(_fx.TodayLines(), l => l.Contains("after packing", StringComparison.Ordinal));
    }

    [Fact]
    public void Failed_packing_throws_but_leaves_the_file_log_running()
    {
        _fx.Start();
        // a folder where the archive should go makes packing fail
        Directory.CreateDirectory(Path.Combine(_fx.LogDir, "Logs.zip"));

        // Any exception type will do, because opening a folder as a file can fail in different
        // ways.
        Assert.ThrowsAny<Exception>(() => FileLog.Instance.CreatLogArchiveFile());

        Assert.True(FileLog.Instance.IsInitialized);
        Log.W("still logging");
        Assert.Contains(_fx.TodayLines(), l => l.Contains("still logging", StringComparison.Ordinal));
    }

    [Fact]
    public void Unusable_log_folder_leaves_the_file_log_off_with_an_error()
    {
        // a file where the folder should be
        File.WriteAllText(_fx.LogDir, "not a folder");
        // Must be listening before Start, as the error is logged during initialisation.
        using var capture = new LogCapture();

        _fx.Start();

        Assert.False(FileLog.Instance.IsInitialized);
        Assert.Contains(capture.Lines, l => l.Type == LogType.Error && l.Message.Contains("File log", StringComparison.Ordinal));
        // With the file log off, a log call must simply return; an exception here would fail the
        // test.
        Log.E("goes nowhere, breaks nothing");
    }

    /// <summary>
    /// ToArray makes the entries be read while the zip is open; a lazy result would be read after
    /// it had been closed.
    /// </summary>
    private static string[] ArchivedTexts(string zipPath)
    {
        using var zip = ZipFile.OpenRead(zipPath);
        return zip.Entries.Select(e =>
        {
            using var reader = new StreamReader(e.Open());
            return reader.ReadToEnd();
        }).ToArray();
    }

    private static void CreateZip(string path)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // Declared after the zip and so disposed before it, which flushes the text into the entry
        // before the archive is completed.
        using var writer = new StreamWriter(zip.CreateEntry("game_2020-01-02.log").Open());
        writer.Write("archived day");
    }
}
