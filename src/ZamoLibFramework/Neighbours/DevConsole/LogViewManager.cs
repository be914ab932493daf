using Engine.UI;

namespace ZamoDevConsole;

/// <summary>The in-app log viewer until the console is built: only its switch.</summary>
public sealed class LogViewManager
{
    private LogViewManager()
    {
    }

    public static LogViewManager Instance { get; } = new();

    public bool Enabled { get; set; }

    public void ShowLogView(Canvas canvas)
    {
    }
}
