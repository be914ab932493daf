namespace Engine;

/// <summary>
/// Frame timing, sampled once at the start of each frame. Game time is scaled by <see cref="TimeScale"/> and each
/// frame's step is clamped to <see cref="MaximumDeltaTime"/>; unscaled and real time are not.
/// </summary>
public static class Time
{
    private static float s_deltaTime;
    private static float s_fixedDeltaTime = 0.02f;
    private static float s_timeScale = 1f;
    private static float s_maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of this frame; inside FixedUpdate, the fixed step.</summary>
    public static float DeltaTime => InFixedTimeStep ? s_fixedDeltaTime : s_deltaTime;

    /// <summary>Seconds of this frame, not scaled.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time (scaled) at the start of this frame; inside FixedUpdate, the time of the step.</summary>
    public static float GameTime => (float)TimeAsDouble;

    public static double TimeAsDouble => InFixedTimeStep ? FixedTimeAsDouble : FrameTimeAsDouble;

    /// <summary>Unscaled seconds since start-up, at the start of this frame.</summary>
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    public static double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since the runtime booted, read from the platform clock now.</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble =>
        EngineRuntime.Current is { } rt ? Math.Max(0, rt.Platform.Time.Now - rt.BootClock) : 0;

    public static float FixedTime => (float)FixedTimeAsDouble;

    public static double FixedTimeAsDouble { get; private set; }

    public static float FixedUnscaledTime { get; private set; }

    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set => s_fixedDeltaTime = Math.Max(0.0001f, value);
    }

    public static float TimeScale
    {
        get => s_timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                Debug.LogError("Time.TimeScale is out of range. Must be greater than or equal to 0.");
                return;
            }

            s_timeScale = value;
        }
    }

    public static float MaximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set => s_maximumDeltaTime = Math.Max(s_fixedDeltaTime, value);
    }

    public static int FrameCount { get; private set; }

    public static bool InFixedTimeStep { get; private set; }

    /// <summary>Game time since the last scene load finished.</summary>
    public static float TimeSinceLevelLoad => (float)(FrameTimeAsDouble - s_levelLoadTime);

    /// <summary>Frames per second over the last second of unscaled time (0 until measured).</summary>
    public static float SmoothedFramesPerSecond { get; private set; }

    private static double FrameTimeAsDouble { get; set; }

    /// <summary>Timers compare with this much slack so steps that should land on a deadline do.</summary>
    internal const double TimerSlack = 1e-6;

    private static double s_levelLoadTime;
    private static double s_fpsWindowStart;
    private static int s_fpsWindowFrames;

    internal static void Reset()
    {
        s_deltaTime = 0f;
        s_fixedDeltaTime = 0.02f;
        s_timeScale = 1f;
        s_maximumDeltaTime = 1f / 3f;
        UnscaledDeltaTime = 0f;
        UnscaledTimeAsDouble = 0;
        FrameTimeAsDouble = 0;
        FixedTimeAsDouble = 0;
        FixedUnscaledTime = 0f;
        FrameCount = 0;
        InFixedTimeStep = false;
        s_levelLoadTime = 0;
        s_fpsWindowStart = 0;
        s_fpsWindowFrames = 0;
        SmoothedFramesPerSecond = 0f;
    }

    /// <summary>Starts a frame that lasted <paramref name="rawDelta"/> real seconds; returns the scaled step, 0 when
    /// <paramref name="frozen"/> (the application is paused: unscaled time goes on, game time does not).</summary>
    internal static float BeginFrame(double rawDelta, bool frozen = false)
    {
        rawDelta = Math.Max(0, rawDelta);
        FrameCount++;
        UnscaledDeltaTime = (float)rawDelta;
        UnscaledTimeAsDouble += rawDelta;
        var scaled = frozen ? 0 : Math.Min(rawDelta, s_maximumDeltaTime) * s_timeScale;
        s_deltaTime = (float)scaled;
        FrameTimeAsDouble += scaled;
        s_fpsWindowFrames++;
        if (UnscaledTimeAsDouble - s_fpsWindowStart >= 1.0)
        {
            SmoothedFramesPerSecond = (float)(s_fpsWindowFrames / (UnscaledTimeAsDouble - s_fpsWindowStart));
            s_fpsWindowStart = UnscaledTimeAsDouble;
            s_fpsWindowFrames = 0;
        }

        return s_deltaTime;
    }

    internal static void BeginFixedStep()
    {
        FixedTimeAsDouble += s_fixedDeltaTime;
        FixedUnscaledTime += s_fixedDeltaTime / Math.Max(s_timeScale, 1e-6f);
        InFixedTimeStep = true;
    }

    internal static void EndFixedStep() => InFixedTimeStep = false;

    internal static void MarkLevelLoaded() => s_levelLoadTime = FrameTimeAsDouble;
}
