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

/// <summary>A table of window tests; skipped where Xvfb is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.HasXvfb)
        {
            Skip = "Xvfb is not installed (apt-get install xvfb); window tests need a virtual display";
        }
    }
}
