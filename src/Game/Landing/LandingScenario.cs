using App;
using ZamoLog;
using ZamoScene;

namespace Landing;

/// <summary>The launch's loading scenario: stands while the application initialises and the battle is built.</summary>
public sealed class LandingScenario(int scenarioId) : AppLoadingScenario(scenarioId)
{
    public const string LandingSceneName = "LandingScene";

    private LandingUIDirector? _uiDirector;

    /// <summary>The landing shows no progress: the start scene stands until the battle is up.</summary>
    public override void UpdateLoadingProgress(int reportingScenarioId, float progress)
    {
    }

    protected override async Task OnDestroy()
    {
        if (!await Scenes.Instance.RemoveScene(LandingSceneName, null))
        {
            // the launch goes on either way; a start scene left behind is only a leak
            Log.W(LandingSceneName + " was not removed");
        }

        if (_uiDirector is not null)
        {
            await _uiDirector.Destroy();
        }

        await base.OnDestroy();
    }

    protected override async Task OnCreate()
    {
        await base.OnCreate();
        _uiDirector = new LandingUIDirector(ScenarioId);
        await _uiDirector.Create();
    }
}
