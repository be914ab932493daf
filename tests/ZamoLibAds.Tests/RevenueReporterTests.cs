/*
 * Feeds ad revenue records straight into the reporters, without the bus, and checks what reaches
 * the tracker and what stays in their stores. Two of the reporters add revenue up and send an
 * event when a threshold is reached; the other two send per record. Each test creates an AdsWorld
 * first, since the recorder, the remote values and the engine behind the stores come from there.
 * Remote values can replace the built-in thresholds.
 */
using ZamoAds;
using ZamoAds.Ilrd;
using ZamoLibAds.Tests.Support;

namespace ZamoLibAds.Tests;

public sealed class RevenueReporterTests
{
    /// <summary>
    /// Only revenue and currency matter to these tests, so the rest is fixed. A null currency lets
    /// a test see the fallback to USD.
    /// </summary>
    private static AdIlrdEvent Record(double revenue, string? currency = "USD") => new()
    {
        Mediation = "max",
        RevenueFrom = "applovin_max_ilrd",
        ImpressionId = "id-1",
        NetworkName = "sim",
        AdType = AdType.Rewarded,
        Currency = currency,
        Revenue = revenue,
        RevenuePrecision = "estimated",
        Scene = "R_Battle",
    };

    [Fact]
    public void Total_revenue_is_sent_when_the_stored_sum_reaches_the_threshold_and_starts_again()
    {
        using var world = new AdsWorld();
        var reporter = new TotalAdsRevenueReporter();
        // 0.004 in the store plus 0.006 makes 0.01, which is enough by default. The event carries
        // the whole sum, not the last record, and the sum returns to 0.
        reporter.Store.AdRevenueSum = 0.004;
        reporter.OnIlrdEvent(Record(0.006));

        var total = Assert.Single(world.Recorder.Named("Total_Ads_Revenue_001"));
        Assert.Equal(["currency", "value"], total.Keys);
        Assert.Equal(0.01, (double)total["value"], 6);
        Assert.Equal(["value", "currency"], Assert.Single(world.Recorder.Named("qz_revenue")).Keys);
        Assert.Equal(0, reporter.Store.AdRevenueSum);

        // The threshold changes while the reporter is in use and holds for the next record: 0.5 is
        // below 1.0, so it is stored and nothing more is sent.
        world.Remote.Values["ads_TotalAdsRevenueThreshold"] = 1.0;
        reporter.OnIlrdEvent(Record(0.5));
        Assert.Single(world.Recorder.Named("qz_revenue"));
        Assert.Equal(0.5, reporter.Store.AdRevenueSum, 6);
    }

    [Fact]
    public void Default_thresholds_each_count_alone_and_one_big_record_sends_all_six()
    {
        using var world = new AdsWorld();
        var reporter = new AdRevenueThresholdReporter();
        reporter.Initialize();
        // Only this sum is seeded, to show that sums are kept per name: 0.25 + 1.5 = 1.75 goes out
        // with ad_revenue_1, the last of the six events.
        reporter.Store.SetAdRevenueSum("ad_revenue_1", 0.25);
        reporter.OnIlrdEvent(Record(1.5, currency: null));

        string[] names = ["ad_revenue_001", "ad_revenue_005", "ad_revenue_008", "ad_revenue_01", "ad_revenue_05", "ad_revenue_1"];
        Assert.Equal(names, world.Recorder.Events.Select(e => e.Name));
        Assert.All(world.Recorder.Events, e => Assert.Equal("USD", e.Parameters["currency"]));
        Assert.Equal(1.75, (double)world.Recorder.Events[^1].Parameters["value"], 6);
        Assert.All(names, n => Assert.Equal(0, reporter.Store.GetAdRevenueSum(n)));

        // All sums are back at 0, so 0.01 is enough for ad_revenue_001 alone and the total rises
        // from six events to seven.
        reporter.OnIlrdEvent(Record(0.01));
        Assert.Equal("ad_revenue_001", world.Recorder.Events[^1].Name);
        Assert.Equal(7, world.Recorder.Events.Count);
        ((IAdRevenueReporter)reporter).Shutdown();
    }

