namespace Engine.Content;

/// <summary>
/// A mono sample buffer notes are mixed into. A looping buffer wraps what runs past its end back to its start, so a
/// note ringing over the loop point continues seamlessly into the next pass.
/// </summary>
public sealed class SoundBuffer
{
    public const int DefaultSampleRate = 44100;

    // pitch glides, vibrato and filter sweeps are updated every 16 samples
    private const int ControlMask = 15;

    private readonly float[] _samples;

    public SoundBuffer(int length, int sampleRate = DefaultSampleRate, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _samples = new float[length];
        SampleRate = sampleRate;
        Loop = loop;
    }

    public int Length => _samples.Length;

    public int SampleRate { get; }

    public bool Loop { get; }

    public double Duration => (double)Length / SampleRate;

    /// <summary>The samples themselves (not a copy).</summary>
    public float[] Samples => _samples;

    /// <summary>Mixes a note held for <paramref name="gate"/> seconds from <paramref name="start"/> seconds.</summary>
    public void AddTone(double start, double gate, in Tone tone)
    {
        int first = (int)Math.Round(start * SampleRate);
        double total = tone.Envelope.Length(gate);
        int count = (int)Math.Ceiling(total * SampleRate);
        if (count <= 0 || tone.Gain == 0f)
        {
            return;
        }

        // a looping buffer never writes a note over its own start
        count = Loop ? Math.Min(count, Length) : count;
        var noise = new NoiseGenerator(tone.Seed);
        var filter = default(StateVariableFilter);
        double hz = Math.Max(0.0, tone.Hz);
        double ratio = tone.EndHz > 0f && hz > 0.0 ? tone.EndHz / hz : 1.0;
        double cutoffRatio = tone.EndCutoffHz > 0f && tone.CutoffHz > 0f ? tone.EndCutoffHz / tone.CutoffHz : 1.0;
        bool sweepCutoff = tone.Filter != FilterMode.None && cutoffRatio != 1.0;
        if (tone.Filter != FilterMode.None)
        {
            filter.Set(tone.CutoffHz, tone.Q, SampleRate);
        }

        bool vibrato = tone.VibratoSemitones != 0f && tone.VibratoHz > 0f;
        bool bends = ratio != 1.0 || vibrato;
        double phase = 0.0;
        double dt = 1.0 / SampleRate;
        double step = hz * dt;
        for (int n = 0; n < count; n++)
        {
            double t = n * dt;
            // pitch and cutoff move at a control rate: far below hearing, far cheaper than per sample
            if ((n & ControlMask) == 0 && (bends || sweepCutoff))
            {
                double along = total > 0.0 ? t / total : 0.0;
                if (bends)
                {
                    double f = ratio == 1.0 ? hz : hz * Math.Pow(ratio, along);
                    if (vibrato)
                    {
                        f *= Math.Pow(2.0, tone.VibratoSemitones * Math.Sin(2.0 * Math.PI * tone.VibratoHz * t) / 12.0);
                    }

                    step = f * dt;
                }

                if (sweepCutoff)
                {
                    filter.Set(tone.CutoffHz * Math.Pow(cutoffRatio, along), tone.Q, SampleRate);
                }
            }

            float x = Oscillator.Sample(tone.Waveform, phase, ref noise);
            phase += step;

            x = filter.Process(x, tone.Filter);
            Write(first + n, x * tone.Gain * tone.Envelope.Level(t, gate));
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (float s in _samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        float scale = peak / max;
        for (int i = 0; i < _samples.Length; i++)
        {
            _samples[i] *= scale;
        }
    }

    private void Write(int index, float value)
    {
        if (Loop)
        {
            index %= Length;
            if (index < 0)
            {
                index += Length;
            }
        }
        else if ((uint)index >= (uint)Length)
        {
            return;
        }

        _samples[index] += value;
    }
}
