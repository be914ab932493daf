using Common.Business;
using MainBattle.Model;

namespace MainBattle.Business;

/// <summary>The battle-rules manager until its rules land: islands open from the start are the unlocked ones.</summary>
public sealed class MainBattleManager : IBusinessManager
{
    private readonly List<IslandModel.IReadOnly> _islandModels = [];

    private MainBattleManager()
    {
    }

#pragma warning disable CS0067 // raised once island unlocks exist
    public event Action<int>? IslandUnlocked;
#pragma warning restore CS0067

    public static MainBattleManager Instance { get; } = new();

    public void OnInit()
    {
        _islandModels.Clear();
        foreach (var row in Manager.DicDataManager.Instance.AllIslandData ?? [])
        {
            _islandModels.Add(new IslandModel(row));
        }
    }

    public bool IsIslandUnlocked(int islandId)
    {
        foreach (var island in _islandModels)
        {
            if (island.Id == islandId)
            {
                return island.UnlockNeedMonsterId <= 0;
            }
        }

        return false;
    }

    public IslandModel.IReadOnly? GetLatestUnlockedIslandModel()
    {
        IslandModel.IReadOnly? latest = null;
        foreach (var island in _islandModels)
        {
            if ((latest is null || island.Id > latest.Id) && IsIslandUnlocked(island.Id))
            {
                latest = island;
            }
        }

        return latest;
    }
}
