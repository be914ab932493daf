/*
 * Carries the ad settings as an immutable object. Callers chain setters on the nested builder, and
 * its Build passes the gathered values to the private constructor, so every instance comes through
 * there. An id never set stays null, and GetAdUnitId returns it as such.
 */
using System.Globalization;

namespace ZamoAds;

/// <summary>One ad unit id per format and the base of the reload back-off, fixed when built.</summary>
public sealed class AdsConfig
{
    public const long DefaultRetryInterval = 500;

    /// <summary>
    /// Four neighbouring parameters share one type, so a swapped order here or in Build still
    /// compiles and mixes up the formats.
    /// </summary>
    private AdsConfig(string? interstitial, string? rewarded, string? banner, string? appOpen, long retryInterval)
    {
        InterstitialAdUnitId = interstitial;
        RewardedAdUnitId = rewarded;
        BannerAdUnitId = banner;
        AppOpenAdUnitId = appOpen;
        RetryInterval = retryInterval;
    }

    public string? InterstitialAdUnitId { get; }

    public string? RewardedAdUnitId { get; }

    public string? BannerAdUnitId { get; }

    public string? AppOpenAdUnitId { get; }

    /// <summary>Milliseconds.</summary>
    public long RetryInterval { get; }

    /// <summary>
    /// Null means either an id left unset or a value outside the four formats; the caller cannot
    /// tell which.
    /// </summary>
    public string? GetAdUnitId(AdType adType) => adType switch
    {
        AdType.Interstitial => InterstitialAdUnitId,
        AdType.Rewarded => RewardedAdUnitId,
        AdType.Banner => BannerAdUnitId,
        AdType.AppOpen => AppOpenAdUnitId,
        _ => null,
    };

    /// <summary>
    /// A null id prints as nothing after its label; the invariant culture keeps the number's form
    /// the same under every locale.
    /// </summary>
    public override string ToString() =>
        "InterstitialAdUnitId: " + InterstitialAdUnitId + ", RewardedAdUnitId: " + RewardedAdUnitId
        + ", BannerAdUnitId: " + BannerAdUnitId + ", AppOpenAdUnitId: " + AppOpenAdUnitId + ", "
        + string.Format(CultureInfo.InvariantCulture, "{0}: {1}", "RetryInterval", RetryInterval);

    public sealed class Builder
    {
        private string? _interstitial;
        private string? _rewarded;
        private string? _banner;
        private string? _appOpen;
        private long _retryInterval = DefaultRetryInterval;

        public Builder InterstitialAdUnitId(string? id)
        {
            _interstitial = id;
            return this;
        }

        public Builder RewardedAdUnitId(string? id)
        {
            _rewarded = id;
            return this;
        }

        public Builder BannerAdUnitId(string? id)
        {
            _banner = id;
            return this;
        }

        public Builder AppOpenAdUnitId(string? id)
        {
            _appOpen = id;
            return this;
        }

        /// <summary>Kept only when above 0.</summary>
        public Builder RetryInterval(long milliseconds)
        {
            // A rejected value leaves the earlier one, not the default: 2000 followed by -1 stays
            // 2000.
            if (milliseconds > 0)
            {
                _retryInterval = milliseconds;
            }

            return this;
        }

        /// <summary>
        /// Copies the current values, so later setter calls on this builder do not alter a config
        /// already built.
        /// </summary>
        public AdsConfig Build() => new(_interstitial, _rewarded, _banner, _appOpen, _retryInterval);
    }
}
