using System.Globalization;
using ZamoCloudSave;
using ZamoLog;
using ZamoPreferences;

namespace ZamoFramework.Guide;

/// <summary>
/// Runs the main guide (all configured episodes in order, resuming from the progress in "ZamoGuide") and trigger
/// guides (single episodes started on demand, each with its own finished flag and committed step).
/// </summary>
public sealed partial class GuideManager : ICloudSavable
{
    public const string CloudSaveKey = "GuideManager";

    private readonly Preferences _store;
    private List<GuildEpisodeConfig> _configs = [];
    private ICallback? _callback;
    private int _lastGuideEpisodeId = GuideEpisode.NoGuideEpisodeId;
    private int _lastGuideStepId = IGuideStep.NoGuideStepId;
    private bool _isGuidingBeforeTrigger;
    private bool _cheatEnd;
    private bool _versionUpgraded;

    internal GuideManager(Preferences store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    public static GuideManager Instance { get; } = new(GuidePreference.GetPreference());

    /// <summary>True while a guide step is being shown.</summary>
    public bool IsGuiding { get; set; }

    /// <summary>Stores the callback, builds the episode list and moves stored progress to the new version.</summary>
    public void Init(ICallback callback, int newGuideVersionCode)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callback = callback;
        _configs = callback.BuildGuideEpisodeConfigs() ?? [];
        MigrateVersion(newGuideVersionCode);
    }

    public int GetLastGuideEpisodeId() => _lastGuideEpisodeId;

    public int GetLastGuideStepId() => _lastGuideStepId;

    public bool IsGuideVersionCodeUpgrade() => _versionUpgraded;

    public bool ShouldShowTriggerGuide(int episodeId) =>
        !_store.GetBool(GuidePreference.TriggerGuideKey(episodeId), false);

    public void SetTriggerGuideFinish(int episodeId, bool finished) =>
        _store.SetBool(GuidePreference.TriggerGuideKey(episodeId), finished);

    /// <summary>Moves the stored progress; the next <see cref="StartGuide"/> resumes there.</summary>
    public void JumpEpisode(int episodeId, int stepId)
    {
        _store.SetInt(GuidePreference.GuideEpisodeIdKey, episodeId);
        _store.SetInt(GuidePreference.GuideStepIdKey, stepId);
    }

    /// <summary>The running guide stops after the current step's end condition.</summary>
    public void CheatEndGuide() => _cheatEnd = true;

    /// <summary>Newly built episodes from the one with <paramref name="fromEpisodeId"/> on (all when negative).</summary>
    public IEnumerable<GuideEpisode> GetAllEpisodes(int fromEpisodeId)
    {
        if (_configs.Count == 0)
        {
            yield break;
        }

        var start = 0;
        if (fromEpisodeId >= 0)
        {
            start = _configs.FindIndex(c => c.Id == fromEpisodeId);
            if (start < 0)
            {
                Log.E(string.Format(CultureInfo.InvariantCulture,
                    "Fail to find guide episode, fromGuideEpisodeId: {0}", fromEpisodeId));
                yield break;
            }
        }

        for (var i = start; i < _configs.Count; i++)
        {
            yield return _configs[i].BuildEpisode();
        }
    }

    /// <summary>Starts the main guide from the stored progress; returns at once.</summary>
    public void StartGuide() => _ = RunGuide();

    /// <summary>Starts a trigger guide; whether it should run is the caller's decision.</summary>
    public void StartTriggerGuide(GuildEpisodeConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _ = RunTriggerGuide(config);
    }

    public string GetKey() => CloudSaveKey;

    public string GetPreferencesJson() => PreferencesConverter.PreferencesToJson(_store);

    public void SetPreferencesJson(int appVersionCode, string json)
    {
        Log.D(appVersionCode.ToString(CultureInfo.InvariantCulture));
        PreferencesConverter.JsonToPreferences(json, _store);
    }

    private void MigrateVersion(int newVersionCode)
    {
        var version = _store.GetInt(GuidePreference.GuideVersionCodeKey, 0);
        var episodeId = _store.GetInt(GuidePreference.GuideEpisodeIdKey, GuideEpisode.NoGuideEpisodeId);
        var stepId = _store.GetInt(GuidePreference.GuideStepIdKey, IGuideStep.NoGuideStepId);
        while (version < newVersionCode)
        {
            _callback!.OnVersionUpgrade(version, newVersionCode, episodeId, stepId);
            _versionUpgraded = true;
            version++;
            _store.SetInt(GuidePreference.GuideVersionCodeKey, version);
        }
    }
}
