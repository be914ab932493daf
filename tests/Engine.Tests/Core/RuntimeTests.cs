/*
 * Checks the frame loop and the static services that hang on it: time, phases, posted callbacks,
 * quitting, screen, logging and application data. Each test drives a headless host by hand with
 * Step, so nothing that waits for a frame happens until the test asks for one. The statics follow
 * the most recently booted host, which is why some tests dispose the shared host or boot a second
 * one. LogCapture collects the errors that the engine logs instead of throwing.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class RuntimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs = new();

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    /// <summary>
    /// Expected steps are game time divided by a fixed step of 0.02 s. For example, 20 frames of
    /// 0.05 s at scale 0.5 make 0.5 s of game time, hence 25 steps.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1f, 60, 50)]
    [InlineData(0.05, 1f, 20, 50)]
    [InlineData(0.05, 0.5f, 20, 25)]
    [InlineData(1.0, 1f, 3, 50)] // each second-long frame is clamped to 1/3 s: 1 s of game time in 3 frames
    public void Fixed_steps_follow_scaled_and_clamped_game_time(double frame, float scale, int frames, int expectedSteps)
    {
        var steps = 0;
        using var _ = PlayerLoop.Register(PlayerLoopPhase.AfterFixedStep, () => steps++);
        Time.TimeScale = scale;
        _host.Step(frames, frame);
        // Summing fractions of a second can end just short of the last step, so one step fewer is
        // accepted.
        Assert.InRange(steps, expectedSteps - 1, expectedSteps);
        Assert.Equal(frames, Time.FrameCount);
    }

    [Fact]
    public void Long_frames_are_clamped_but_real_time_is_not()
    {
        _host.Step(1, 2.0);
        // The 2 s frame counts as a third of a second for DeltaTime and GameTime, while the
        // unscaled and real-time clocks keep the full 2 s.
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(2f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(2f, Time.RealtimeSinceStartup, 5);
        Assert.Equal(1f / 3f, Time.GameTime, 5);
    }

    [Fact]
    public void Phases_run_in_frame_order()
    {
        var order = new List<string>();
        var tracer = new GameObject("t").AddComponent<PhaseTracer>();
        tracer.Order = order;
        // A first frame runs before anything is recorded, and its entries are cleared, so the list
        // below holds one frame only.
        _host.Step();
        order.Clear();
        var handles = Enum.GetValues<PlayerLoopPhase>()
            .Select(p => PlayerLoop.Register(p, () => order.Add(p.ToString())))
            .ToList();
        // The frame is exactly one fixed step long, so FixedUpdate and AfterFixedStep appear once.
        _host.Step(1, 0.02);
        handles.ForEach(h => h.Dispose());

        // Update is listed twice because the tracer's hook and the callback registered for that
        // phase both add it. FixedUpdate and LateUpdate come from the tracer's hooks alone.
        Assert.Equal(
            [
                "FixedUpdate", "AfterFixedStep", "EarlyUpdate", "Update", "Update", "Animation", "Navigation",
                "LateUpdate", "PostLateUpdate", "PreRender", "EndOfFrame",
            ],
            order);
        order.Clear();
        _host.Step();
        Assert.DoesNotContain("PreRender", order); // disposed registrations are gone
    }

    private sealed class PhaseTracer : ScriptBehaviour
    {
        public List<string> Order = [];

        protected override void FixedUpdate() => Order.Add("FixedUpdate");

        protected override void Update() => Order.Add("Update");

        protected override void LateUpdate() => Order.Add("LateUpdate");
    }

    [Fact]
    public void Await_continuations_resume_on_the_main_thread_inside_a_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        var resumedInFrame = -1;

        async Task Work()
        {
            // ConfigureAwait(true) resumes through the synchronization context captured here, so
            // the rest of Work is posted back to the main thread although the pool thread finished
            // the sleep.
            await Task.Run(() => Thread.Sleep(1)).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = Time.FrameCount;
            await Task.Yield();
        }

        var task = Work();
        // Work has returned at its first await. Its continuation needs the main thread's queue to
        // be drained, so Await has to run frames until the task ends; a plain blocking wait here
        // would deadlock.
        _host.Await(task, 100);
        Assert.Equal(mainThread, resumedOn);
        // No frame had run when Work began, so a count of at least 1 shows that it resumed inside
        // a frame.
        Assert.True(resumedInFrame >= 1);
    }

    [Fact]
    public void Async_hooks_resume_in_the_update_phase_on_the_main_thread()
    {
        var hook = new GameObject("h").AddComponent<AsyncStarter>();
        _host.Step();
        // posted during Start, drained in the same frame's Update phase
        Assert.Equal(Time.FrameCount, hook.StartedIn);
        Assert.Equal(hook.StartedIn, hook.ResumedIn);
        Assert.Equal(Environment.CurrentManagedThreadId, hook.ResumedThread);
    }

    private sealed class AsyncStarter : ScriptBehaviour
    {
        public int StartedIn;
        public int ResumedIn;
        public int ResumedThread;

        /// <summary>
        /// The hook returns to the engine at the yield, and the remainder is posted to the current
        /// synchronization context. Both frame numbers are stored so the test can tell whether the
        /// remainder ran in the same frame.
        /// </summary>
        protected override async void Start()
        {
            StartedIn = Time.FrameCount;
            await Task.Yield();
            ResumedIn = Time.FrameCount;
            ResumedThread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Posts_run_in_order_and_posts_made_while_draining_wait_a_frame()
    {
        var context = _host.Runtime.SynchronizationContext;
        var ran = new List<string>();
        var worker = new Thread(() => context.Post(_ => ran.Add("from worker"), null));
        worker.Start();
        // Joining before the main thread posts anything makes sure that the worker's callback is
        // first in the queue.
        worker.Join();
        context.Post(_ =>
        {
            ran.Add("first");
            // Posted during a drain, so it is left for the next one. Otherwise a callback that
            // keeps posting itself could stop the frame from ever ending.
            context.Post(_ => ran.Add("next frame"), null);
        }, null);
        // Send on the main thread runs the callback at once, ahead of the two that are already
        // queued.
        context.Send(_ => ran.Add("sent inline"), null);
        Assert.Equal(["sent inline"], ran);

        _host.Step();
        Assert.Equal(["sent inline", "from worker", "first"], ran);
        _host.Step();
        Assert.Equal("next frame", ran[^1]);
    }

    [Fact]
    public void A_failing_posted_callback_is_logged_and_the_queue_goes_on()
    {
        var context = _host.Runtime.SynchronizationContext;
        var ran = false;
        context.Post(_ => throw new InvalidOperationException("posted failure"), null);
        // Queued behind the failing callback, so it runs only if the drain carries on after the
        // exception.
        context.Post(_ => ran = true, null);
        _host.Step();
        Assert.True(ran);
        Assert.Contains(_logs.Errors, e => e.Contains("posted failure"));
    }

    [Fact]
    public void Window_close_and_application_quit_request_quit()
    {
        Assert.False(_host.Runtime.QuitRequested);
        _host.Window.CloseRequested = true;
        // The window's close flag is picked up during a frame, so a Step is needed here;
        // Application.Quit below sets the request without one.
        _host.Step();
        Assert.True(_host.Runtime.QuitRequested);

        using var second = new HeadlessHost();
        Application.Quit();
        Assert.True(second.Runtime.QuitRequested);
        // Quitting is only a request: the application still counts as playing until its host is
        // disposed.
        Assert.True(Application.IsPlaying);
        // Disposed by hand so the state afterwards can be read. The using declaration disposes it
        // again at the end, so Dispose must accept repeated calls.
        second.Dispose();
        Assert.False(Application.IsPlaying);
        second.Runtime.Shutdown(); // idempotent
    }

    [Fact]
    public void Screen_size_safe_area_and_frame_rate_come_from_the_window()
    {
        var changes = new List<(int, int)>();
        Screen.ResolutionChanged += (w, h) => changes.Add((w, h));
        Assert.Equal((450, 950), (Screen.Width, Screen.Height));
        _host.SetScreenSize(800, 600);
        _host.Step(2);
        // Two frames ran after the resize but one change was reported, so the event fires per
        // change and not per frame.
        Assert.Equal([(800, 600)], changes);
        // Until a safe area is set, it covers the whole screen.
        Assert.Equal(new ScreenRect(0, 0, 800, 600), Screen.SafeArea);
        _host.SetSafeArea(new ScreenRect(0, 40, 800, 520));
        Assert.Equal(40, Screen.SafeArea.Y);

        Application.TargetFrameRate = 60;
        Assert.Equal(60, _host.Window.TargetFrameRate);
    }

    [Fact]
    public void Boot_resets_engine_state_for_the_next_host()
    {
        new GameObject("left over");
        Time.TimeScale = 0.5f;
        _host.Step(3);
        // The object, the time scale and three counted frames are left behind on purpose, to show
        // that none of them reaches the next host.
        _host.Dispose();

        using var next = new HeadlessHost();
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameObject.Find("left over"));
        Assert.Equal(Environment.CurrentManagedThreadId, Application.MainThreadId);
    }

    [Fact]
    public void Log_lines_from_other_threads_reach_main_thread_listeners_next_frame()
    {
        var seen = new List<(string, int)>();
        // Stores the thread id along with the message, since the test is about where the listener
        // runs as well as when.
        LogCallback listener = (message, _, _) => seen.Add((message, Environment.CurrentManagedThreadId));
        Application.LogMessageReceived += listener;
        try
        {
            var worker = new Thread(() => Debug.Log("from worker"));
            worker.Start();
            worker.Join();
            // The worker has finished, yet its line is still held back until the main thread runs
            // a frame.
            Assert.Empty(seen);
            _host.Step();
            Assert.Equal([("from worker", Environment.CurrentManagedThreadId)], seen);
        }
        finally
        {
            Application.LogMessageReceived -= listener;
        }
    }

    [Fact]
    public void A_failing_log_listener_neither_breaks_the_caller_nor_silences_the_other_listeners()
    {
        var seen = new List<string>();
        LogCallback failing = (_, _, _) => throw new InvalidOperationException("listener down");
        LogCallback working = (message, _, _) => seen.Add(message);
        // The failing listener is subscribed first. A plain multicast call would stop at its
        // exception and never reach the working one.
        Application.LogMessageReceived += failing;
        Application.LogMessageReceived += working;
        Application.LogMessageReceivedThreaded += failing;
        try
        {
            Debug.Log("on main");
            // An exception that escaped from Debug.Log on this thread would be unhandled and would
            // end the test process.
            var worker = new Thread(() => Debug.Log("from worker"));
            worker.Start();
            worker.Join();
            _host.Step();

            Assert.Equal(["on main", "from worker"], seen);
        }
        finally
        {
            Application.LogMessageReceived -= failing;
            Application.LogMessageReceived -= working;
            Application.LogMessageReceivedThreaded -= failing;
        }
    }

    [Fact]
    public void Persistent_data_path_follows_the_environment_and_is_created()
    {
        var previous = Environment.GetEnvironmentVariable(UserDataFolder.HomeVariable);
        // The unique folder does not exist yet and neither does the level inside it, so the path
        // must be created together with its parent.
        var dir = Path.Combine(Path.GetTempPath(), "ti-home-" + Guid.NewGuid().ToString("N"), "nested");
        Environment.SetEnvironmentVariable(UserDataFolder.HomeVariable, dir);
        try
        {
            _host.Dispose();
            using var fresh = new HeadlessHost();
            Assert.Equal(Path.GetFullPath(dir), Application.PersistentDataPath);
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            // The variable belongs to the whole process, so the previous value is put back even
            // when an assertion fails.
            Environment.SetEnvironmentVariable(UserDataFolder.HomeVariable, previous);
            // Removes the unique folder above "nested", which takes both levels away.
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }

    /// <summary>
    /// Chinese is split by region into simplified and traditional, while pt-BR maps to plain
    /// Portuguese. The empty name is the invariant culture, which falls back to English.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("", SystemLanguage.English)]
    public void System_language_comes_from_the_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, Application.FromCulture(new System.Globalization.CultureInfo(culture)));
}
