using Common.Business;

namespace Shop;

/// <summary>The shop manager; it has nothing to start yet.</summary>
public sealed class ShopManager : IBusinessManager
{
    private ShopManager()
    {
    }

    public static ShopManager Instance { get; } = new();

    public void OnInit()
    {
    }
}
