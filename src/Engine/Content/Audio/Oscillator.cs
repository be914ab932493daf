/*
 * Turns a running phase into one waveform sample; Noise ignores the phase and advances the
 * caller's generator instead, hence the ref.
 */
namespace Engine.Content;

/// <summary>One cycle of each waveform, by phase in cycles.</summary>
public static class Oscillator
{
    public static float Sample(Waveform waveform, double phase, ref NoiseGenerator noise)
    {
        // Floor, unlike truncation, wraps negative phases upward: -0.25 gives 0.75.
        double p = phase - Math.Floor(phase);
        return waveform switch
        {
            Waveform.Sine => (float)Math.Sin(2.0 * Math.PI * p),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2.0 * p - 1.0),
            Waveform.Triangle => (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p),
            Waveform.Noise => noise.Next(),
            _ => 0f,
        };
    }
}
