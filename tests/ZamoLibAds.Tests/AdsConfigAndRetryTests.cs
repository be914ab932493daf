/*
 * Checks the values an AdsConfig builder keeps and the back-off of AdRetryHelper. The retry test
 * queues seven retries on one helper, then steps a headless host to see which reload runs and
 * when.
 */
using Engine.Hosting;
using ZamoAds;

namespace ZamoLibAds.Tests;

public sealed class AdsConfigAndRetryTests
{
    [Theory]
    [InlineData(0, 500)]
    [InlineData(-5, 500)]
    [InlineData(250, 250)]
    public void Builder_keeps_only_a_positive_retry_interval(long given, long kept) =>
        Assert.Equal(kept, new AdsConfig.Builder().RetryInterval(given).Build().RetryInterval);

    [Fact]
    public void Unit_ids_by_format_and_text_form()
    {
        var config = new AdsConfig.Builder().InterstitialAdUnitId("i").RewardedAdUnitId("r").BannerAdUnitId("b")
            .AppOpenAdUnitId("a").Build();
        Assert.Equal(["i", "r", "b", "a"],
            new[] { AdType.Interstitial, AdType.Rewarded, AdType.Banner, AdType.AppOpen }.Select(config.GetAdUnitId));
        // A value other than the four formats gives null, not an exception.
        Assert.Null(config.GetAdUnitId((AdType)4));
        Assert.Equal(
            "InterstitialAdUnitId: i, RewardedAdUnitId: r, BannerAdUnitId: b, AppOpenAdUnitId: a, RetryInterval: 500",
            config.ToString());
    }

    [Fact]
    public void Back_off_doubles_from_one_second_to_a_30_second_cap_and_a_reset_starts_over()
    {
        using var host = new HeadlessHost();
        var config = new AdsConfig.Builder().Build();
        var helper = new AdRetryHelper(() => config);
        var runs = 0;
        var delays = new List<double>();
        for (var i = 0; i < 7; i++)
        {
            helper.RetryAd(() => runs++);
            delays.Add(helper.LastDelayMilliseconds);
        }

        // The sixth delay would be 32000 by doubling, so the cap holds it at 30000. Up to 499 ms
        // is added on top of each value.
        double[] expected = [1000, 2000, 4000, 8000, 16000, 30000, 30000];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(delays[i], expected[i], expected[i] + 499);
        }

        // each RetryAd replaced the pending reload: one runs, after the last delay
        host.Step(60 * 29);
        Assert.Equal(0, runs);
        // After 29 s even the shortest last delay, 30 s, is still pending; at 31 s the longest,
        // 30.499 s, has passed.
        host.Step(60 * 2);
        Assert.Equal(1, runs);

        helper.Reset();
        helper.RetryAd(() => runs++);
        Assert.InRange(helper.LastDelayMilliseconds, 1000, 1499);
        // Reset also cancels the pending reload: 120 frames, or 2 s, outlast its delay, yet the
        // count stays at 1.
        helper.Reset();
        host.Step(120);
        Assert.Equal(1, runs);
    }
}
