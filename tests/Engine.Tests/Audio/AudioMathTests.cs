/*
 * Checks the gain and mixing arithmetic of AudioMath by calling its static functions directly,
 * with no engine host. The first tests cover the factors that scale a source: roll-off by
 * distance, spatial blend and left/right pan. The later ones run MixInto, which adds a clip to an
 * interleaved stereo buffer and moves a caller-owned position forward by ref. Expected values are
 * worked by hand, apart from the 16-bit mix, which is compared with the float mix of the same
 * signal.
 */
using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioMathTests
{
    /// <summary>
    /// The gain falls in a straight line between the two distances: at 80 it is 1 - (80 - 10) /
    /// (150 - 10) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 1f)]     // at the minimum distance: full
    [InlineData(80f, 0.5f)]   // half-way between 10 and 150
    [InlineData(150f, 0f)]    // at the maximum: silent
    [InlineData(400f, 0f)]
    public void Linear_rolloff_between_min_and_max(float distance, float expected) =>
        Assert.Equal(expected, AudioMath.Rolloff(AudioRolloffMode.Linear, distance, 10f, 150f), 5);

    /// <summary>
    /// The gain is minimum over distance, so 20 gives 10 / 20 = 0.5. Beyond 150 the distance counts
    /// as 150, which leaves about 0.067 rather than silence.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(20f, 0.5f)]
    [InlineData(500f, 10f / 150f)] // held at its value beyond the maximum
    public void Logarithmic_rolloff_is_inverse_distance(float distance, float expected) =>
        Assert.Equal(expected, AudioMath.Rolloff(AudioRolloffMode.Logarithmic, distance, 10f, 150f), 5);

    [Fact]
    public void Degenerate_distances_do_not_divide_by_zero()
    {
        // With minimum equal to maximum the linear span is zero, so the result becomes a plain
        // step: full at 5, silent at 11.
        Assert.Equal(1f, AudioMath.Rolloff(AudioRolloffMode.Linear, 5f, 10f, 10f));
        Assert.Equal(0f, AudioMath.Rolloff(AudioRolloffMode.Linear, 11f, 10f, 10f));
        // A NaN distance gives full gain, so no NaN reaches the mix.
        Assert.Equal(1f, AudioMath.Rolloff(AudioRolloffMode.Linear, float.NaN, 10f, 150f));
    }

    /// <summary>
    /// The blend moves from 1 towards the distance gain of 0.25: at 0.5 it is 1 + (0.25 - 1) * 0.5
    /// = 0.625.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]    // 2D: roll-off ignored
    [InlineData(1f, 0.25f)] // fully spatial
    [InlineData(0.5f, 0.625f)]
    public void Spatial_blend_mixes_plain_and_distance_gain(float blend, float expected) =>
        Assert.Equal(expected, AudioMath.SpatialGain(0.25f, blend), 5);

    /// <summary>
    /// In the fully spatial rows the squares of both gains sum to 1, hence sqrt(0.5) each for a
    /// centred source. A source at the listener's own position has no direction and counts as
    /// centred. Blend 0.5 at hard right moves the left gain half-way from 1 to 0, giving 0.5.
    /// </summary>
    public static TheoryData<Vector3, float, float, float> PanCases => new()
    {
        // source position, spatial blend, left gain, right gain (listener at origin, right axis +X)
        { new Vector3(5, 0, 0), 1f, 0f, 1f },
        { new Vector3(-5, 0, 0), 1f, 1f, 0f },
        { new Vector3(0, 0, 5), 1f, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { Vector3.Zero, 1f, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { new Vector3(5, 0, 0), 0f, 1f, 1f },
        { new Vector3(5, 0, 0), 0.5f, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(PanCases))]
    public void Equal_power_pan_follows_the_listeners_right_axis(Vector3 source, float blend, float left, float right)
    {
        var (l, r) = AudioMath.PanGains(Vector3.Zero, Vector3.UnitX, source, blend);
        Assert.Equal(left, l, 5);
        Assert.Equal(right, r, 5);
    }

    [Fact]
    public void Pan_turns_with_the_listener()
    {
        // a listener facing -Z has its right along -X: a source at +X is on its left
        var (l, r) = AudioMath.PanGains(Vector3.Zero, -Vector3.UnitX, new Vector3(3, 0, 0), 1f);
        Assert.Equal((1f, 0f), (MathF.Round(l, 5), MathF.Round(r, 5)));
    }

    [Fact]
    public void Pitch_resamples_and_a_finished_clip_stops_adding()
    {
        float[] clip = [0f, 1f, 2f, 3f];
        var output = new float[2 * 6];
        double pos = 0;
        // Half a clip frame per output frame reads positions 0, 0.5, 1 and so on, interpolating
        // between neighbours. Six output frames use three of the four clip frames, so the clip
        // still plays. The mono value goes to both channels.
        bool playing = AudioMath.MixInto(output, 6, clip, 1, ref pos, 0.5, loop: false, 1f, 1f);
        Assert.True(playing);
        Assert.Equal([0f, 0f, 0.5f, 0.5f, 1f, 1f, 1.5f, 1.5f, 2f, 2f, 2.5f, 2.5f], output);

        // Frames past the clip's end are left as they were, so the earlier output must be cleared
        // for the trailing zeros to hold.
        Array.Clear(output);
        pos = 2;
        playing = AudioMath.MixInto(output, 6, clip, 1, ref pos, 1.0, loop: false, 1f, 1f);
        Assert.False(playing);
        Assert.Equal([2f, 2f, 3f, 3f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f], output);
    }

    [Fact]
    public void Looping_stereo_clip_wraps_and_keeps_channels_apart()
    {
        float[] clip = [1f, -1f, 2f, -2f]; // two stereo frames
        var output = new float[2 * 5];
        double pos = 0;
        // Five frames from a two-frame clip read 0, 1, 0, 1, 0, and the position wraps to 5 - 2 *
        // 2 = 1. Unequal gains would show up swapped or mixed channels.
        Assert.True(AudioMath.MixInto(output, 5, clip, 2, ref pos, 1.0, loop: true, 0.5f, 1f));
        Assert.Equal([0.5f, -1f, 1f, -2f, 0.5f, -1f, 1f, -2f, 0.5f, -1f], output);
        Assert.Equal(1.0, pos, 6);
    }

    [Theory]
    [InlineData(1, false, 0.5)]
    [InlineData(1, true, 0.75)]
    [InlineData(2, true, 1.0)]
    [InlineData(2, false, 1.5)]
    public void Sixteen_bit_samples_mix_like_their_float_originals_to_within_one_step(int channels, bool loop, double step)
    {
        // The clip has 64 frames, while 200 output frames use at least 200 * 0.5 = 100, so each
        // case passes the end and either stops or wraps. The start at 3.25 forces interpolation.
        float[] clip = [.. Enumerable.Range(0, 64 * channels).Select(i => MathF.Sin(i * 0.37f) * 0.7f)];
        short[] pcm = [.. clip.Select(AudioMath.ToPcm16)];
        var fromFloats = new float[2 * 200];
        var fromPcm = new float[2 * 200];
        double floatPos = 3.25, pcmPos = 3.25;

        bool floatPlaying = AudioMath.MixInto(fromFloats, 200, clip, channels, ref floatPos, step, loop, 0.5f, 1f);
        bool pcmPlaying = AudioMath.MixInto(fromPcm, 200, pcm, channels, ref pcmPos, step, loop, 0.5f, 1f);

        Assert.Equal(floatPlaying, pcmPlaying);
        Assert.Equal(floatPos, pcmPos);
        Assert.All(fromFloats.Zip(fromPcm), p => Assert.Equal(p.First, p.Second, 1f / 32767f));
    }

    [Fact]
    public void Sixteen_bit_conversion_rounds_and_holds_full_scale()
    {
        // Input is clamped to -1..1 and scaled by 32767 both ways, so -3 gives -32767, not -32768,
        // and full scale converts back exactly. 0.5 * 32767 = 16383.5 rounds to 16384.
        Assert.Equal([0, 32767, -32767, 32767, -32767, 16384], new[] { 0f, 1f, -1f, 2f, -3f, 0.5f }.Select(AudioMath.ToPcm16));
        Assert.Equal(1f, AudioMath.FromPcm16(32767));
        Assert.Equal(-1f, AudioMath.FromPcm16(-32767));
    }
}
