using Engine;
using Engine.Hosting;
using TestSupport;
using ZamoLibCore.Tests.ZamoPreferences;
using ZamoPreferences;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Device;

/// <summary>
/// A headless engine with the scheduling component running, debug lines on, analytics recorded and a fake device,
/// all put back afterwards.
/// </summary>
public abstract class DeviceHost : IDisposable
{
    private readonly global::ZamoLog.Log.Level _level;

    protected DeviceHost()
    {
        Host = new HeadlessHost();
        _ = SupportBehavior.Instance;
        Host.Step(1, 0);
        _level = global::ZamoLog.Log.LogLevel;
        global::ZamoLog.Log.LogLevel = global::ZamoLog.Log.Level.Debug;
        Logs = new LogCapture();
        Analytics = AnalyticsRecorder.Install();
        Device = new FakeDevice();
        OS.UseImpl(Device);
    }

    protected HeadlessHost Host { get; }

    internal LogCapture Logs { get; }

    internal AnalyticsRecorder Analytics { get; }

    internal FakeDevice Device { get; }

    /// <summary>Lines of the engine log without the caller's file and line that the library appends.</summary>
    protected IEnumerable<string> LinesStartingWith(string prefix) =>
        Logs.Lines.Select(l => l.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Runs the action on the main thread after the delay, counted in unscaled frame time.</summary>
    internal static void AfterFrames(TimeSpan delay, Action action) =>
        MainLoop.Post(() => SupportBehavior.Instance.AddCallbackAfter((float)delay.TotalSeconds, action, true));

    /// <summary>Steps frames of 1/10 s for the given number of seconds.</summary>
    protected void StepSeconds(double seconds) => Host.Step((int)Math.Round(seconds * 10), 0.1);

    internal static Preferences MemoryStore(string name, RecordingImpl? backEnd = null) =>
        new(name, backEnd ?? new RecordingImpl());

    public void Dispose()
    {
        OS.UseImpl(new global::ZamoUtils.Desktop.DesktopOSImpl());
        LibraryTracker.Reset();
        Logs.Dispose();
        global::ZamoLog.Log.LogLevel = _level;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
