using NLog;
using NLog.Config;
using NLog.Targets;

namespace Game.Desktop;

/// <summary>
/// Work the first frame needs, done on a worker thread while the window opens (the main thread only waits on the
/// display then): the sound device is opened (the window host uses an open one), the installed fonts are scanned
/// (the scan is cached and locked), and the logging framework is loaded and compiled through a throwaway factory
/// that logs one line to nowhere. Wait for it before the host opens its sound output. Beside it, not waited on, one
/// stack trace with file and line is taken and dropped: the first log line before the first frame takes one, and the
/// first in a process loads the trace reader and reads the debug files.
/// </summary>
internal static class StartupWarmUp
{
    public static Task Start(bool sound)
    {
        _ = Task.Run(static () => new System.Diagnostics.StackTrace(0, true).ToString());
        return Task.Run(() => WarmUp(sound));
    }

    private static void WarmUp(bool sound)
    {
        if (sound)
        {
            Engine.Raylib.RaylibAudioOutput.OpenDeviceEarly();
        }

        _ = Engine.Text.FontEngine.InstalledFaces;
        try
        {
            var config = new LoggingConfiguration();
            var sink = new NullTarget("warm-up") { Layout = ZamoLog.FileLog.LineLayout };
            config.AddRule(NLog.LogLevel.Debug, NLog.LogLevel.Fatal, sink);
            using var factory = new LogFactory { Configuration = config };
            factory.GetLogger("warm-up").Info("warm-up");
        }
        catch (NLogRuntimeException)
        {
            // only a warm-up: the real start reports its own faults
        }
    }
}
