namespace Platform.Plugin;

/// <summary>
/// Desktop stand-in of the native plug-in's logger. On the phone it filters the plug-in's own log output; here there
/// is no native output, so it keeps the level and counts the calls for whoever wants to check them.
/// </summary>
public static class Logger
{
    private static int _level;
    private static int _calls;

    public static int Level => Volatile.Read(ref _level);

    /// <summary>How many times the level was set (every set counts, also an unchanged one).</summary>
    public static int SetLogLevelCalls => Volatile.Read(ref _calls);

    public static void setLogLevel(int level)
    {
        Volatile.Write(ref _level, level);
        Interlocked.Increment(ref _calls);
    }
}
