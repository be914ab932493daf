namespace Engine.Content;

/// <summary>
/// Places notes on a grid of steps over a whole number of bars. The buffer loops, so the bars repeat without a seam.
/// </summary>
public sealed class Sequencer
{
    public Sequencer(double bpm, int bars, int beatsPerBar = 4, int stepsPerBeat = 4,
        int sampleRate = SoundBuffer.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bpm);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bars);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerBar);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepsPerBeat);
        Bpm = bpm;
        Bars = bars;
        StepsPerBar = beatsPerBar * stepsPerBeat;
        StepSeconds = 60.0 / bpm / stepsPerBeat;
        Buffer = new SoundBuffer(SamplesFor(bpm, bars, beatsPerBar, sampleRate), sampleRate, loop: true);
    }

    public double Bpm { get; }

    public int Bars { get; }

    public int StepsPerBar { get; }

    public int TotalSteps => Bars * StepsPerBar;

    public double StepSeconds { get; }

    public SoundBuffer Buffer { get; }

    /// <summary>Samples of a loop of that many bars: known before any note is made, so a clip can be sized.</summary>
    public static int SamplesFor(double bpm, int bars, int beatsPerBar = 4, int sampleRate = SoundBuffer.DefaultSampleRate) =>
        (int)Math.Round(bars * beatsPerBar * 60.0 / bpm * sampleRate);

    /// <summary>Plays a note from <paramref name="step"/> held for <paramref name="steps"/> steps.</summary>
    public void Note(int step, double steps, in Tone tone)
    {
        int wrapped = ((step % TotalSteps) + TotalSteps) % TotalSteps;
        Buffer.AddTone(wrapped * StepSeconds, steps * StepSeconds, tone);
    }
}
