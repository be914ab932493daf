/*
 * Renders tones into sample buffers and compares the raw floats with figures worked out by hand. A
 * sequencer's buffer loops, so a tail wraps to its start, while a one-shot buffer cuts the tail
 * off. Envelope and filter behaviour is laid out in case tables, each feeding one theory. No test
 * here needs a running host.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public sealed class SynthTests
{
    [Fact]
    public void A_note_ringing_past_the_end_of_a_loop_wraps_to_its_start_without_a_jump()
    {
        var seq = new Sequencer(bpm: 120, bars: 1);
        var tone = new Tone(Waveform.Sine, 220f, 0.5f, new Envelope(0.01f, 0f, 1f, 0.2f));

        // The note starts on the last step and lasts 4 steps plus a 0.2 s release, so its tail
        // must cross the loop's end.
        seq.Note(seq.TotalSteps - 1, 4, tone);

        float[] s = seq.Buffer.Samples;
        float seam = Math.Abs(s[0] - s[^1]);
        // Steepest change between neighbouring samples of this sine: 2π × 220 / 44100 × 0.5 is
        // about 0.0157, plus 1% leeway.
        float maxStep = (float)(2 * Math.PI * 220 / 44100 * 0.5) * 1.01f;
        Assert.True(seam <= maxStep, $"seam jump {seam}");
        Assert.True(s.Take(4410).Max(Math.Abs) > 0.3f); // the note's tail is heard at the start
        Assert.Equal(88200, seq.Buffer.Length);         // 4 beats at 120 bpm: 2 s
    }

    [Fact]
    public void A_one_shot_buffer_drops_what_runs_past_its_end()
    {
        var buffer = new SoundBuffer(100);

        // 0.0015 s × 44100 is about sample 66, so the checks leave out 60 to 69 and don't depend
        // on how the onset is rounded.
        buffer.AddTone(0.0015, 1, new Tone(Waveform.Square, 440f, 1f, new Envelope(0f, 0f, 1f, 0f)));

        Assert.All(buffer.Samples.Take(60), v => Assert.Equal(0f, v));
        Assert.All(buffer.Samples.Skip(70), v => Assert.Equal(1f, Math.Abs(v)));
    }

    /// <summary>
    /// Attack peaks at 0.1 s and decay reaches 0.5 at 0.2 s, so 0.15 s gives 0.75. At 1.1 s half
    /// the release has run, leaving 0.25.
    /// </summary>
    public static TheoryData<double, double, float> EnvelopeCases => new()
    {
        // time, gate, level for attack 0.1, decay 0.1 to 0.5, release 0.2
        { -0.1, 1, 0f },
        { 0.05, 1, 0.5f },
        { 0.15, 1, 0.75f },
        { 0.5, 1, 0.5f },
        { 1.1, 1, 0.25f },
        { 1.3, 1, 0f },
        { 0.15, 0.05, 0.25f }, // released during the attack: from the level reached
    };

    [Theory]
    [MemberData(nameof(EnvelopeCases))]
    public void Envelope_runs_attack_decay_sustain_release(double t, double gate, float level) =>
        Assert.Equal(level, new Envelope(0.1f, 0.1f, 0.5f, 0.2f).Level(t, gate), 4);

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        static float[] Run(uint seed)
        {
            var n = new NoiseGenerator(seed);
            return Enumerable.Range(0, 256).Select(_ => n.Next()).ToArray();
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
        Assert.All(Run(7), v => Assert.InRange(v, -1f, 1f));
    }

    public static TheoryData<FilterMode, float, bool> FilterCases => new()
    {
        // mode, sine frequency, passes (vs cutoff 1 kHz)
        { FilterMode.LowPass, 100f, true },
        { FilterMode.LowPass, 10000f, false },
        { FilterMode.HighPass, 100f, false },
        { FilterMode.HighPass, 10000f, true },
        { FilterMode.BandPass, 1000f, true },
        { FilterMode.BandPass, 12000f, false },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Filters_pass_and_stop_by_frequency(FilterMode mode, float hz, bool passes)
    {
        var buffer = new SoundBuffer(44100);
        buffer.AddTone(0, 1, new Tone(Waveform.Sine, hz, 1f, new Envelope(0f, 0f, 1f, 0f)) { Filter = mode, CutoffHz = 1000f, Q = 0.7f });

        // steady state, after the filter settled
        float peak = buffer.Samples.Skip(22050).Max(Math.Abs);

        if (passes)
        {
            Assert.InRange(peak, 0.6f, 1.2f);
        }
        else
        {
            // The input peaks at 1, so a stopped tone must lose at least 20 dB.
            Assert.InRange(peak, 0f, 0.1f);
        }
    }

    [Fact]
    public void A_loop_clip_is_sized_in_whole_bars_and_made_only_on_load()
    {
        // Counts runs of the build callback, which must still be zero after the clip is created.
        int made = 0;
        var clip = Synth.Loop("loop", bpm: 96, bars: 8, seq =>
        {
            made++;
            seq.Note(0, 4, new Tone(Waveform.Triangle, 110f, 1f, Envelope.Pluck(0.3f)));
        });

        Assert.Equal(0, made);
        Assert.Equal(Sequencer.SamplesFor(96, 8), clip.Samples);
        Assert.Equal(20.0, clip.Length, 3); // 32 beats at 96 bpm
    }
}
