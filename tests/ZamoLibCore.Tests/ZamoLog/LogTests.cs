/*
 * Checks Log through the lines that reach the engine: which levels write, what type and stack a
 * line carries, how the caller's file and line are appended, and how exceptions are reported.
 * Log.LogLevel is static, so the class saves it when an instance is created and restores it in
 * Dispose, and tests that depend on a level set it before they log. Most tests capture lines of
 * their own thread only; the one about lost tasks has to listen to all threads, because such
 * exceptions are reported from the finalizer thread.
 */
using Engine;
using global::ZamoLog;

namespace ZamoLibCore.Tests.ZamoLog;

public sealed class LogTests : IDisposable
{
    private readonly Log.Level _saved = Log.LogLevel;

    public void Dispose() => Log.LogLevel = _saved;

    public static TheoryData<Log.Level, string> LevelCases => new()
    {
        // level, which of D I W E write
        { Log.Level.Debug, "DIWE" },
        { Log.Level.Info, "IWE" },
        { Log.Level.Warning, "WE" },
        { Log.Level.Error, "E" },
        { Log.Level.Disabled, "" },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Calls_write_only_at_or_above_the_minimum_level(Log.Level level, string expected)
    {
        Log.LogLevel = level;
        using var capture = new LogCapture(thisThreadOnly: true);

        Log.D("D");
        Log.I("I");
        Log.W("W");
        Log.E("E");

        var written = string.Concat(capture.Lines.Select(l => l.Message[0]));
        Assert.Equal(expected, written);
    }

    [Fact]
    public void Severity_and_stack_trace_follow_the_call()
    {
        Log.LogLevel = Log.Level.Debug;
        using var capture = new LogCapture(thisThreadOnly: true);

        Log.D("d");
        Log.I("i");
        Log.W("w");
        Log.E("e");

        // An info line carries the same engine type as a warning; the stack, checked below, is
        // what tells the two apart.
        Assert.Equal([LogType.Log, LogType.Warning, LogType.Warning, LogType.Error], capture.Lines.Select(l => l.Type));
        Assert.Equal("", capture.Lines[0].Stack);
        Assert.Equal("", capture.Lines[1].Stack);
        Assert.NotEqual("", capture.Lines[2].Stack);
        Assert.NotEqual("", capture.Lines[3].Stack);
    }

    /// <summary>
    /// The text is not treated as a format string, so {0} and {{x}} come out as typed. The file
    /// name is what follows the last separator of either kind, even when a path mixes them:
    /// /home/dev\src/Bar.cs gives Bar.cs. An empty path leaves the name blank, hence "(:0)".
    /// </summary>
    [Theory]
    [InlineData("a {0} b {{x}}", @"C:\src\Game\Foo.cs", 12, "a {0} b {{x}} (Foo.cs:12)")]
    [InlineData("plain", "/home/dev/src/Game/Foo.cs", 7, "plain (Foo.cs:7)")]
    [InlineData("mixed", @"/home/dev\src/Bar.cs", 1, "mixed (Bar.cs:1)")]
    [InlineData("no path", "", 0, "no path (:0)")]
    public void Lines_keep_braces_and_end_with_the_callers_file_and_line(string msg, string path, int line, string expected)
    {
        Log.LogLevel = Log.Level.Debug;
        using var capture = new LogCapture(thisThreadOnly: true);

        Log.D(msg, filePath: path, lineNumber: line);

        Assert.Equal(expected, Assert.Single(capture.Lines).Message);
    }

    [Fact]
    public void Caller_info_is_filled_in_automatically()
    {
        Log.LogLevel = Log.Level.Debug;
        using var capture = new LogCapture(thisThreadOnly: true);

        Log.D("here");

        // Any line number is accepted, so editing the test does not break it, but the pattern does
        // depend on the name of this source file.
        Assert.Matches(@"^here \(LogTests\.cs:\d+\)$", Assert.Single(capture.Lines).Message);
    }

    [Fact]
    public void Error_with_an_exception_appends_its_message()
    {
        Log.LogLevel = Log.Level.Debug;
        using var capture = new LogCapture(thisThreadOnly: true);

        Log.E("failed", new InvalidOperationException("boom"), filePath: "X.cs", lineNumber: 3);
        Log.E("empty", new Exception(""), filePath: "X.cs", lineNumber: 4);

        Assert.Equal("failed, boom (X.cs:3)", capture.Lines[0].Message);
        // The comma and space are added even when the exception has an empty message, which leaves
        // two spaces before the bracket.
        Assert.Equal("empty,  (X.cs:4)", capture.Lines[1].Message);
    }

    [Fact]
    public void Every_level_write_reaches_the_native_logger()
    {
        // Taken as a baseline, since earlier level writes have already been counted.
        var before = Platform.Plugin.Logger.SetLogLevelCalls;

        Log.LogLevel = Log.Level.Warning;
        Log.LogLevel = Log.Level.Warning;

        // The second write repeats the same level and still has to be passed on, so two calls are
        // expected. Warning arrives there as 3.
        Assert.Equal(before + 2, Platform.Plugin.Logger.SetLogLevelCalls);
        Assert.Equal(3, Platform.Plugin.Logger.Level);
    }

    [Fact]
    public void First_real_exception_is_the_innermost_of_the_first_branch()
    {
        var innermost = new ArgumentException("deep");
        // Two aggregates surround an ordinary exception that has an inner one, so the search has
        // to go through both kinds of nesting to reach "deep". An aggregate with nothing inside is
        // returned itself, and null gives null.
        var nested = new AggregateException(new AggregateException(new InvalidOperationException("outer", innermost)));
        var plain = new FormatException();
        var empty = new AggregateException();

        Assert.Same(innermost, Log.GetFirstRealException(nested));
        Assert.Same(plain, Log.GetFirstRealException(plain));
        Assert.Same(empty, Log.GetFirstRealException(empty));
        Assert.Null(Log.GetFirstRealException(null));
    }

    [Fact]
    public void Unobserved_task_exceptions_become_error_lines()
    {
        Log.LogLevel = Log.Level.Debug;
        Log.CatchExceptionsWithinTasks();
        // The repeated call must not add a second report, or Assert.Single below would find two
        // matching lines.
        Log.CatchExceptionsWithinTasks();
        using var capture = new LogCapture();

        FaultAndForget();
        // One collection may not be enough to finalize the lost task, so up to ten rounds are
        // tried, ending as soon as the line appears.
        for (var i = 0; i < 10 && !HasTaskLine(capture); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        // other tests' lost tasks (a test server's broken pipe) may be collected here too
        var line = Assert.Single(capture.Lines, IsLostTaskLine);
        Assert.Equal(LogType.Error, line.Type);
    }

    /// <summary>
    /// Matches the prefix together with the text of the exception thrown in FaultAndForget, which
    /// keeps out reports of other tasks.
    /// </summary>
    private static bool IsLostTaskLine((string Message, string Stack, LogType Type) line) =>
        line.Message.StartsWith("Exception in Task: ", StringComparison.Ordinal)
        && line.Message.Contains(", lost", StringComparison.Ordinal);

    /// <summary>
    /// Takes the same lock as LogCapture, because the finalizer thread may be adding a line while
    /// this one searches.
    /// </summary>
    private static bool HasTaskLine(LogCapture capture)
    {
        lock (capture.Lines)
        {
            return capture.Lines.Any(IsLostTaskLine);
        }
    }

    /// <summary>
    /// Kept out of line so that no reference to the task lingers in the frame of the calling test,
    /// which would stop it from being collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FaultAndForget()
    {
        // The wait below uses the handle because Wait or Result would observe the exception, and
        // it would then never be reported as unobserved.
        var task = Task.Run(() => throw new InvalidOperationException("lost"));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }
}
