/*
 * Supplies guide tests with steps and a callback that write what happens to them into a trace
 * list, so a test can compare the whole order of a run. A test chains Episode calls on a
 * RecordingCallback to fill Configs, and the manager fetches that list through
 * BuildGuideEpisodeConfigs. Each config holds a delegate that builds the episode and its steps
 * when invoked. The trace comes from the test and must be the same list for steps and callback if
 * their entries are to interleave.
 */
using ZamoFramework.Guide;

namespace ZamoLibFramework.Tests.ZamoFramework.Guide;

/// <summary>A step whose conditions a test flips; it records its phases in a shared trace.</summary>
public sealed class ScriptedStep : BaseGuideStep
{
    private readonly List<string>? _trace;

    /// <summary>
    /// Without commitStepId a step commits its own id. A step 20 given commitStepId 10 stores 10
    /// instead, so it is performed again on the next run.
    /// </summary>
    public ScriptedStep(int stepId, List<string>? trace = null, bool commit = true, bool endGuide = false,
        int? commitStepId = null)
        : base(stepId, commitStepId ?? stepId, commit, endGuide)
    {
        _trace = trace;
    }

    public bool EachFrameStart { get; init; } = true;

    public bool EachFrameEnd { get; init; } = true;

    /// <summary>
    /// Start and End are called anew at each check, so a test can flip a captured variable while
    /// the guide is running and the step sees it.
    /// </summary>
    public Func<bool> Start { get; set; } = () => true;

    public Func<bool> End { get; set; } = () => true;

    public int StartChecks { get; private set; }

    public int Registrations { get; private set; }

    public Action? DuringPerform { get; set; }

    protected override bool NeedCheckStartConditionEachFrame => EachFrameStart;

    protected override bool NeedCheckEndConditionEachFrame => EachFrameEnd;

    protected override void OnRegisterCondition() => Registrations++;

    protected override bool OnCheckStartCondition()
    {
        StartChecks++;
        return Start();
    }

    protected override Task OnPerform()
    {
        // The entry is added before DuringPerform runs, so a step that throws or ends the guide
        // there still shows up as performed.
        _trace?.Add("perform " + StepId);
        DuringPerform?.Invoke();
        return base.OnPerform();
    }

    protected override bool OnCheckEndCondition() => End();
}

/// <summary>Episodes of scripted steps, and a callback that records every call.</summary>
public sealed class RecordingCallback(List<string> trace) : GuideManager.ICallback
{
    public List<GuideManager.GuildEpisodeConfig> Configs { get; } = [];

    public List<(int From, int To, int Episode, int Step)> Upgrades { get; } = [];

    public Action<int, int>? OnUpgrade { get; set; }

    public List<GuideManager.GuildEpisodeConfig> BuildGuideEpisodeConfigs() => Configs;

    public void OnVersionUpgrade(int fromVersionCode, int newVersionCode, int guideEpisodeId, int guideStepId)
    {
        // The call is recorded before OnUpgrade runs, so Upgrades keeps it even if that delegate
        // throws.
        Upgrades.Add((fromVersionCode, newVersionCode, guideEpisodeId, guideStepId));
        OnUpgrade?.Invoke(fromVersionCode, newVersionCode);
    }

    public void OnGuideStart(int guideEpisodeId) => trace.Add("guideStart " + guideEpisodeId);

    public void OnGuideEnd() => trace.Add("guideEnd");

    public void OnTriggerGuideStart(int guideEpisodeId) => trace.Add("triggerStart " + guideEpisodeId);

    public void OnTriggerGuideEnd(int guideEpisodeId) => trace.Add("triggerEnd " + guideEpisodeId);

    public void OnTriggerGuideStepEnd(int guideEpisodeId, int guideStepId) =>
        trace.Add($"triggerStepEnd {guideEpisodeId}.{guideStepId}");

    public void OnGuideStepStart(int guideStepId) => trace.Add("stepStart " + guideStepId);

    public void OnGuideStepEnd(int guideEpisodeId, int guideStepId) => trace.Add($"stepEnd {guideEpisodeId}.{guideStepId}");

    /// <summary>An episode of plain committing steps with the given ids, built anew on every call.</summary>
    public RecordingCallback Episode(int id, params int[] stepIds) =>
        Episode(id, () => [.. stepIds.Select(s => new ScriptedStep(s, trace))]);

    /// <summary>
    /// The steps delegate runs inside the config's own delegate, not here. Each build therefore
    /// gets fresh steps, with no counters or state left from an earlier run.
    /// </summary>
    public RecordingCallback Episode(int id, Func<List<ScriptedStep>> steps)
    {
        Configs.Add(new GuideManager.GuildEpisodeConfig(id, () =>
        {
            // The value after "at" is the step the episode begins with, which on a resumed run is
            // not its first one.
            var episode = new GuideEpisode(id)
                .OnStartEpisode(s => trace.Add($"episodeStart {id} at {s}"))
                .OnEndEpisode(() => trace.Add("episodeEnd " + id));
            foreach (var step in steps())
            {
                episode.Add(step);
            }

            return episode;
        }));
        return this;
    }
}
