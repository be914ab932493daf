namespace App;

/// <summary>The device's UTC clock the game reads; a test launch gives its own to set the date as a player would.</summary>
public static class DeviceClock
{
    private static Func<DateTime> s_source = static () => DateTime.UtcNow;

    public static DateTime UtcNow => s_source();

    /// <summary>Null puts the system clock back.</summary>
    internal static Func<DateTime>? Source
    {
        set => s_source = value ?? (static () => DateTime.UtcNow);
    }
}
