/*
 * Checks what AdsManager answers when ads are switched off, when none is ready and when one fails
 * to show. The first two kinds of test work on shared singletons, so the constructor and Dispose
 * frame each case: toasts are collected from a static event, and the no-ads switch is set back
 * afterwards. The texts for the player need content and a language, so that test builds its own
 * registry and host.
 */
using Common.Business;
using Platform.Plugin;
using ZamoAds;
using ZamoFramework;

namespace Game.Tests.Common;

public sealed class AdsManagerTests : IDisposable
{
    private readonly List<string> _toasts = [];

    public AdsManagerTests() => DeviceBridge.ToastRequested += OnToast;

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and collecting
        // toasts from later tests.
        DeviceBridge.ToastRequested -= OnToast;
        AdsController.Instance.NoAdsAble = NoAdsAble.None;
    }

    private void OnToast(string message, bool longDuration) => _toasts.Add((longDuration ? "long " : "short ") + message);

    /// <summary>
    /// Only Enabled closes the gates; Disabled behaves just like None. Skipping is the exact
    /// opposite of being allowed.
    /// </summary>
    [Theory]
    [InlineData(NoAdsAble.None, true, AdNotShowReason.NotInitialized, SkipAdType.DontSkip)]
    [InlineData(NoAdsAble.Disabled, true, AdNotShowReason.NotInitialized, SkipAdType.DontSkip)]
    [InlineData(NoAdsAble.Enabled, false, AdNotShowReason.NoAdVIP, SkipAdType.NoAds)]
    public void The_gates_follow_the_no_ads_switch_for_every_ad_type(NoAdsAble noAds, bool allowed,
        AdNotShowReason reason, SkipAdType skip)
    {
        AdsController.Instance.NoAdsAble = noAds;
        foreach (var type in Enum.GetValues<AdType>())
        {
            Assert.Equal((allowed, reason), AdsManager.Instance.ZamoAdsShouldShow(type, "R_Any"));
            Assert.Equal(allowed, AdsManager.Instance.ZamoAdsShouldLoad(type));
            Assert.Equal((skip, !allowed), (AdsManager.Instance.GetCurrentSkipType(type), AdsManager.Instance.CanSkipAd(type)));
        }
    }

    [Fact]
    public void Without_a_ready_ad_the_player_is_told_the_ads_load_and_nothing_is_shown()
    {
        var calls = new List<string>();
        Assert.False(AdsManager.Instance.IsRewardReady());
        Assert.False(AdsManager.Instance.ShowRewardedAd(AdScenes.RMainBattleAdReward, () => calls.Add("rewarded"),
            () => calls.Add("closed"), r => calls.Add("failed " + r)));

        Assert.Equal(["short " + ZamoL10n.L10n.GetStr("ad_not_ready")], _toasts);
        // A refused request runs no callback, not even the failed one; the false result and the
        // toast are the only signs.
        Assert.Empty(calls);
        Assert.Equal("R_MainBattleAdReward", AdScenes.RMainBattleAdReward);
    }

    /// <summary>
    /// NoAdVIP and Skipped share a text. Anything without its own wording, even the undefined value
    /// 99, falls back to the general one.
    /// </summary>
    [Theory]
    [InlineData(AdNotShowReason.NotReady, "The video is not ready yet. Please try again later.")]
    [InlineData(AdNotShowReason.NoAdVIP, "Videos are switched off for now. The offer is still yours.")]
    [InlineData(AdNotShowReason.Skipped, "Videos are switched off for now. The offer is still yours.")]
    [InlineData(AdNotShowReason.FailToShow, "The video could not be shown. The offer is still yours.")]
    [InlineData(AdNotShowReason.WithinInterval, "The video could not be shown. The offer is still yours.")]
    [InlineData((AdNotShowReason)99, "The video could not be shown. The offer is still yours.")]
    public void An_ad_that_did_not_show_is_told_in_the_players_words(AdNotShowReason reason, string text)
    {
        var previous = Engine.ContentRegistry.Current;
        var registry = new Engine.ContentRegistry();
        ZamoL10n.L10nContent.Register(registry);
        global::Generated.GameDataContent.Register(registry);
        // The registry must be current before the host and the language start, as the texts come
        // from its content.
        Engine.ContentRegistry.Current = registry;
        try
        {
            using var host = new Engine.Hosting.HeadlessHost();
            ZamoL10n.L10n.Initialize([ZamoL10n.Language.En]);
            ZamoL10n.L10n.SwitchLang(ZamoL10n.Language.En);
            Assert.Equal(text, AdsManager.GetNotShownText(reason));
        }
        finally
        {
            Engine.ContentRegistry.Current = previous;
        }
    }
}
