namespace Engine.Content;

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level 0..1). The gate is how long the note is held;
/// the release runs after it from whatever level the note had reached.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short percussive shape: instant attack, decay to silence.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    public double Length(double gate) => Math.Max(0.0, gate) + Math.Max(0f, Release);

    public float Level(double t, double gate)
    {
        if (t < 0.0)
        {
            return 0f;
        }

        gate = Math.Max(0.0, gate);
        if (t < gate)
        {
            return Held(t);
        }

        double r = t - gate;
        if (Release <= 0f || r >= Release)
        {
            return 0f;
        }

        return (float)(Held(gate) * (1.0 - r / Release));
    }

    private float Held(double t)
    {
        if (Attack > 0f && t < Attack)
        {
            return (float)(t / Attack);
        }

        t -= Math.Max(0f, Attack);
        if (Decay > 0f && t < Decay)
        {
            return (float)(1.0 + (Sustain - 1.0) * (t / Decay));
        }

        return Sustain;
    }
}
