/*
 * Checks posting work to the engine's main thread, at once, after a delay or on a timer. The test
 * thread acts as the main thread: work from other threads waits in the runtime's synchronization
 * context until the host steps. Tests therefore queue work from a worker or timer, wait until it
 * is pending, and then step. Some replace the host midway to show what carries over from one
 * runtime to the next.
 */
using Engine;
using Engine.Hosting;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Scheduling;

public sealed class MainLoopTests : IDisposable
{
    /// <summary>
    /// Upper limit for a wait; past it SpinUntil returns false and the assertion fails instead of
    /// hanging.
    /// </summary>
    private static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(10);

    private HeadlessHost? _host = new();

    public void Dispose() => _host?.Dispose();

    private HeadlessHost Host => _host!;

    /// <summary>
    /// Waits without stepping, so a test can still act between the queuing of the work and its
    /// turn.
    /// </summary>
    private bool WaitForQueuedWork() =>
        SpinWait.SpinUntil(() => Host.Runtime.SynchronizationContext.PendingCount > 0, WorkerWait);

    private static void RunOnWorker(Action work)
    {
        var worker = new Thread(() => work());
        worker.Start();
        // Joining ensures the worker's posts are made before the caller goes on to step the host.
        worker.Join();
    }

    [Fact]
    public void Post_on_the_main_thread_runs_before_returning()
    {
        var ran = false;
        MainLoop.Post(() => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void Post_from_a_worker_runs_on_the_main_thread_within_one_frame_in_posting_order()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var order = new List<(int Item, int Thread)>();
        RunOnWorker(() =>
        {
            for (var i = 1; i <= 3; i++)
            {
                // A copy for each pass; closures over i itself would all see 4 by the time they
                // run.
                var item = i;
                MainLoop.Post(() => order.Add((item, Environment.CurrentManagedThreadId)));
            }
        });

        Assert.Empty(order);
        Host.Step();
        Assert.Equal([(1, mainThread), (2, mainThread), (3, mainThread)], order);
    }

    [Fact]
    public void Post_without_any_main_thread_throws_a_clear_error()
    {
        _host!.Dispose();
        // Cleared so that Dispose does not act on the host a second time.
        _host = null;

        var e = Assert.Throws<InvalidOperationException>(() => MainLoop.Post(() => { }));
        Assert.Contains("MainLoop", e.Message);
    }

    [Fact]
    public void A_new_runtime_replaces_the_main_thread_recorded_for_the_old_one()
    {
        MainLoop.Initialize();
        Assert.True(MainLoop.IsInitialized);
        _host!.Dispose();
        _host = new HeadlessHost();
        Assert.False(MainLoop.IsInitialized);

        var ran = false;
        // Initialize is not called again, so the post must find the new runtime's main thread by
        // itself.
        RunOnWorker(() => MainLoop.Post(() => ran = true));
        Host.Step();

        Assert.True(ran);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Repeat_runs_only_while_its_handle_is_live(bool disposeBeforeTurn)
    {
        var runs = 0;
        // Due at once with no period, so the timer ticks a single time.
        using var timer = MainLoop.Repeat(() => runs++, TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        Assert.True(WaitForQueuedWork());

        if (disposeBeforeTurn)
        {
            // The tick is already queued here, so the handle must be checked again when its turn
            // comes. The using statement disposes it once more at the end.
            timer.Dispose();
        }

        Host.Step();
        Assert.Equal(disposeBeforeTurn ? 0 : 1, runs);
    }

    /// <summary>
    /// A negative delay must be accepted and still deliver the callback.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-250)]
    public void PostDelayed_reaches_the_main_thread(int delayMs)
    {
        var ranOn = 0;
        MainLoop.PostDelayed(() => ranOn = Environment.CurrentManagedThreadId, TimeSpan.FromMilliseconds(delayMs));
        Assert.True(WaitForQueuedWork());

        Host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void A_delayed_post_that_comes_due_in_the_next_run_is_dropped_without_an_error()
    {
        var errors = new List<string>();
        void OnLog(string condition, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception)
            {
                // This log event can be raised on other threads, so the list needs a lock.
                lock (errors)
                {
                    errors.Add(condition);
                }
            }
        }

        var ran = false;
        MainLoop.PostDelayed(() => ran = true, TimeSpan.FromMilliseconds(200));
        _host!.Dispose();
        _host = new HeadlessHost();
        Application.LogMessageReceivedThreaded += OnLog;
        try
        {
            // The delay of 200 ms started under the old host; sleeping 600 ms lets it run out
            // while the new one is live.
            Thread.Sleep(600);
            Host.Step(3);
        }
        finally
        {
            // The event is static, so the handler would otherwise stay attached for later tests.
            Application.LogMessageReceivedThreaded -= OnLog;
        }

        Assert.False(ran);
        Assert.Empty(errors);
    }
}
