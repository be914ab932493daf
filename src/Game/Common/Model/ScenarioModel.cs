using static Generated.DicData._GameDicData;

namespace Common.Model;

/// <summary>The runtime view of one scenario row, with its unlock and crane flags.</summary>
public sealed class ScenarioModel : ScenarioModel.IReadOnly
{
    private readonly ScenarioData? _dicData;

    public ScenarioModel(int id)
    {
        Id = id;
        _dicData = Manager.DicDataManager.Instance.GetScenarioDataById(id);
    }

    public interface IReadOnly
    {
        int Id { get; }

        bool IsUnlocked { get; }

        bool CraneIsUp { get; }
    }

    public int Id { get; }

    public bool IsUnlocked { get; set; }

    public bool CraneIsUp { get; set; }

    /// <summary>The scene loaded for the scenario.</summary>
    public string ScenarioNameKey => _dicData?.SceneName ?? string.Empty;

    public int NextScenarioId => _dicData?.NextSceneId ?? 0;

    /// <summary>The battle id at that index of the row; the index must be within the row's list.</summary>
    public int GetBattleId(int index) =>
        (_dicData ?? throw new InvalidOperationException("Scenario " + Id + " has no data row")).BattleId[index];

    public bool HasBattleId(int id) => _dicData is not null && Array.IndexOf(_dicData.BattleId, id) >= 0;
}
