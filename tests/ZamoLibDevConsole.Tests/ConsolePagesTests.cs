/*
 * Checks the text two developer console pages make from a value, calling their static helpers
 * directly with no window.
 */
using ZamoDevConsole.Pages;

namespace ZamoLibDevConsole.Tests;

public sealed class ConsolePagesTests
{
    /// <summary>
    /// The fraction is cut toward zero: -3:30 is -3.5 hours and reads "GMT -3", where rounding down
    /// would give -4.
    /// </summary>
    [Theory]
    [InlineData(8, 0, "GMT 8")]
    [InlineData(-5, 0, "GMT -5")]
    [InlineData(-3, -30, "GMT -3")]
    [InlineData(5, 30, "GMT 5")]
    public void The_time_zone_shows_whole_hours(int hours, int minutes, string text) =>
        Assert.Equal(text, InfoDevPageController.TimezoneText(new TimeSpan(hours, minutes, 0)));

    [Theory]
    [InlineData(null, "Follow Game Logic")]
    [InlineData(true, "Enabled")]
    [InlineData(false, "Disabled (Force Ads)")]
    public void The_no_ads_override_reads_as_text(bool? value, string text) =>
        Assert.Equal(text, AdsDevPageController.GetNoAdsOverrideText(value));
}
