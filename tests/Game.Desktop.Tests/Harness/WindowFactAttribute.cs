namespace Game.Desktop.Tests.Harness;

/// <summary>A test that needs a real window under a virtual display; skipped where Xvfb is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.HasXvfb)
        {
            Skip = "Xvfb is not installed (apt-get install xvfb); window tests need a virtual display";
        }
    }
}
