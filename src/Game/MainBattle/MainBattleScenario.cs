using System.Globalization;
using App;
using Common.Business;
using Common.Model;
using ZamoScene;

namespace MainBattle;

/// <summary>The battle scenario: its creation appends the battle scenes, its destruction removes them.</summary>
public sealed class MainBattleScenario(int scenarioId) : AppNormalScenario(scenarioId)
{
    public const string AdditiveSceneName = "MainBattleAdditiveScene";

    private ScenarioModel? _scenarioModel;

    protected override async Task OnCreate(Action<float>? progressCallback)
    {
        await base.OnCreate(progressCallback);
        _scenarioModel = ScenarioModelManager.Instance.GetScenarioModel(ScenarioId)
                         ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                             "Scenario data not found, scenarioId: {0}", ScenarioId));
        await Append(_scenarioModel.ScenarioNameKey, progressCallback);
        await Append(AdditiveSceneName, progressCallback);
    }

    protected override async Task OnDestroy()
    {
        if (_scenarioModel is not null)
        {
            await Scenes.Instance.RemoveScene(_scenarioModel.ScenarioNameKey, null);
        }

        await Scenes.Instance.RemoveScene(AdditiveSceneName, null);
        await base.OnDestroy();
    }

    // a battle without its scene is no battle: the creation fails instead of going on
    private static async Task Append(string sceneName, Action<float>? progressCallback)
    {
        if (!await Scenes.Instance.AppendScene(sceneName, progressCallback))
        {
            throw new InvalidOperationException("Scene could not be appended: " + sceneName);
        }
    }
}
