/*
 * Checks the static OS queries against the fake device and host of DeviceHost. Each test first
 * scripts what Device will answer, by filling a queue, setting a property or invoking a stored
 * callback, then reads OS and compares both the value and what the fake recorded. OS keeps some
 * answers between calls, such as a known density or a non-empty advertising id, so the order of
 * the calls within a test is part of what it checks.
 */
using System.Globalization;
using ZamoLibCore.Tests.ZamoPreferences;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Device;

public sealed class OSTests : DeviceHost
{
    /// <summary>
    /// The smallest side is pixels divided by density: 1200 / 2 = 600 fails and 1202 / 2 = 601
    /// passes. Dividing by 0 gives infinity, which is above 600, so the zero row fails if only the
    /// quotient is compared.
    /// </summary>
    public static TheoryData<int, int, float, bool> Screens => new()
    {
        { 1080, 2400, 3f, false }, // 360 dp
        { 2048, 1536, 2f, true }, // 768 dp
        { 1200, 1800, 2f, false }, // exactly 600 dp is no tablet
        { 1202, 1800, 2f, true },
        { 1080, 2400, 0f, false }, // a device that reports no density is no tablet
        { 1080, 2400, -1f, false }, // nor one whose density is unknown yet
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_tablet_has_a_smallest_side_above_600_dp(int width, int height, float density, bool tablet)
    {
        Device.Densities.Enqueue(density);
        Host.SetScreenSize(width, height);
        Host.Step(1, 0);

        Assert.Equal(tablet, OS.IsTablet);
        var w = width / density;
        var h = height / density;
        // The line is expected for non-tablets too, even with infinite or negative sizes. Its tail
        // from the last " (" is cut off before comparing.
        Assert.Contains(string.Format(CultureInfo.InvariantCulture,
            "==> IsTablet, width: {0}, height: {1}, smallestSide: {2}", w, h, Math.Min(w, h)),
            LinesStartingWith("==> IsTablet").Select(l => l[..l.LastIndexOf(" (", StringComparison.Ordinal)]));
    }

    [Fact]
    public void Density_is_asked_until_it_is_known_then_kept()
    {
        // The -1 is returned but not kept, so the second read asks again and keeps 2.5. The queued
        // 4 is never reached, which the two counted reads confirm.
        Device.Densities.Enqueue(-1f);
        Device.Densities.Enqueue(2.5f);
        Device.Densities.Enqueue(4f);

        Assert.Equal(-1f, OS.ScreenDensity);
        Assert.Equal(2.5f, OS.ScreenDensity);
        Assert.Equal(2.5f, OS.ScreenDensity);
        Assert.Equal(2, Device.DensityReads);
    }

    [Fact]
    public void Only_the_first_rating_request_ever_uses_the_in_app_review()
    {
        // Both stores share this back end, so what the first launch saved is still there after the
        // store object is replaced.
        var backEnd = new RecordingImpl();
        OS.OSPreferences.SPreferences = MemoryStore(OS.OSPreferences.StoreName, backEnd);
        OS.OpenAppStoreRating("app");
        OS.OpenAppStoreRating("app");
        // a new launch: a new store object over the same saved values
        OS.OSPreferences.SPreferences = MemoryStore(OS.OSPreferences.StoreName, backEnd);
        OS.OpenAppStoreRating("app");

        Assert.Equal([("app", true), ("app", false), ("app", false)], Device.RatingRequests);
        Assert.Equal([true, false, false], Analytics.Events.Where(e => e.Name == "qz_open_app_store_rating")
            .Select(e => (bool)Assert.Single(e.Parameters, p => p.Key == "InsideApp").Value));
    }

    [Fact]
    public async Task A_non_empty_advertising_id_is_kept_and_an_empty_one_is_asked_for_again()
    {
        var first = OS.GetAdvertisingID();
        Assert.False(first.IsCompleted);
        // Answering by hand completes the task inside the callback, so IsCompleted can be checked
        // without waiting.
        Assert.Single(Device.AdvertisingIdRequests).Invoke("");
        Assert.True(first.IsCompleted);
        Assert.Equal("", await first);

        var second = OS.GetAdvertisingID();
        Assert.Equal(2, Device.AdvertisingIdRequests.Count);
        Device.AdvertisingIdRequests[1]("ad-id");
        Assert.True(second.IsCompleted);
        Assert.Equal("ad-id", await second);

        var third = OS.GetAdvertisingID();
        Assert.True(third.IsCompleted);
        Assert.Equal("ad-id", await third);
        Assert.Equal(2, Device.AdvertisingIdRequests.Count);
    }

    [Fact]
    public void Without_a_sim_region_the_system_region_is_used()
    {
        Device.Region = "";
        Assert.Equal(OS.SystemRegion(), OS.RegionCode);
        Device.Region = "BR";
        Assert.Equal("BR", OS.RegionCode);
    }

    [Fact]
    public void The_system_region_ignores_the_culture_start_up_puts_on_the_main_thread()
    {
        var before = OS.SystemRegion();
        var culture = CultureInfo.CurrentCulture;
        // The temporary culture must have another region than the system, or the test would also
        // pass if SystemRegion read CurrentCulture.
        CultureInfo.CurrentCulture = new CultureInfo(before == "NZ" ? "de-DE" : "en-NZ");
        try
        {
            Assert.Equal(before, OS.SystemRegion());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
