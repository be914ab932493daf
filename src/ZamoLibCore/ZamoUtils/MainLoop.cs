using Engine;

namespace ZamoUtils;

/// <summary>
/// Brings work from timer threads, task-pool continuations and plug-in callbacks back to the main thread: at once,
/// after a delay, or repeatedly. Until <see cref="Initialize"/> runs it uses the booted engine's main thread and
/// queue, so a post made during boot is never lost.
/// </summary>
public static partial class MainLoop
{
    private static readonly SendOrPostCallback RunAction = static state => ((Action)state!)();

    private static volatile SynchronizationContext? _mainThreadSynContext;
    private static volatile int _mainThreadId;
    // set once an engine has quit: later posts are for a game that has ended, not posts made before any boot
    private static volatile bool _engineEnded;
    // one per engine run: a worker's post carries the run it was made in, so one that comes due in a later run
    // (or while the next run boots) is dropped instead of reaching a game that never asked for it
    private static volatile int _run;
    private const int BeforeAnyRun = -1;

    static MainLoop()
    {
        // a new runtime brings a new main-thread queue: what was recorded for the old one is stale
        EngineRuntime.StateReset += OnEngineStateReset;
    }

    /// <summary>Live handles from <see cref="Repeat"/>; main thread only.</summary>
    internal static HashSet<MainLoopTimer> RunningTimers { get; } = [];

    /// <summary>True once <see cref="Initialize"/> has recorded a main thread for the running engine.</summary>
    public static bool IsInitialized => _mainThreadSynContext is not null;

    /// <summary>Records the calling thread and its synchronisation context as the main thread's.</summary>
    public static void Initialize()
    {
        var context = SynchronizationContext.Current;
        var threadId = Environment.CurrentManagedThreadId;
        if (context is null)
        {
            if (EngineRuntime.Current is { IsShutDown: false } runtime
                && runtime.SynchronizationContext.MainThreadId == threadId)
            {
                context = runtime.SynchronizationContext;
            }
            else
            {
                ZamoLog.Log.E("MainLoop.Initialize: the calling thread has no synchronization context");
                return;
            }
        }

        _mainThreadId = threadId;
        _mainThreadSynContext = context;
    }

    /// <summary>
    /// Runs the action on the main thread: inline when called there, otherwise queued for the next drain of the
    /// main thread's queue. Throws when no main thread is known yet (no engine booted, no Initialize).
    /// </summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!TryGetMainThread(out var context, out var threadId))
        {
            throw new InvalidOperationException(
                "MainLoop has no main thread: boot the engine or call MainLoop.Initialize on the main thread first");
        }

        if (Environment.CurrentManagedThreadId == threadId)
        {
            action();
            return;
        }

        context.Post(RunAction, action);
    }

    /// <summary>Posts the action to the main thread after the delay (whole milliseconds; negative means none).</summary>
    public static void PostDelayed(Action action, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        var ms = (int)Math.Clamp(delay.TotalMilliseconds, 0, int.MaxValue);
        var run = CurrentRun;
        _ = Task.Delay(ms).ContinueWith(_ => PostFromWorker(action, run),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Starts a thread timer that posts the action to the main thread at each tick; the action runs only while the
    /// returned handle is not disposed. Main thread only.
    /// </summary>
    public static MainLoopTimer Repeat(Action action, TimeSpan firstDelay, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(action);
        var handle = new MainLoopTimer(action);
        RunningTimers.Add(handle);
        handle.Start(firstDelay, period);
        return handle;
    }

    /// <summary>True when <see cref="Post"/> has a main thread to run on (initialised, or an engine is running).</summary>
    public static bool HasMainThread => TryGetMainThread(out _, out _);

    private static bool TryGetMainThread(out SynchronizationContext context, out int threadId)
    {
        var recorded = _mainThreadSynContext;
        var recordedId = _mainThreadId;
        if (recorded is not null && recordedId != 0)
        {
            context = recorded;
            threadId = recordedId;
            return true;
        }

        if (EngineRuntime.Current is { IsShutDown: false } runtime)
        {
            context = runtime.SynchronizationContext;
            threadId = runtime.SynchronizationContext.MainThreadId;
            return true;
        }

        context = null!;
        threadId = 0;
        return false;
    }

    /// <summary>The engine run a post made now belongs to; <see cref="BeforeAnyRun"/> when no main thread is known.</summary>
    internal static int CurrentRun => HasMainThread ? _run : BeforeAnyRun;

    private static bool RunEnded(int run) => run != BeforeAnyRun && run != _run;

    // Worker threads have nobody to throw to: an exception there would end the process.
    private static void PostFromWorker(Action action, int run)
    {
        // a delayed post cannot be cancelled: one whose run has ended has nobody left to run it
        if (RunEnded(run))
        {
            return;
        }

        try
        {
            Post(action);
        }
        catch (InvalidOperationException e)
        {
            // the quit (or the next boot) raced the post
            if (RunEnded(run) || (_engineEnded && EngineRuntime.Current is null or { IsShutDown: true }))
            {
                return;
            }

            ZamoLog.Log.E("MainLoop: dropped work posted from a worker thread", e);
        }
    }

    private static void OnEngineStateReset()
    {
        _engineEnded = true;
        _run++;
        _mainThreadSynContext = null;
        _mainThreadId = 0;
        if (RunningTimers.Count == 0)
        {
            return;
        }

        foreach (var timer in RunningTimers.ToArray())
        {
            timer.Dispose();
        }
    }
}
