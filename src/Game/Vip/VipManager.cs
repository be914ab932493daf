using Common.Business;

namespace Vip;

/// <summary>The VIP progress manager; it has nothing to start yet.</summary>
public sealed class VipManager : IBusinessManager
{
    private VipManager()
    {
    }

    public static VipManager Instance { get; } = new();

    public void OnInit()
    {
    }
}
