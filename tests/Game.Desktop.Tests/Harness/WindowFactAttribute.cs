namespace Game.Desktop.Tests.Harness;

/// <summary>A test that needs a real window under a virtual display; skipped where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.HasXvfb)
        {
            Skip = "xvfb-run is not installed (apt-get install xvfb); window tests need a virtual display";
        }
    }
}
