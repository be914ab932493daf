using Common.Business;

namespace RedDot;

/// <summary>The red-dot badges' manager; it has nothing to start yet.</summary>
public sealed class RedDotManager : IBusinessManager
{
    private RedDotManager()
    {
    }

    public static RedDotManager Instance { get; } = new();

    public void OnInit()
    {
    }
}
