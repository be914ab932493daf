namespace Engine;

/// <summary>
/// Turns unhandled exceptions of any thread and unobserved task failures into engine log lines, so they reach the
/// game's log file. Installed once per process at the first boot; <see cref="Enabled"/> switches the reporting.
/// </summary>
public static class UnhandledExceptionReporter
{
    private static int s_installed;

    public static bool Enabled { get; set; } = true;

    internal static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1)
        {
            return;
        }

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (Enabled && e.ExceptionObject is Exception ex)
            {
                Debug.LogException(ex);
            }
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            if (!Enabled)
            {
                return;
            }

            foreach (var inner in e.Exception.Flatten().InnerExceptions)
            {
                Debug.LogException(inner);
            }

            e.SetObserved();
        };
    }
}
