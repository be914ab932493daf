/*
 * Plays AudioSource components in a headless engine and checks their state, their playback time
 * and the samples that reach the output. A test places a listener and sources, starts them, then
 * steps the host, where one step counts as 1/60 s. Tests that look at samples first put a
 * CaptureOutput into the static AudioMixer.Output and read its last block after stepping. That
 * static is shared by all tests, so it is cleared on disposal.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioPlaybackTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The output is static and would outlive this test; left in place, a later test would go
        // on mixing into this test's capture.
        AudioMixer.Output = null;
        _host.Dispose();
    }

    /// <summary>
    /// The samples are constant, so an output sample equals value times gain at whatever position
    /// the clip is read. At the default rate 0.5 s is 500 samples. They are produced by a callback,
    /// so a new clip starts out unloaded.
    /// </summary>
    private static AudioClip Tone(float seconds, float value = 0.5f, int rate = 1000) =>
        AudioClip.Create("tone", (int)(seconds * rate), 1, rate, () => Enumerable.Repeat(value, (int)(seconds * rate)).ToArray());

    /// <summary>
    /// PlayOnAwake is turned off before the clip is assigned, so that playback starts where a test
    /// calls for it.
    /// </summary>
    private static AudioSource Source(Vector3 at, AudioClip? clip = null)
    {
        var go = new GameObject("speaker");
        go.Transform.Position = at;
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        return s;
    }

    private static AudioListener Listener(Vector3 at)
    {
        var go = new GameObject("ears");
        go.Transform.Position = at;
        return go.AddComponent<AudioListener>();
    }

    [Fact]
    public void A_one_shot_ends_on_time_with_a_silent_output()
    {
        Listener(Vector3.Zero);
        var source = Source(Vector3.Zero);
        source.PlayOneShot(Tone(0.5f));
        Assert.True(source.IsPlaying);

        // 28 steps are 0.467 s and 31 steps are 0.517 s, which brackets the 0.5 s clip. The test
        // sets no output, so the end has to come from stepped time.
        _host.Step(28); // 28/60 s < 0.5 s
        Assert.True(source.IsPlaying);
        _host.Step(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playback_time_ignores_time_scale_and_looping_clips_keep_playing()
    {
        Listener(Vector3.Zero);
        var once = Source(Vector3.Zero, Tone(0.25f));
        var looped = Source(Vector3.Zero, Tone(0.25f));
        looped.Loop = true;
        once.Play();
        looped.Play();
        // Game time stands still from here, yet 30 steps still count as 0.5 s of playback, twice
        // the clip length: one source ends and the other wraps.
        Time.TimeScale = 0f;

        _host.Step(30);

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, 0.25f);
    }

    [Fact]
    public void Clip_data_loads_across_one_frame()
    {
        var clip = Tone(0.1f);
        Assert.Equal(AudioDataLoadState.Unloaded, clip.LoadState);
        // The call only starts the load; the state stays Loading until the next host step.
        Assert.True(clip.LoadAudioData());
        Assert.Equal(AudioDataLoadState.Loading, clip.LoadState);
        _host.Step();
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);

        // An exception from the sample callback ends up as the Failed state and does not escape
        // from the host step.
        var broken = AudioClip.Create("broken", 10, 1, 1000, () => throw new IOException("no data"));
        broken.LoadAudioData();
        _host.Step();
        Assert.Equal(AudioDataLoadState.Failed, broken.LoadState);
    }

    /// <summary>
    /// Stands in for a sound device: it asks for a fixed number of frames per pass and keeps the
    /// latest block. Its rate equals Tone's default, so at pitch 1 one clip sample maps to one
    /// output frame.
    /// </summary>
    private sealed class CaptureOutput(int framesPerPass) : IAudioOutput
    {
        public int SampleRate => 1000;

        public float[] Last { get; private set; } = [];

        public int FramesWanted() => framesPerPass;

        /// <summary>
        /// The span can't be stored in a property, so its samples are copied for the asserts that
        /// run after the step.
        /// </summary>
        public void Submit(ReadOnlySpan<float> interleavedStereo) => Last = interleavedStereo.ToArray();
    }

    /// <summary>
    /// Each value is 0.5 times roll-off times pan. At -80 that is 0.5 * (1 - 70 / 140) = 0.25 on
    /// the left; straight ahead it is 0.5 * sqrt(0.5) = 0.353553 on both sides.
    /// </summary>
    public static TheoryData<Vector3, float, float, float> SpatialCases => new()
    {
        // source position, spatial blend, expected left and right of a 0.5 tone (linear roll-off 10..150)
        { new Vector3(5, 0, 0), 1f, 0f, 0.5f },          // inside the minimum distance, hard right
        { new Vector3(-80, 0, 0), 1f, 0.25f, 0f },       // half-way: half volume, hard left
        { new Vector3(0, 0, 150), 1f, 0f, 0f },          // at the maximum: silent
        { new Vector3(0, 0, 10), 1f, 0.353553f, 0.353553f }, // straight ahead: equal power
        { new Vector3(1000, 0, 0), 0f, 0.5f, 0.5f },     // 2D ignores distance and direction
    };

    [Theory]
    [MemberData(nameof(SpatialCases))]
    public void Mixer_applies_rolloff_and_pan_from_the_listener(Vector3 at, float blend, float left, float right)
    {
        var output = new CaptureOutput(64);
        AudioMixer.Output = output;
        Listener(Vector3.Zero);
        var source = Source(at, Tone(1f));
        source.SpatialBlend = blend;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 10f;
        source.MaxDistance = 150f;
        source.Play();

        _host.Step();

        // 64 stereo frames make 128 floats; left sits at even indexes and right at odd ones, so 20
        // and 21 are the two sides of frame 10.
        Assert.Equal(128, output.Last.Length);
        Assert.Equal(left, output.Last[20], 4);
        Assert.Equal(right, output.Last[21], 4);
    }

    [Fact]
    public void Pan_follows_the_listeners_turn()
    {
        var output = new CaptureOutput(16);
        AudioMixer.Output = output;
        // Half a turn about Y points the listener's right axis along -X, which puts the source at
        // +X on the left. The minimum distance of 5 keeps a source at distance 3 at full gain, so
        // pan alone shapes the result.
        Listener(Vector3.Zero).Transform.Rotation = QuaternionX.Euler(0, 180, 0);
        var source = Source(new Vector3(3, 0, 0), Tone(1f));
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.Play();

        _host.Step();

        Assert.Equal(0.5f, output.Last[0], 4);
        Assert.Equal(0f, output.Last[1], 4);
    }

    [Fact]
    public void Mute_silences_while_time_goes_on_and_pitch_speeds_playback()
    {
        var output = new CaptureOutput(32);
        AudioMixer.Output = output;
        Listener(Vector3.Zero);
        var muted = Source(Vector3.Zero, Tone(1f));
        muted.Mute = true;
        // The faster tone is made of zeros, so any sound in the captured block could only come
        // from the muted source.
        var fast = Source(Vector3.Zero, Tone(0.5f, value: 0f));
        fast.Pitch = 2f;
        muted.Play();
        fast.Play();

        _host.Step(12); // 0.2 s

        Assert.All(output.Last, v => Assert.Equal(0f, v));
        // Time follows the steps, not the frames handed out: 12 passes of 32 frames at 1000 Hz
        // would be 0.384 s, but 0.2 s is expected. Pitch 2 doubles that to 0.4 s.
        Assert.Equal(0.2f, muted.Time, 2);
        Assert.Equal(0.4f, fast.Time, 2);
        // At pitch 2 the 0.5 s clip lasts 0.25 s, or 15 steps; 16 have now run.
        _host.Step(4);
        Assert.False(fast.IsPlaying);
        Assert.True(muted.IsPlaying);
    }

    [Fact]
    public void A_disabled_or_inactive_source_does_not_start_and_so_never_plays_forever()
    {
        Listener(Vector3.Zero);
        var disabled = Source(Vector3.Zero, Tone(0.1f));
        disabled.Enabled = false;
        var inactive = Source(Vector3.Zero, Tone(0.1f));
        inactive.GameObject.SetActive(false);

        disabled.Play();
        disabled.PlayOneShot(Tone(0.1f));
        inactive.Play();

        // No step runs before these checks, so the calls themselves must refuse to start the
        // source.
        Assert.False(disabled.IsPlaying);
        Assert.False(inactive.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_time_and_stop_rewinds()
    {
        Listener(Vector3.Zero);
        var source = Source(Vector3.Zero, Tone(1f));
        source.Play();
        _host.Step(6);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Thirty paused steps would add 0.5 s if time went on; it has to stay at the 0.1 s reached
        // by the first six. UnPause then resumes from there to 0.2 s, whereas Stop goes back to 0.
        _host.Step(30);
        Assert.Equal(0.1f, source.Time, 2);
        source.UnPause();
        _host.Step(6);
        Assert.Equal(0.2f, source.Time, 2);
        source.Stop();
        Assert.Equal((false, 0f), (source.IsPlaying, source.Time));
    }

    [Fact]
    public void Clones_copy_the_settings_but_not_the_playback_and_play_on_awake_starts_them()
    {
        Listener(Vector3.Zero);
        var clip = Tone(1f);
        var original = Source(Vector3.Zero, clip);
        original.Volume = 0.3f;
        original.Loop = true;
        original.Play();
        _host.Step(6);

        // The original is about 0.1 s into its clip, so a clone that copied playback would show up
        // as playing or with a time above 0. The clip itself is shared, not duplicated.
        var quiet = EngineObject.Instantiate(original.GameObject).GetComponent<AudioSource>()!;
        Assert.Same(clip, quiet.Clip);
        Assert.Equal((0.3f, true, false, 0f), (quiet.Volume, quiet.Loop, quiet.IsPlaying, quiet.Time));

        original.PlayOnAwake = true;
        var eager = EngineObject.Instantiate(original.GameObject).GetComponent<AudioSource>()!;
        // No step runs between Instantiate and this check, so play-on-awake takes effect inside
        // the Instantiate call.
        Assert.True(eager.IsPlaying);
        Assert.Equal(0f, eager.Time);
    }
}