    /// <summary>
    /// Only a missing name drops an entry. A threshold that is zero, negative, absent or written as
    /// text is kept. If no named entry remains, or the text is not JSON, the result is null.
    /// </summary>
    [Theory]
    [InlineData("""{"AdRevenueThresholdInfos":[{"threshold":0.1},{"name":"zero","threshold":0},{"name":"neg","threshold":-1},{"name":"ok","threshold":"0.2"}]}""", "zero,neg,ok")]
    [InlineData("""{"AdRevenueThresholdInfos":[{"name":"x"}]}""", "x")]
    [InlineData("""{"AdRevenueThresholdInfos":[{"threshold":1}]}""", null)]
    [InlineData("not json", null)]
    [InlineData("""{"Other":1}""", null)]
    public void Threshold_entries_without_a_name_are_skipped_and_every_other_is_kept(string json, string? kept)
    {
        using var log = new TestSupport.LogCapture();
        var config = AdRevenueThresholdReporter.Parse(json);
        // Null is kept apart from an empty list, which would join to an empty string and fail the
        // comparison.
        Assert.Equal(kept, config is null ? null : string.Join(",", config.Select(c => c.Name)));
        if (json.Contains("zero", StringComparison.Ordinal))
        {
            Assert.Single(log.Lines, l => l.Text.Contains("Skip revenue threshold entry", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_threshold_of_zero_or_below_sends_its_event_on_every_positive_record()
    {
        using var world = new AdsWorld();
        world.Remote.Values["app_AdRevenueThresholdEvents"] =
            """{"AdRevenueThresholdInfos":[{"name":"zero","threshold":0},{"name":"neg","threshold":-1},{"name":"one","threshold":1}]}""";
        var reporter = new AdRevenueThresholdReporter();
        reporter.Initialize();

        // The first record sends "zero" and "neg" with 0.002 and stores it for "one". The record
        // of 0 sends nothing. The third sends 0.003 twice and brings "one" to 0.005, still below
        // 1.
        reporter.OnIlrdEvent(Record(0.002));
        reporter.OnIlrdEvent(Record(0));
        reporter.OnIlrdEvent(Record(0.003));

        Assert.Equal([("zero", 0.002), ("neg", 0.002), ("zero", 0.003), ("neg", 0.003)],
            world.Recorder.Events.Select(e => (e.Name, Math.Round((double)e.Parameters["value"], 6))));
        Assert.Equal((0, 0, 0.005), (reporter.Store.GetAdRevenueSum("zero"), reporter.Store.GetAdRevenueSum("neg"),
            Math.Round(reporter.Store.GetAdRevenueSum("one"), 6)));
        ((IAdRevenueReporter)reporter).Shutdown();
    }

    [Fact]
    public void Impression_event_fills_the_missing_fields_and_nothing_is_sent_without_revenue()
    {
        using var world = new AdsWorld();
        var qz = new QzAdImpressionReporter();
        var tracker = new AdImpressionReporter();
        var record = Record(0.02, currency: null) with { AdUnitId = null, CountryCode = null };
        qz.OnIlrdEvent(record);
        tracker.OnIlrdEvent(record);
        // Each reporter also gets a record without positive revenue. The single event and single
        // revenue entry below show that neither was sent.
        qz.OnIlrdEvent(Record(0));
        tracker.OnIlrdEvent(Record(-1));

        var sent = Assert.Single(world.Recorder.Named("qz_ad_impression"));
        Assert.Equal(15, sent.Count);
        // Missing unit fields are sent as the text "null" so that the event keeps its 15
        // parameters; the currency falls back to USD and the country to the system's region.
        Assert.Equal(("null", "null", "USD", "1", ZamoUtils.OS.RegionCode), (sent["adunit_id"], sent["adunit_name"],
            sent["currency"], sent["report_data_version"], sent["country"]));
        Assert.Equal((0.02, "USD", "Rewarded"), Assert.Single(world.Recorder.Revenue) is var r
            ? (r.Amount, r.Currency, r.AdType) : default);
    }
}
