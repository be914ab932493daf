namespace Engine.Hosting;

/// <summary>A clock that only moves when told: each headless frame advances it by <see cref="DeltaTime"/>.</summary>
public sealed class ManualClock : ITimeSource
{
    private double _deltaTime = 1.0 / 60.0;

    public double Now { get; private set; }

    /// <summary>Seconds each frame lasts (default 1/60).</summary>
    public double DeltaTime
    {
        get => _deltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _deltaTime = value;
        }
    }

    public void Advance() => Now += _deltaTime;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
