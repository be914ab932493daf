using Engine.InputSystem;

namespace Engine;

/// <summary>
/// The frame loop. One <see cref="Tick"/> is one frame: begin frame (time, input, window), fixed steps, scene
/// operations, Start, Update, LateUpdate, destroy flush, pre-render, render, end of frame. The headless host and the
/// window host drive the same loop.
/// </summary>
public sealed class EngineRuntime
{
    private readonly MainThreadSynchronizationContext _syncContext;
    private readonly SynchronizationContext? _previousContext;
    private readonly InputSnapshot _snapshot = new();
    private double _lastClock;
    private double _fixedAccumulator;
    private bool _wasFocused;
    private bool _wasPaused;
    private bool _quitRequested;
    private bool _inTick;

    private EngineRuntime(IPlatform platform)
    {
        Platform = platform;
        _previousContext = System.Threading.SynchronizationContext.Current;
        _syncContext = new MainThreadSynchronizationContext(Environment.CurrentManagedThreadId);
    }

    /// <summary>The booted runtime, or null.</summary>
    public static EngineRuntime? Current { get; private set; }

    /// <summary>Raised during <see cref="Boot"/> and after <see cref="Shutdown"/>, once engine state is cleared, so
    /// subsystems with static state can clear theirs.</summary>
    public static event Action? StateReset;

    public IPlatform Platform { get; }

    public MainThreadSynchronizationContext SynchronizationContext => _syncContext;

    /// <summary>Set by <see cref="Application.Quit"/> or the window's close request; the host then calls Shutdown.</summary>
    public bool QuitRequested => _quitRequested;

    public bool IsShutDown { get; private set; }

    internal double BootClock { get; private set; }

    /// <summary>
    /// Resets all static engine state, claims the calling thread as the main thread (installing the main-thread
    /// synchronisation context) and returns the runtime. A runtime still booted is shut down first.
    /// </summary>
    public static EngineRuntime Boot(IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (Current is { IsShutDown: false } previous)
        {
            Debug.LogWarning("Booting a new runtime while one is running; shutting the old one down");
            previous.Shutdown();
        }

        ResetStaticState();
        UnhandledExceptionReporter.Install();
        var runtime = new EngineRuntime(platform);
        Current = runtime;
        Application.MainThreadId = Environment.CurrentManagedThreadId;
        System.Threading.SynchronizationContext.SetSynchronizationContext(runtime._syncContext);
        runtime.BootClock = platform.Time.Now;
        runtime._lastClock = runtime.BootClock;
        var window = platform.Window;
        runtime._wasFocused = window.IsFocused;
        runtime._wasPaused = runtime.PausedNow(window);
        Application.IsFocused = runtime._wasFocused;
        Application.IsPaused = runtime._wasPaused;
        Screen.Sample(window.Width, window.Height, raise: false);
        RaiseStateReset();
        return runtime;
    }

    private static void ResetStaticState()
    {
        Lifecycle.Reset();
        CoroutineScheduler.Reset();
        InvokeScheduler.Reset();
        SceneManager.Reset();
        Time.Reset();
        Screen.Reset();
        Application.ResetState();
        Input.Reset();
        Resources.Reset();
        Profiler.Reset();
    }

    private static void RaiseStateReset() => Handlers.Raise(StateReset);

    internal void RequestQuit() => _quitRequested = true;

    /// <summary>Whether the window is away as it reports itself now: minimised, or unfocused unless the game runs in
    /// the background.</summary>
    internal static bool AwayNow(IWindowEvents window) =>
        window.IsMinimized || (!Application.RunInBackground && !window.IsFocused);

    private bool PausedNow(IWindowEvents window) => AwayNow(window) || Application.IsCovered;

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        if (IsShutDown)
        {
            throw new InvalidOperationException("The runtime was shut down");
        }

        if (_inTick)
        {
            throw new InvalidOperationException("Tick is not re-entrant");
        }

        _inTick = true;
        // hooks that await must come back here even if the host thread's context was swapped (test runners do)
        var outerContext = System.Threading.SynchronizationContext.Current;
        if (!ReferenceEquals(outerContext, _syncContext))
        {
            System.Threading.SynchronizationContext.SetSynchronizationContext(_syncContext);
        }

