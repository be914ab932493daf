/*
 * Checks coroutines and delayed calls frame by frame on a headless host. Many tests start Count,
 * an endless routine that notes the frame number each time it resumes, then step the host and
 * compare the recorded ticks. The constructor adds one Runner to a new object and steps once, so
 * every test begins with that first frame behind it. Failures inside routines are logged and not
 * thrown to the test, so they are read from the log capture.
 */
using System.Collections;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class CoroutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs = new();
    private readonly Runner _runner;

    public CoroutineTests()
    {
        // The host's field initialiser has already run, so the object is created in a live host.
        _runner = new GameObject("runner").AddComponent<Runner>();
        _host.Step();
    }

    public void Dispose()
    {
        // The host goes first, so anything it logs while shutting down still reaches the capture.
        _host.Dispose();
        _logs.Dispose();
    }

    public sealed class Runner : ScriptBehaviour
    {
        public int Calls;

        /// <summary>
        /// Invoke finds this method by its name, which the tests pass with nameof.
        /// </summary>
        public void Ping() => Calls++;
    }

    /// <summary>
    /// Notes the frame before each wait, so the list holds one tick for the inline start plus one
    /// for each resume. The wait comes from a factory because a fresh wait object is needed on
    /// every round. The loop never ends by itself.
    /// </summary>
    private static IEnumerator Count(Func<object?> wait, List<int> ticks)
    {
        for (var i = 0; ; i++)
        {
            ticks.Add(Time.FrameCount);
            yield return wait();
        }
    }

    /// <summary>
    /// True marks the waits that must go on while the time scale is zero; waits measured in game
    /// time or fixed steps must stall.
    /// </summary>
    public static TheoryData<string, bool> WaitsUnderTimeScaleZero => new()
    {
        { "null", true },
        { "seconds", false },
        { "realtime", true },
        { "fixed", false },
        { "end of frame", true },
        { "until", true },
    };

    [Theory]
    [MemberData(nameof(WaitsUnderTimeScaleZero))]
    public void Waits_under_time_scale_zero(string wait, bool keepsRunning)
    {
        Func<object?> make = wait switch
        {
            "null" => () => null,
            "seconds" => () => new WaitForSeconds(0.02f),
            "realtime" => () => new WaitForSecondsRealtime(0.02f),
            "fixed" => () => new WaitForFixedUpdate(),
            "end of frame" => () => new WaitForEndOfFrame(),
            _ => UntilSecondPoll,
        };
        var ticks = new List<int>();
        _runner.StartCoroutine(Count(make, ticks));
        // Default steps are 1/60 s, so ten of them cover about 0.17 s, enough for several 0.02 s
        // waits.
        _host.Step(10);
        Assert.True(ticks.Count > 3, $"{wait} did not run at normal speed");

        Time.TimeScale = 0f;
        // Lets a resume that was already due happen before the count is taken, so it can't pass
        // for progress under the zero scale.
        _host.Step(2);
        var before = ticks.Count;
        _host.Step(20);
        Assert.Equal(keepsRunning, ticks.Count > before);

        // Each wait gets its own counter: the predicate is false on the first poll and true on the
        // second, so it can't be met at once.
        static object? UntilSecondPoll()
        {
            var polls = 0;
            return new WaitUntil(() => ++polls > 1);
        }
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_delayed_calls_but_not_real_time()
    {
        var fixedSteps = new FixedCounter();
        // The loop's registrations are static, so the handle is disposed at the end of the test to
        // take the callback out again.
        using var _ = PlayerLoop.Register(PlayerLoopPhase.AfterFixedStep, fixedSteps.Tick);
        // The 0.1 s delay runs on scaled time: it doesn't elapse during the 60 frozen frames and
        // comes due in the second batch.
        _runner.Invoke(nameof(Runner.Ping), 0.1f);
        Time.TimeScale = 0f;
        var unscaled = Time.UnscaledTime;
        _host.Step(60);
        Assert.Equal(0, fixedSteps.Count);
        Assert.Equal(0, _runner.Calls);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1f, Time.UnscaledTime - unscaled, 3);

        Time.TimeScale = 1f;
        _host.Step(60);
        Assert.Equal(1, _runner.Calls);
        // One second of play gives about 50 fixed steps; one more or less is allowed for where the
        // step boundaries fall.
        Assert.InRange(fixedSteps.Count, 49, 51);
    }

    private sealed class FixedCounter
    {
        public int Count;

        public void Tick()
        {
            // Checked from inside the tick, because DeltaTime reports the fixed step only while a
            // fixed step is running.
            Assert.True(Time.InFixedTimeStep);
            Assert.Equal(Time.FixedDeltaTime, Time.DeltaTime);
            Count++;
        }
    }

    [Fact]
    public void Seconds_wait_resumes_on_the_first_frame_past_its_time()
    {
        var ticks = new List<int>();
        // Taken before the start, since the first tick must fall in this same frame.
        var start = Time.FrameCount;
        _runner.StartCoroutine(Count(() => new WaitForSeconds(0.1f), ticks));
        _host.Step(20, 0.02);
        // first run inline, then every 5 frames of 0.02 s
        Assert.Equal([start, start + 5, start + 10, start + 15, start + 20], ticks);
    }

    [Fact]
    public void Routine_runs_inline_to_its_first_wait_and_a_yielded_null_resumes_next_frame()
    {
        var ticks = new List<int>();
        _runner.StartCoroutine(Count(() => null, ticks));
        // No step has run yet, so this tick can only come from inside StartCoroutine.
        Assert.Equal([Time.FrameCount], ticks);
        _host.Step();
        Assert.Equal(2, ticks.Count);
    }

    [Fact]
    public void Nested_routines_and_handles_wait_for_each_other()
    {
        var log = new List<string>();

        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return null;
            yield return null;
            log.Add("inner end");
        }

        IEnumerator Outer()
        {
            // Yielding a bare enumerator runs it as a nested routine, and Outer goes on only after
            // Inner has ended.
            yield return Inner();
            log.Add("after nested");
            var handle = _runner.StartCoroutine(Inner());
            // Here Inner runs as a routine of its own and Outer waits on its handle, which must
            // already read as done on resuming.
            yield return handle;
            log.Add("after handle " + handle.IsDone);
        }

        var outer = _runner.StartCoroutine(Outer());
        _host.Step(10);
        Assert.Equal(["inner start", "inner end", "after nested", "inner start", "inner end", "after handle True"], log);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_rendering()
    {
        var renderedAt = -1;

        IEnumerator AfterDraw()
        {
            yield return new WaitForEndOfFrame();
            // Read on resuming: one more than before shows that the frame's draw came first, while
            // an unchanged count would mean the wait ended too early.
            renderedAt = _host.Renderer.RenderCount;
        }

        var before = _host.Renderer.RenderCount;
        _runner.StartCoroutine(AfterDraw());
        _host.Step();
        Assert.Equal(before + 1, renderedAt);
    }

    [Fact]
    public void Async_operation_wait_resumes_after_it_completes()
    {
        var previous = ContentRegistry.Current;
        // The registry is static, so it is swapped for one with an empty scene and put back in the
        // finally block even if the test fails.
        ContentRegistry.Current = new ContentRegistry().Scene("S", _ => { });
        var resumedDone = false;

        IEnumerator Load()
        {
            var op = SceneManager.LoadSceneAsync("S", LoadSceneMode.Additive)!;
            yield return op;
            // Keeps the state seen at the moment of resuming, so the condition below turns true
            // only if the operation had completed by then.
            resumedDone = op.IsDone;
        }

        try
        {
            _runner.StartCoroutine(Load());
            _host.RunUntil(() => resumedDone, 10);
        }
        finally
        {
            ContentRegistry.Current = previous;
        }
    }

    [Fact]
    public void Stopping_by_handle_by_enumerator_and_all()
    {
        var a = new List<int>();
        var b = new List<int>();
        var c = new List<int>();
        var ha = _runner.StartCoroutine(Count(() => null, a));
        // Kept in a variable because stopping by enumerator needs the very instance that was
        // started.
        var eb = Count(() => null, b);
        _runner.StartCoroutine(eb);
        _runner.StartCoroutine(Count(() => null, c));
        _runner.StopCoroutine(ha);
        _runner.StopCoroutine(eb);
        _host.Step(3);
        // The stopped routines hold just their inline tick, while c has that one plus three
        // resumes.
        Assert.Single(a);
        Assert.Single(b);
        Assert.Equal(4, c.Count);
        _runner.StopAllCoroutines();
        _host.Step();
        Assert.Equal(4, c.Count);
    }

    [Fact]
    public void Deactivating_the_object_stops_routines_but_disabling_the_component_does_not()
    {
        var ticks = new List<int>();
        _runner.StartCoroutine(Count(() => null, ticks));
        _runner.Enabled = false;
        _host.Step(2);
        // One inline tick plus two frames: disabling the component didn't stop the routine.
        Assert.Equal(3, ticks.Count);

        _runner.GameObject.SetActive(false);
        _host.Step(2);
        Assert.Equal(3, ticks.Count);
        // Activating the object again must not revive the stopped routine, so the count stays at
        // 3.
        _runner.GameObject.SetActive(true);
        _host.Step(2);
        Assert.Equal(3, ticks.Count);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_an_error()
    {
        _runner.GameObject.SetActive(false);
        var ticks = new List<int>();
        var handle = _runner.StartCoroutine(Count(() => null, ticks));
        // A refused start still returns a handle, already done, and the body doesn't run even to
        // its first wait.
        Assert.True(handle.IsDone);
        Assert.Empty(ticks);
        Assert.Contains(_logs.Errors, e => e.Contains("inactive"));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_alone()
    {
        IEnumerator Fails()
        {
            // Waits one frame first, so the exception is raised while the host steps and not
            // inside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var ticks = new List<int>();
        var failing = _runner.StartCoroutine(Fails());
        _runner.StartCoroutine(Count(() => null, ticks));
        _host.Step(3);
        Assert.True(failing.IsDone);
        // One inline tick plus three frames: the neighbour lost no frame to the failure.
        Assert.Equal(4, ticks.Count);
        Assert.Contains(_logs.Errors, e => e.Contains("routine broke"));
    }

    [Fact]
    public void Invoke_repeating_cancel_and_is_invoking()
    {
        _runner.InvokeRepeating(nameof(Runner.Ping), 0.1f, 0.1f);
        Assert.True(_runner.IsInvoking(nameof(Runner.Ping)));
        _host.Step(32, 0.02); // calls 0.1, 0.2, .. 0.6 s after scheduling
        Assert.Equal(6, _runner.Calls);
        _runner.CancelInvoke(nameof(Runner.Ping));
        // Without a name this asks whether any delayed call is pending.
        Assert.False(_runner.IsInvoking());
        _host.Step(30, 0.02);
        Assert.Equal(6, _runner.Calls);

        _runner.Invoke(nameof(Runner.Ping), 0.05f);
        // An unknown name is logged as an error and doesn't keep the pending Ping from running.
        _runner.Invoke("NoSuchMethod", 0f);
        _host.Step(5, 0.02);
        Assert.Equal(7, _runner.Calls);
        Assert.False(_runner.IsInvoking());
        Assert.Contains(_logs.Errors, e => e.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Destroying_the_component_cancels_its_delayed_calls_and_routines()
    {
        var ticks = new List<int>();
        _runner.Invoke(nameof(Runner.Ping), 0.1f);
        _runner.StartCoroutine(Count(() => null, ticks));
        EngineObject.Destroy(_runner);
        _host.Step(10);
        Assert.Equal(0, _runner.Calls);
        // the frame of the destroy still resumes it once
        Assert.InRange(ticks.Count, 1, 2);
    }
}
