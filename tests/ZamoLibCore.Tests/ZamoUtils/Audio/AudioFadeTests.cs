/*
 * Tests the volume fades of an AudioSource, run as coroutines on a headless engine host. The
 * constructor builds one object with a runner and a source, and each frame lasts 0.1 seconds, so a
 * test can predict the volume after each Step. Starting a coroutine already runs its first part,
 * which is why some tests check results before any further Step.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Audio;

public sealed class AudioFadeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Runner _runner;
    private readonly AudioSource _source;
    private int _callbacks;

    public AudioFadeTests()
    {
        var go = new GameObject("fader");
        _runner = go.AddComponent<Runner>();
        _source = go.AddComponent<AudioSource>();
        // Fixes the frame length that the expected volumes rest on: a fade of 0.4 seconds takes
        // four frames.
        _host.Clock.DeltaTime = 0.1;
        _host.Step(1, 0);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has no behaviour of its own; it is there because a coroutine must be started on a script
    /// component.
    /// </summary>
    private sealed class Runner : ScriptBehaviour
    {
    }

    private void Count(AudioSource _) => _callbacks++;

    [Fact]
    public void FadeOut_ramps_linearly_in_real_time_and_calls_back_the_frame_after_reaching_zero()
    {
        _source.Volume = 0.8f;
        Time.TimeScale = 0f; // real time: a paused game clock does not hold the fade

        // Four frames of 0.1 seconds take 0.8 down by 0.2 each: 0.6, 0.4, 0.2, 0. The callback
        // comes on the fifth step, so code waiting for it runs one frame after silence.
        _runner.StartCoroutine(_source.FadeOut(0.4f, Count));
        var volumes = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            _host.Step();
            volumes.Add(_source.Volume);
        }

        Assert.Equal([0.6f, 0.4f, 0.2f, 0f], volumes.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0, _callbacks);
        _host.Step();
        Assert.Equal(1, _callbacks);
    }

    [Fact]
    public void FadeIn_ramps_to_the_target_and_sets_it_exactly()
    {
        _source.Volume = 0.2f;

        // The rise of 0.3 over three frames is 0.1 per frame, so the first gives 0.3. Of the next
        // three steps, two reach the target and the last runs the callback.
        _runner.StartCoroutine(_source.FadeIn(0.3f, 0.5f, Count));
        _host.Step();
        Assert.Equal(0.3f, _source.Volume, 4);
        _host.Step(3);

        Assert.Equal(0.5f, _source.Volume);
        Assert.Equal(1, _callbacks);
    }

    public static TheoryData<bool, float, float, float> AtOnceCases => new()
    {
        // fade in?, start volume, target, volume after the first step
        { true, 0.5f, 0.5f, 0.5f },  // already at the target
        { true, 0.9f, 0.5f, 0.5f },  // louder than the target: lowered
        { false, 0f, 0f, 0f },       // fade-out of a silent source
    };

    /// <summary>
    /// No Step follows the start, so both the volume and the callback must be settled inside
    /// StartCoroutine. The target column has no effect on the fade-out row.
    /// </summary>
    [Theory]
    [MemberData(nameof(AtOnceCases))]
    public void A_fade_with_nothing_to_do_calls_back_on_its_first_step(bool fadeIn, float start, float target, float after)
    {
        _source.Volume = start;

        _runner.StartCoroutine(fadeIn ? _source.FadeIn(1f, target, Count) : _source.FadeOut(1f, Count));

        Assert.Equal(after, _source.Volume);
        Assert.Equal(1, _callbacks);
    }

    /// <summary>
    /// The end value is set at once, but the callback still waits one step, unlike in a fade with
    /// nothing to do.
    /// </summary>
    [Fact]
    public void A_zero_duration_reaches_the_end_value_on_the_first_step()
    {
        _source.Volume = 0.7f;

        _runner.StartCoroutine(_source.FadeOut(0f, Count));
        Assert.Equal(0f, _source.Volume);
        _host.Step(); // the ramps call back on their next step
        _runner.StartCoroutine(_source.FadeIn(0f, 0.4f, Count));
        Assert.Equal(0.4f, _source.Volume);
        _host.Step();

        Assert.Equal(2, _callbacks);
    }

    /// <summary>
    /// The volume stops at 1, so 1.5 is never reached. The fade must end by elapsed time; waiting
    /// for the target would keep it running forever and the callback would not come.
    /// </summary>
    [Fact]
    public void FadeIn_to_an_unreachable_target_still_ends_after_its_duration()
    {
        _source.Volume = 0.5f;

        _runner.StartCoroutine(_source.FadeIn(0.2f, 1.5f, Count));
        _host.Step(4);

        Assert.Equal(1f, _source.Volume);
        Assert.Equal(1, _callbacks);
    }

    /// <summary>
    /// A fade is a one-time enumerator; to repeat it, call the fade method again.
    /// </summary>
    [Fact]
    public void A_fade_routine_cannot_be_reset()
    {
        var fade = _source.FadeOut(1f);

        Assert.Throws<NotSupportedException>(fade.Reset);
    }
}
