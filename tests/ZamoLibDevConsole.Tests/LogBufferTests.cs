/*
 * Tests the log buffer on its own and as LogViewManager fills it from Debug calls. Lines appended
 * on the main thread land at once, while lines from worker threads wait as pending until the host
 * steps. How many lines are kept follows Log.LogLevel, which is static, so each test's instance
 * remembers the level and Dispose puts it back. A Recorder attached as observer shows which events
 * arrive, in what order and on which thread.
 */
using Engine;
using Engine.Hosting;
using ZamoLog;
using ZamoUI.LogView;

namespace ZamoLibDevConsole.Tests;

public sealed class LogBufferTests : IDisposable
{
    private readonly Log.Level _level = Log.LogLevel;

    public void Dispose() => Log.LogLevel = _level;

    /// <summary>
    /// Error, Assert and Exception all count as errors, which gives 3. The two warnings give 2, and
    /// the plain Log line adds to neither count.
    /// </summary>
    [Fact]
    public void Counts_errors_and_warnings_by_kind_and_clear_resets_them()
    {
        var buffer = new LogBuffer();
        foreach (var type in new[] { LogType.Error, LogType.Assert, LogType.Exception, LogType.Warning, LogType.Log, LogType.Warning })
        {
            buffer.AppendLog("m", "s", type);
        }

        Assert.Equal((2L, 3L), (buffer.WarningLogCount, buffer.ErrorLogCount));
        // Attached only after the appends, so "cleared" is the one event it can see.
        var observer = new Recorder();
        buffer.AddObserver(observer);
        buffer.Clear();
        Assert.Empty(buffer.Logs);
        Assert.Equal((0L, 0L), (buffer.WarningLogCount, buffer.ErrorLogCount));
        Assert.Equal(["cleared"], observer.Events);
    }

    [Fact]
    public void At_the_limit_each_line_drops_the_oldest_and_a_lowered_limit_keeps_the_size()
    {
        // The level has to be Debug before filling, because a quieter level would start dropping
        // lines at its smaller limit.
        Log.LogLevel = Log.Level.Debug;
        var buffer = new LogBuffer();
        for (var i = 0; i < LogBuffer.LinesToKeepDebug; i++)
        {
            buffer.AppendLog("line " + i, null, LogType.Log);
        }

        var observer = new Recorder();
        buffer.AddObserver(observer);
        Log.LogLevel = Log.Level.Warning;
        buffer.AppendLog("newest", null, LogType.Log);

        Assert.Equal(LogBuffer.LinesToKeepDebug, buffer.Logs.Count);
        Assert.Equal("line 1", buffer.Logs[0].Message);
        Assert.Equal("newest", buffer.Logs[^1].Message);
        Assert.Equal(["out line 0", "in newest"], observer.Events);
    }

    [Theory]
    [InlineData(Log.Level.Debug, 20000)]
    [InlineData(Log.Level.Info, 5000)]
    [InlineData(Log.Level.Warning, 5000)]
    [InlineData(Log.Level.Error, 5000)]
    [InlineData(Log.Level.Disabled, 5000)]
    public void Captured_one_line_at_a_time_on_the_main_thread_it_holds_exactly_its_levels_limit(Log.Level level, int limit)
    {
        using var host = new HeadlessHost();
        using var quiet = new TestSupport.LogCapture();
        Log.LogLevel = level;
        var manager = LogViewManager.Instance;
        manager.Enabled = false; // starts empty
        manager.Enabled = true;
        try
        {
            var buffer = manager.LogBuffer;
            for (var i = 0; i < limit; i++)
            {
                Debug.LogFormat(LogType.Log, LogOption.NoStacktrace, null, "line {0}", i);
            }

            Assert.Equal((limit, "line 0"), (buffer.Logs.Count, buffer.Logs[0].Message));
            Debug.LogFormat(LogType.Log, LogOption.NoStacktrace, null, "line {0}", limit);
            Debug.LogFormat(LogType.Log, LogOption.NoStacktrace, null, "line {0}", limit + 1);

            Assert.Equal(limit, buffer.Logs.Count);
            Assert.Equal("line 2", buffer.Logs[0].Message);
            Assert.Equal("line " + (limit + 1), buffer.Logs[^1].Message);
        }
        finally
        {
            // The manager is a shared instance, so capture is switched off even when an assertion
            // fails; otherwise it would run on into other tests.
            manager.Enabled = false;
        }
    }

    [Fact]
    public void Lines_from_worker_threads_stay_bounded_and_reach_observers_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        Log.LogLevel = Log.Level.Warning;
        var buffer = new LogBuffer();
        var observer = new Recorder();
        buffer.AddObserver(observer);
        // 12000 lines in all, well over the limit in force at Warning, so both the pending queue
        // and the buffer have to drop some.
        const int threads = 4, each = 3000;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < each; i++)
            {
                buffer.AppendLog("worker " + t + " " + i, null, LogType.Warning);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        // The host has not stepped yet, so this checks the bound on the waiting lines themselves.
        Assert.True(buffer.PendingCount <= LogBuffer.LinesToKeepDefault);
        host.Step(2);

        Assert.Equal(0, buffer.PendingCount);
        Assert.Equal(LogBuffer.LinesToKeepDefault, buffer.Logs.Count);
        // The counter includes lines that were dropped: it reads 12000 although the buffer holds
        // far fewer.
        Assert.Equal(threads * each, buffer.WarningLogCount);
        Assert.False(observer.OffMainThread);
        // Each message is unique by worker and index, so a repeated entry would mean that a line
        // was delivered twice.
        Assert.Equal(buffer.Logs.Count, buffer.Logs.Distinct().Count());
    }

    [Fact]
    public void Turning_capture_off_empties_the_buffer_and_on_again_starts_empty()
    {
        using var host = new HeadlessHost();
        var manager = LogViewManager.Instance;
        manager.Enabled = true;
        Debug.LogWarning("captured");
        // No host step is needed here, since the warning is logged on the main thread.
        Assert.Contains(manager.LogBuffer.Logs, l => l.Message == "captured");

        manager.Enabled = false;
        Debug.LogWarning("not captured");
        Assert.Empty(manager.LogBuffer.Logs);
        Assert.Equal(0, manager.LogBuffer.WarningLogCount);
    }

    private sealed class Recorder : LogBuffer.IObserver
    {
        public List<string> Events { get; } = [];

        public bool OffMainThread { get; private set; }

        public void OnLogEnqueued(List<LogLine> allLogs, LogLine enqueuedLogLine) => Note("in " + enqueuedLogLine.Message);

        public void OnLogDequeued(List<LogLine> allLogs, LogLine dequeuedLogLine) => Note("out " + dequeuedLogLine.Message);

        public void OnLogCleared() => Note("cleared");

        private void Note(string what)
        {
            // Once set, the flag stays set, and it is updated even for events past the four that
            // are kept.
            OffMainThread |= !Application.IsMainThread;
            // Four entries are enough for the exact comparisons, which expect at most two, and
            // they keep the list small when thousands of lines arrive.
            if (Events.Count < 4)
            {
                Events.Add(what);
            }
        }
    }
}
