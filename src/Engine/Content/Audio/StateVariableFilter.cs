namespace Engine.Content;

/// <summary>
/// A two-pole state-variable filter (trapezoidal form, stable at any cutoff, so the cutoff may sweep per sample).
/// </summary>
public struct StateVariableFilter
{
    private double _ic1;
    private double _ic2;
    private double _a1;
    private double _a2;
    private double _a3;
    private double _k;

    /// <summary>Sets the cutoff (Hz, kept below Nyquist) and resonance (Q, 0.5 is gentle, higher rings).</summary>
    public void Set(double cutoffHz, double q, int sampleRate)
    {
        double nyquist = sampleRate * 0.5;
        double fc = Math.Clamp(cutoffHz, 10.0, nyquist * 0.98);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        _k = 1.0 / Math.Max(0.05, q);
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Process(float x, FilterMode mode)
    {
        if (mode == FilterMode.None)
        {
            return x;
        }

        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        return mode switch
        {
            FilterMode.LowPass => (float)v2,
            FilterMode.BandPass => (float)v1,
            FilterMode.HighPass => (float)(x - _k * v1 - v2),
            _ => x,
        };
    }
}
