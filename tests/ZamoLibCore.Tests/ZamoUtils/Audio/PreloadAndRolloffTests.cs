/*
 * Covers two services of the audio player: loading clips with their sample data ahead of use, and
 * the distance fall-off of 3D sounds. The preload tests await the returned task by stepping host
 * frames, then look at load states and log lines. The fall-off test swaps the mixer's output for
 * one that keeps the last block, so the gain is measured on the mixed samples rather than read
 * from settings.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Audio;

public sealed class PreloadAndRolloffTests : AudioPlayerHost
{
    [Fact]
    public void Preloading_ten_sounds_loads_every_clip_and_its_data()
    {
        var configs = Enumerable.Range(0, 10).Select(i => new SoundConfig(Track(i))).ToList();

        var task = Player.PreloadSoundsAsync(configs);

        // The load needs frames to progress, so the wait steps the host, with 20 frames as the
        // limit.
        Assert.True(Host.Await(task, 20));
        Assert.Empty(Logs.Errors);
        Assert.All(configs, c => Assert.Equal(AudioDataLoadState.Loaded, Resources.Load<AudioClip>(c.AudioPath)!.LoadState));
    }

    [Fact]
    public void Empty_paths_and_duplicates_are_dropped_and_failures_logged_once_per_path()
    {
        // Two entries are repeats by path, one of them differing only in its loop flag, since both
        // would load the same clip. The missing path fails at lookup and the broken one at its
        // data, which gives two different messages.
        SoundConfig[] configs =
        [
            new(ShortSound), new(""), new(ShortSound, isLoop: true), new("Audio/Test/missing"),
            new("Audio/Test/missing"), new(BrokenSound),
        ];

        Assert.True(Host.Await(Player.PreloadSoundsAsync(configs), 20));

        Assert.Single(LinesContaining("Failed to preload sound clip: Audio/Test/missing"));
        Assert.Single(LinesContaining("Failed to preload sound data: " + BrokenSound));
        Assert.Equal(AudioDataLoadState.Loaded, Resources.Load<AudioClip>(ShortSound)!.LoadState);
    }

    [Fact]
    public void Preloading_nothing_completes_at_once()
    {
        // The only entry has an empty path, so nothing is left to load and the task is complete
        // without a frame.
        Assert.True(Player.PreloadSoundsAsync([new SoundConfig("")]).IsCompletedSuccessfully);

        var none = Player.PreloadSoundsAsync(null);

        Assert.True(none.IsCompleted);
        Assert.Single(LinesContaining("[AudioPlayer] soundConfigs == null"));
    }

    [Fact]
    public void A_preload_cut_short_by_teardown_still_completes()
    {
        var task = Player.PreloadSoundsAsync([new SoundConfig(LongSound)]);

        // No frame has run since the request, so the load is still pending. Destroying the player
        // ends its work, and the task must complete anyway or its awaiter would wait for ever.
        EngineObject.DestroyImmediate(Player.GameObject);

        Assert.True(task.IsCompleted);
    }

    /// <summary>
    /// Gain falls in a straight line from 1 at 10 to 0 at 150: at 80 it is (150 - 80) / 140 = 0.5.
    /// Nearer or farther distances stay at 1 or 0.
    /// </summary>
    public static TheoryData<float, float> RolloffCases => new()
    {
        // distance in front of the listener, expected gain before panning
        { 5f, 1f },
        { 10f, 1f },
        { 80f, 0.5f },
        { 150f, 0f },
        { 200f, 0f },
    };

    [Theory]
    [MemberData(nameof(RolloffCases))]
    public void A_3d_sound_fades_linearly_between_10_and_150(float distance, float gain)
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var output = new CaptureOutput();
        AudioMixer.Output = output;

        Player.PlayTDSound(new SoundConfig(LongSound), new Vector3(0, 0, distance));
        Host.Step(1);

        // the test clip is a constant 0.5; straight ahead the equal-power pan gives each side √½
        float expected = 0.5f * gain * MathF.Sqrt(0.5f);
        // Samples 0 and 1 are the left and right of the first frame. At distance 80 both are 0.5 ×
        // 0.5 × 0.7071, about 0.177.
        Assert.Equal(expected, output.Last[0], 3);
        Assert.Equal(expected, output.Last[1], 3);
    }

    private sealed class CaptureOutput : IAudioOutput
    {
        public float[] Last { get; private set; } = [];

        public int SampleRate => 44100;

        public int FramesWanted() => 64;

        /// <summary>
        /// The span cannot be kept beyond the call, so the block is copied.
        /// </summary>
        public void Submit(ReadOnlySpan<float> interleavedStereo) => Last = interleavedStereo.ToArray();
    }
}
