namespace Common.Business;

/// <summary>The uniform draws the meta rules use, over the engine's random state.</summary>
public static class GameRandom
{
    private const int Steps = 1 << 24;

    /// <summary>A uniform real in [0, 1): never 1, so "below the chance" holds for a chance of 100 %.</summary>
    public static double Unit() => Engine.Random.Range(0, Steps) / (double)Steps;

    /// <summary>An index in [0, count) from a unit draw; 0 for an empty range.</summary>
    public static int Index(double unit, int count) =>
        count <= 0 ? 0 : Math.Clamp((int)Math.Floor(unit * count), 0, count - 1);
}
