/*
 * Declares what passes between callers, the Ads facade and the mediation's providers. A caller
 * bundles its optional handlers in a callback object, Ads passes that object to the provider of
 * the format, and the provider's ShowAd takes over. If Ads refuses the show itself, it invokes
 * AdFailedToShow and the provider is not called.
 */
using Engine;

namespace ZamoAds;

public sealed partial class Ads
{
    public sealed class ShowInterstitialAdCallback(
        Action? adShowed = null,
        Action? adClosed = null,
        Action<AdNotShowReason>? adFailedToShow = null)
    {
        public Action? AdShowed { get; } = adShowed;

        public Action? AdClosed { get; } = adClosed;

        public Action<AdNotShowReason>? AdFailedToShow { get; } = adFailedToShow;
    }

    /// <summary>
    /// The reward handler comes first, so ShowRewardedAd can build this from a single action passed
    /// by position.
    /// </summary>
    public sealed class ShowRewardedAdCallback(
        Action? userRewarded = null,
        Action? adShowed = null,
        Action? adClosed = null,
        Action<AdNotShowReason>? adFailedToShow = null)
    {
        public Action? UserRewarded { get; } = userRewarded;

        public Action? AdShowed { get; } = adShowed;

        public Action? AdClosed { get; } = adClosed;

        public Action<AdNotShowReason>? AdFailedToShow { get; } = adFailedToShow;
    }

    public sealed class ShowBannerAdCallback(Action? adShowed = null, Action<AdNotShowReason>? adFailedToShow = null)
    {
        public Action? AdShowed { get; } = adShowed;

        public Action<AdNotShowReason>? AdFailedToShow { get; } = adFailedToShow;
    }

    public sealed class ShowAppOpenAdCallback(
        Action? adShowed = null,
        Action? adClosed = null,
        Action<AdNotShowReason>? adFailedToShow = null)
    {
        public Action? AdShowed { get; } = adShowed;

        public Action? AdClosed { get; } = adClosed;

        public Action<AdNotShowReason>? AdFailedToShow { get; } = adFailedToShow;
    }

    public interface IFullScreenAdProvider
    {
        /// <summary>Starts over the back-off, then loads if the load rules allow.</summary>
        void LoadAd();

        bool IsAdReady { get; }

        /// <summary>Loads when no ad is ready.</summary>
        void ResumeLoadAd();
    }

    /// <summary>
    /// The full-screen formats differ only in the callback type of ShowAd, so loading and readiness
    /// live in the shared base interface.
    /// </summary>
    public interface IInterstitialAdProvider : IFullScreenAdProvider
    {
        void ShowAd(string scene, ShowInterstitialAdCallback? callback);
    }

    public interface IRewardedAdProvider : IFullScreenAdProvider
    {
        /// <summary>
        /// Not nullable, unlike the other formats: Ads throws on a null callback before it gets
        /// here.
        /// </summary>
        void ShowAd(string scene, ShowRewardedAdCallback callback);
    }

    public interface IAppOpenAdProvider : IFullScreenAdProvider
    {
        void ShowAd(string scene, ShowAppOpenAdCallback? callback);
    }

    /// <summary>
    /// Stands apart from the full-screen contract: with no load or readiness member, a banner takes
    /// no part in LoadAds or ResumeLoadAds.
    /// </summary>
    public interface IBannerAdProvider
    {
        void ShowAd(string scene, Color? backgroundColor, ShowBannerAdCallback? callback);

        void DestroyAd();
    }
}
