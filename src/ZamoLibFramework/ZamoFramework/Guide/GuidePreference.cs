/*
 * Names the keys of the guide's stored progress and creates the store on first use, so all callers
 * of GetPreference share one instance.
 */
using System.Globalization;
using ZamoPreferences;

namespace ZamoFramework.Guide;

/// <summary>The guide's progress store "ZamoGuide".</summary>
public static class GuidePreference
{
    public const string PreferenceName = "ZamoGuide";
    public const string GuideVersionCodeKey = "GuideVersionCode";
    public const string GuideEpisodeIdKey = "GuideEpisodeId";
    public const string GuideStepIdKey = "GuideStepId";
    public const string TriggerGuideKeyPrefix = "TriggerGuide_";
    public const string TriggerGuideStepIdKeyPrefix = "TriggerGuideStepId_";

    private static readonly Lazy<Preferences> Store = new(() => new Preferences(PreferenceName));

    public static Preferences GetPreference() => Store.Value;

    /// <summary>
    /// Key of the finished flag, one per episode: id 7 gives TriggerGuide_7.
    /// </summary>
    internal static string TriggerGuideKey(int episodeId) =>
        TriggerGuideKeyPrefix + episodeId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Key of the last committed step, kept apart from the finished flag: id 7 gives
    /// TriggerGuideStepId_7.
    /// </summary>
    internal static string TriggerGuideStepIdKey(int episodeId) =>
        TriggerGuideStepIdKeyPrefix + episodeId.ToString(CultureInfo.InvariantCulture);
}
