using Common.Business;

namespace Bubble;

/// <summary>The bubbles' manager; it has nothing to start yet.</summary>
public sealed class BubbleManager : IBusinessManager
{
    private BubbleManager()
    {
    }

    public static BubbleManager Instance { get; } = new();

    public void OnInit()
    {
    }
}
