namespace Engine.Particles;

/// <summary>A number of particles emitted at once at a time within each cycle, repeated a number of times.</summary>
[Serializable]
public struct Burst
{
    public float Time;
    public MinMaxCurve Count;
    public int Cycles;
    public float RepeatInterval;

    public Burst(float time, float count, int cycles = 1, float repeatInterval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        RepeatInterval = repeatInterval;
    }

    public Burst(float time, float minCount, float maxCount)
        : this(time, 0f)
    {
        Count = new MinMaxCurve(minCount, maxCount);
    }
}
