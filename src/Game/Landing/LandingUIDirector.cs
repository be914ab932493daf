using System.Collections;
using Common;
using Common.UI;
using Engine;
using ZamoFramework;
using ZamoUtils;

namespace Landing;

/// <summary>The landing's director: its creation holds the landing on screen for at least one second.</summary>
public sealed class LandingUIDirector : BaseUIDirector
{
    public const float MinimumShowSeconds = 1f;

    private readonly Transform _coverRoot;

    public LandingUIDirector(int scenarioId) : this(UIRootManager.Instance.GetLayer(UILayer.Cover), scenarioId)
    {
    }

    private LandingUIDirector(Transform coverRoot, int scenarioId) : base(IScenario.NoScenarioId, scenarioId)
    {
        _coverRoot = coverRoot;
    }

    /// <summary>The cover layer; the landing shows the start scene itself and puts nothing here.</summary>
    internal Transform CoverRoot => _coverRoot;

    protected override async Task OnCreate()
    {
        await base.OnCreate();
        await WaitRealtime(MinimumShowSeconds);
    }

    protected override async Task OnDestroy() => await base.OnDestroy();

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
