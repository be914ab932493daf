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
/// The landing's director: its creation holds the landing on screen for at least one second. It puts nothing over
/// the start scene while the start-up runs; it writes each start-up step to the log, and when the start-up fails it
/// puts the failure on the cover layer.
/// </summary>
public sealed class LandingUIDirector : BaseUIDirector
{
    public const float MinimumShowSeconds = 1f;

    private readonly Transform _coverRoot;
    private LandingCoverView? _cover;
    private MainApplication? _application;

    public LandingUIDirector(int scenarioId) : this(UIRootManager.Instance.GetLayer(UILayer.Cover), scenarioId)
    {
    }

    private LandingUIDirector(Transform coverRoot, int scenarioId) : base(IScenario.NoScenarioId, scenarioId)
    {
        _coverRoot = coverRoot;
    }

    /// <summary>The cover layer the landing draws a failure on.</summary>
    internal Transform CoverRoot => _coverRoot;

    internal LandingCoverView? Cover => _cover;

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
    }

    protected override async Task OnCreate()
    {
        await base.OnCreate();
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
        _cover ??= LandingCoverView.Show(_coverRoot, failure.Stage + ": " + failure.Exception.Message
            + "\n\nThe log is in " + (string.IsNullOrEmpty(folder) ? Application.PersistentDataPath : folder));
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
