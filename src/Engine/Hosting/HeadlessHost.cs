namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window: a manual clock, scripted input, a null renderer and a silent audio output.
/// Creating one boots the runtime; <see cref="Dispose"/> runs the quit sequence and clears engine state, so the
/// next host starts clean. Engine state is static: one host at a time per process.
/// </summary>
public sealed class HeadlessHost : IPlatform, IDisposable
{
    private readonly ContentRegistry? _previousContent;
    private bool _disposed;

    /// <summary>Boots a runtime; a given content registry is current until the host is disposed.</summary>
    public HeadlessHost(int width = 450, int height = 950, ContentRegistry? content = null)
    {
        Window.Width = width;
        Window.Height = height;
        if (content is not null)
        {
            _previousContent = ContentRegistry.Current;
            ContentRegistry.Current = content;
        }

        Runtime = EngineRuntime.Boot(this);
    }

    public EngineRuntime Runtime { get; }

    public ManualClock Clock { get; } = new();

    public ScriptedInput Input { get; } = new();

    public HeadlessWindow Window { get; } = new();

    public NullRenderer Renderer { get; } = new();

    public NullAudioOutput Audio { get; } = new();

    public MemoryClipboard Clipboard { get; } = new();

    ITimeSource IPlatform.Time => Clock;

    IInputSource IPlatform.Input => Input;

    IWindowEvents IPlatform.Window => Window;

    IRenderer IPlatform.Renderer => Renderer;

    IAudioOutput IPlatform.Audio => Audio;

    IClipboard IPlatform.Clipboard => Clipboard;

    /// <summary>Focus as the window reports it; the change is seen at the start of the next frame.</summary>
    public bool Focused
    {
        get => Window.IsFocused;
        set => Window.IsFocused = value;
    }

    public bool Minimized
    {
        get => Window.IsMinimized;
        set => Window.IsMinimized = value;
    }

    public void SetScreenSize(int width, int height)
    {
        Window.Width = width;
        Window.Height = height;
    }

    /// <summary>The screen's density in dots per inch (<see cref="Screen.Dpi"/>; 96 unless set).</summary>
    public void SetScreenDpi(float dpi) => Screen.Dpi = dpi;

    /// <summary>Narrows <see cref="Screen.SafeArea"/> (null: the whole screen).</summary>
    public void SetSafeArea(ScreenRect? area) => Screen.SetSafeArea(area);

    /// <summary>Runs frames, each advancing the clock by <see cref="ManualClock.DeltaTime"/>.</summary>
    public void Step(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance();
            Runtime.Tick();
        }
    }

    /// <summary>Runs frames each lasting <paramref name="deltaTime"/> seconds.</summary>
    public void Step(int frames, double deltaTime)
    {
        var previous = Clock.DeltaTime;
        Clock.DeltaTime = deltaTime;
        try
        {
            Step(frames);
        }
        finally
        {
            Clock.DeltaTime = previous;
        }
    }

    /// <summary>Steps until the condition holds (checked before each frame); throws after maxFrames frames.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            Step();
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"Condition not met within {maxFrames} frames");
    }

    /// <summary>
    /// Steps until the task completes, then rethrows its failure; throws after maxFrames frames. Between frames it
    /// waits (briefly) for work other threads post back, so background work gets real time to finish.
    /// </summary>
    public void Await(Task task, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(task);
        PumpUntil(task, maxFrames);
        task.GetAwaiter().GetResult();
    }

    public T Await<T>(Task<T> task, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(task);
        PumpUntil(task, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    private void PumpUntil(Task task, int maxFrames)
    {
        var context = Runtime.SynchronizationContext;
        for (var frames = 0; frames < maxFrames && !task.IsCompleted; frames++)
        {
            if (!task.IsCompleted)
            {
                context.WaitForWork(TimeSpan.FromMilliseconds(20));
            }

            Step();
        }

        if (!task.IsCompleted)
        {
            throw new TimeoutException($"Task not finished within {maxFrames} frames");
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Runtime.Shutdown();
        if (_previousContent is not null)
        {
            ContentRegistry.Current = _previousContent;
        }
    }
}
