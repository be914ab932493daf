using Engine;
using Engine.UI;

namespace ZamoUI.LogView;

/// <summary>Captures the app's log lines into one buffer while enabled, and opens the log page.</summary>
public sealed class LogViewManager
{
    private static LogViewManager? s_instance;
    private readonly LogCallback _onLogReceived;
    private bool _enabled;

    private LogViewManager() => _onLogReceived = OnLogReceived;

    public static LogViewManager Instance => s_instance ??= new LogViewManager();

    public LogBuffer LogBuffer { get; } = new();

    /// <summary>On: every line of any thread is captured. Off: the buffer is emptied and capture stops.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled)
            {
                return;
            }

            _enabled = value;
            if (value)
            {
                // the threaded hook: the buffer marshals on its own and keeps its waiting lines bounded
                Application.LogMessageReceivedThreaded += _onLogReceived;
            }
            else
            {
                Application.LogMessageReceivedThreaded -= _onLogReceived;
                LogBuffer.Clear();
            }
        }
    }

    public void OnLogReceived(string condition, string stackTrace, LogType type) =>
        LogBuffer.AppendLog(condition, stackTrace, type);

    public void ShowLogView(Canvas canvas) => LogViewPageController.Show(canvas);
}
