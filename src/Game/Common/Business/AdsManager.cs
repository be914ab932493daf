using App;
using Common.Preference;
using Generated;
using ZamoAds;
using ZamoFramework;
using ZamoL10n;
using ZamoPreferences;
using ZamoUtils;

namespace Common.Business;

/// <summary>Why an ad may be skipped.</summary>
public enum SkipAdType
{
    DontSkip = 0,
    NoAds = 1,
    AdCoupon = 2,
    Guide = 3,
}

/// <summary>The game's rewarded-ad placements.</summary>
public static class AdScenes
{
    public const string RMainBattleAdReward = "R_MainBattleAdReward";
}

/// <summary>What a screen asks of the rewarded ads: whether one is ready, and a show with its callbacks.</summary>
public interface IRewardedAds
{
    bool IsRewardReady();

    bool ShowRewardedAd(string placement, Action? onUserRewarded, Action? onClosed, Action<AdNotShowReason>? onFailed);
}

/// <summary>
/// The game's front over the ads library: shows a rewarded ad with the game's callbacks and answers the library's
/// load and show gating questions (installed at start-up). Main thread only.
/// </summary>
public sealed class AdsManager : IRewardedAds
{
    public const string AdNotReadyKey = "ad_not_ready";

    private readonly Func<Ads> _ads;
    private readonly Func<AdsController> _controller;
    private readonly Func<AppManager> _app;

    internal AdsManager(Func<Ads> ads, Func<AdsController> controller, Func<AppManager> app)
    {
        _ads = ads;
        _controller = controller;
        _app = app;
    }

    public static AdsManager Instance { get; } =
        new(static () => Ads.Instance, static () => AdsController.Instance, static () => AppManager.Instance);

    /// <summary>
    /// Shows a rewarded ad for the placement; false (with a toast, and the ads asked to load) when none is ready.
    /// The rewarded callback runs at most once per showing, however often the ads layer reports the reward.
    /// </summary>
    public bool ShowRewardedAd(string placement, Action? onUserRewarded, Action? onClosed,
        Action<AdNotShowReason>? onFailed)
    {
        var ads = _ads();
        if (!ads.IsRewardedAdReady())
        {
            OS.Toast(L10n.GetStr(AdNotReadyKey));
            ads.LoadAds();
            return false;
        }

        var rewarded = false;
        ads.ShowRewardedAd(placement, new Ads.ShowRewardedAdCallback(
            userRewarded: () =>
            {
                if (rewarded)
                {
                    return;
                }

                rewarded = true;
                // the watch count and what the reward writes are saved as one step
                SavedSteps.Together("an ad's reward", () =>
                {
                    _app().IncrementAdWatchTimes();
                    onUserRewarded?.Invoke();
                });
            },
            adClosed: onClosed,
            adFailedToShow: reason => onFailed?.Invoke(reason)));
        return true;
    }

    public bool IsRewardReady() => _ads().IsRewardedAdReady();

    /// <summary>What the player reads when an ad did not show, in their words rather than the ads layer's.</summary>
    public static string GetNotShownText(AdNotShowReason reason) => reason switch
    {
        AdNotShowReason.NotReady => L10n.GetStr(AdNotReadyKey),
        AdNotShowReason.NoAdVIP or AdNotShowReason.Skipped => Zamo.R.Strings.ad_switched_off,
        _ => Zamo.R.Strings.ad_show_failed,
    };

    public SkipAdType GetCurrentSkipType(AdType adType) =>
        _controller().NoAdsAble == NoAdsAble.Enabled ? SkipAdType.NoAds : SkipAdType.DontSkip;

    public bool CanSkipAd(AdType adType) => GetCurrentSkipType(adType) != SkipAdType.DontSkip;

    /// <summary>The show gate: allowed unless skipped, with the library's reason when not.</summary>
    public (bool Allowed, AdNotShowReason Reason) ZamoAdsShouldShow(AdType adType, string? placement) =>
        GetCurrentSkipType(adType) switch
        {
            SkipAdType.DontSkip => (true, AdNotShowReason.NotInitialized),
            SkipAdType.NoAds => (false, AdNotShowReason.NoAdVIP),
            _ => (false, AdNotShowReason.Skipped),
        };

    public bool ZamoAdsShouldLoad(AdType adType) => ZamoAdsShouldShow(adType, null).Allowed;
}
