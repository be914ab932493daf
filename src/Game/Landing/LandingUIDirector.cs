using System.Collections;
using Common;
using Common.UI;
using Engine;
using ZamoEventBus;
using ZamoFramework;
using ZamoLog;
using ZamoUtils;

namespace Landing;

/// <summary>
/// The landing's director: its creation puts the cover up and holds the landing on screen for at least one second;
/// the cover follows the start-up steps, writes each to the log and shows a failed start-up.
/// </summary>
public sealed class LandingUIDirector : BaseUIDirector
{
    public const float MinimumShowSeconds = 1f;

    /// <summary>The start-up steps a launch reports; the bar's first nine tenths follow them.</summary>
    public const int ExpectedSteps = 40;

    private const float StepsShare = 0.9f;

    private readonly Transform _coverRoot;
    private LandingCoverView? _cover;
    private MainApplication? _application;
    private int _steps;

    public LandingUIDirector(int scenarioId) : this(UIRootManager.Instance.GetLayer(UILayer.Cover), scenarioId)
    {
    }

    private LandingUIDirector(Transform coverRoot, int scenarioId) : base(IScenario.NoScenarioId, scenarioId)
    {
        _coverRoot = coverRoot;
    }

    /// <summary>The cover layer the landing draws on.</summary>
    internal Transform CoverRoot => _coverRoot;

    internal LandingCoverView? Cover => _cover;

    /// <summary>The battle's loading, the bar's last tenth.</summary>
    public void UpdateLoadingProgress(float progress) =>
        _cover?.SetProgress(StepsShare + ((1 - StepsShare) * Math.Clamp(progress, 0, 1)));

    [SubscribeEvent]
    public void OnLandingStep(LandingStepEvent e)
    {
        // the file log keeps every step whatever the level
        if (Log.LogLevel == Log.Level.Debug)
        {
            Debug.Log(e.LandingStep);
        }
        else
        {
            FileLog.Instance.Logger?.Info(e.LandingStep);
        }

        _steps++;
        _cover?.SetStep(e.LandingStep[LandingStepHelper.Prefix.Length..].Trim());
        _cover?.SetProgress(StepsShare * Math.Min(1f, (float)_steps / ExpectedSteps));
    }

    protected override async Task OnCreate()
    {
        await base.OnCreate();
        var go = new GameObject("LandingCover");
        go.AddComponent<Engine.UI.RectTransform>().SetParent(_coverRoot, false);
        _cover = go.AddComponent<LandingCoverView>();
        EventBus.Instance.Register(this);
        _application = MainApplication.Instance;
        _application.StartupFailed += OnStartupFailed;
        await WaitRealtime(MinimumShowSeconds);
    }

    protected override async Task OnDestroy()
    {
        EventBus.Instance.Unregister(this);
        if (_application is not null)
        {
            _application.StartupFailed -= OnStartupFailed;
        }

        if (_cover.Exists())
        {
            EngineObject.Destroy(_cover.GameObject);
        }

        await base.OnDestroy();
    }

    private void OnStartupFailed(StartupFailure failure)
    {
        var folder = FileLog.Instance.LogDirectory;
        _cover?.ShowError(failure.Stage + ": " + failure.Exception.Message + "\n\nThe log is in "
                          + (string.IsNullOrEmpty(folder) ? Application.PersistentDataPath : folder));
    }

    // a timer on the real clock, not frame time: a slow first frame does not stretch the landing
    private static Task WaitRealtime(float seconds)
    {
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        SupportBehavior.Instance.StartCoroutine(Wait(seconds, source));
        return source.Task;
    }

    private static IEnumerator Wait(float seconds, TaskCompletionSource source)
    {
        yield return new WaitForSecondsRealtime(seconds);
        source.TrySetResult();
    }
}
