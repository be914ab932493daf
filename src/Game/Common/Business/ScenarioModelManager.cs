using App;
using Common.Model;
using ZamoEventBus;

namespace Common.Business;

/// <summary>One model per scenario row and the current scenario; every change of it is posted on the event bus.</summary>
public sealed class ScenarioModelManager : IBusinessManager
{
    private readonly List<ScenarioModel> _scenarioModels = [];
    private ScenarioModel? _currentScenarioModel;

    internal ScenarioModelManager()
    {
    }

    public static ScenarioModelManager Instance { get; } = new();

    public int CurrentScenarioId => _currentScenarioModel?.Id ?? ScenarioIds.NoId;

    /// <summary>Rebuilds the models from the scenario rows, in table order, all unlocked.</summary>
    public void OnInit() => OnInit(ScenarioRows.All);

    internal void OnInit(IEnumerable<(int Id, string SceneName)> rows)
    {
        _scenarioModels.Clear();
        foreach (var row in rows)
        {
            _scenarioModels.Add(new ScenarioModel(row.Id) { IsUnlocked = true });
        }
    }

    public void OnPostInit()
    {
    }

    public void OnRegisterListeners()
    {
    }

    public ScenarioModel? GetScenarioModel(int scenarioId)
    {
        foreach (var model in _scenarioModels)
        {
            if (model.Id == scenarioId)
            {
                return model;
            }
        }

        return null;
    }

    /// <summary>An id without a model leaves no current model, but the change is still posted.</summary>
    public void SetCurrentScenarioId(int id)
    {
        var previous = _currentScenarioModel;
        _currentScenarioModel = GetScenarioModel(id);
        EventBus.Instance.Post(new ScenarioChangedEvent(previous?.Id ?? ScenarioIds.NoId, id));
    }
}
