namespace Engine.Content;

/// <summary>
/// One synthesised note: a waveform at <see cref="Hz"/> (gliding exponentially to <see cref="EndHz"/> over the
/// note's whole length when set), shaped by the envelope, optionally with vibrato and a filter.
/// </summary>
public readonly record struct Tone(Waveform Waveform, float Hz, float Gain, Envelope Envelope)
{
    /// <summary>0 keeps the pitch.</summary>
    public float EndHz { get; init; }

    public float VibratoHz { get; init; }

    public float VibratoSemitones { get; init; }

    public FilterMode Filter { get; init; }

    public float CutoffHz { get; init; }

    /// <summary>0 keeps the cutoff.</summary>
    public float EndCutoffHz { get; init; }

    public float Q { get; init; } = 0.7f;

    /// <summary>Seed of the noise waveform.</summary>
    public uint Seed { get; init; } = 1;
}