        try
        {
            BeginFrame();
            FixedSteps();
            SceneManager.ProcessOperations();
            Lifecycle.RunStarts();
            PlayerLoop.Run(PlayerLoopPhase.EarlyUpdate);
            UpdatePhase();
            PlayerLoop.Run(PlayerLoopPhase.Animation);
            PlayerLoop.Run(PlayerLoopPhase.Navigation);
            Lifecycle.RunLateUpdates();
            PlayerLoop.Run(PlayerLoopPhase.PostLateUpdate);
            Lifecycle.FlushDestroys();
            PlayerLoop.Run(PlayerLoopPhase.PreRender);
            Render();
            DebugLines.EndFrame();
            EndOfFrame();
        }
        finally
        {
            _inTick = false;
            if (!ReferenceEquals(outerContext, _syncContext))
            {
                System.Threading.SynchronizationContext.SetSynchronizationContext(outerContext);
            }
        }
    }

    private void BeginFrame()
    {
        var window = Platform.Window;
        var focused = window.IsFocused;
        var paused = PausedNow(window);
        var now = Platform.Time.Now;
        var raw = now - _lastClock;
        _lastClock = Math.Max(_lastClock, now);
        // game time stands still while paused, and in the first frame back, whose step was spent away (a minimised
        // window's loop sleeps through it)
        Time.BeginFrame(raw, frozen: paused || _wasPaused);
        Application.DeliverPendingLogLines();

        _snapshot.Clear();
        try
        {
            Platform.Input.Poll(_snapshot);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }

        // what arrives while the window is away is not the player's: keys, clicks and the pointer are dropped
        if (AwayNow(window))
        {
            _snapshot.Clear();
        }

        // under a cover the keyboard is its own for the whole frame, even if the cover goes during it: the back
        // key goes to the cover and nothing under it hears a key
        var covered = Application.IsCovered;
        Input.BeginFrame(_snapshot, withholdKeys: covered);
        Application.DeliverBackToCovers(covered && Input.KeyWentDown(KeyCode.Escape));

        Screen.Sample(window.Width, window.Height, raise: true);
        // going away: focus then pause; coming back: pause then focus
        if (focused != _wasFocused && !focused)
        {
            _wasFocused = focused;
            Application.RaiseFocusChanged(focused);
            Lifecycle.BroadcastFocus(focused);
        }

        if (paused != _wasPaused)
        {
            _wasPaused = paused;
            Application.RaisePauseChanged(paused);
            Lifecycle.BroadcastPause(paused);
        }

        if (focused != _wasFocused)
        {
            _wasFocused = focused;
            Application.RaiseFocusChanged(focused);
            Lifecycle.BroadcastFocus(focused);
        }

        if (window.CloseRequested)
        {
            _quitRequested = true;
        }
    }

    private void FixedSteps()
    {
        _fixedAccumulator += Time.DeltaTime;
        var step = Time.FixedDeltaTime;
        while (_fixedAccumulator >= step)
        {
            _fixedAccumulator -= step;
            Time.BeginFixedStep();
            try
            {
                Lifecycle.RunFixedUpdates();
                PlayerLoop.Run(PlayerLoopPhase.AfterFixedStep);
                CoroutineScheduler.ResumeFixedUpdate();
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
    }

    private void UpdatePhase()
    {
        Lifecycle.RunUpdates();
        InvokeScheduler.RunDue();
        CoroutineScheduler.ResumeUpdate();
        Resources.ProcessRequests();
        _syncContext.Drain();
        PlayerLoop.Run(PlayerLoopPhase.Update);
    }

    private void Render()
    {
        try
        {
            Platform.Renderer.Render();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private void EndOfFrame()
    {
        CoroutineScheduler.ResumeEndOfFrame();
        PlayerLoop.Run(PlayerLoopPhase.EndOfFrame);
        Input.EndFrame();
        Profiler.EndFrame();
    }

    /// <summary>
    /// The quit sequence: Quitting event and OnApplicationQuit on every running behaviour, then every object is
    /// disabled and destroyed (the scene kept across loads last), then static state is cleared. Idempotent.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        _quitRequested = true;
        Application.RaiseQuitting();
        Lifecycle.BroadcastQuit();
        SceneManager.DestroyAll();
        Lifecycle.FlushDestroys();
        // settings written during the run survive a normal quit, as players expect
        PlayerPrefs.Save();
        Application.DeliverPendingLogLines();
        IsShutDown = true;
        if (ReferenceEquals(Current, this))
        {
            ResetStaticState();
            Current = null;
            Application.MainThreadId = 0;
            if (ReferenceEquals(System.Threading.SynchronizationContext.Current, _syncContext))
            {
                System.Threading.SynchronizationContext.SetSynchronizationContext(_previousContext);
            }

            RaiseStateReset();
        }
    }
}
