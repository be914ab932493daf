using Common.Business;

namespace MainBattle.Business;

/// <summary>The battle-rules manager; it has nothing to start yet.</summary>
public sealed class MainBattleManager : IBusinessManager
{
    private MainBattleManager()
    {
    }

    public static MainBattleManager Instance { get; } = new();

    public void OnInit()
    {
    }
}
