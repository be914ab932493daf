using Game.Tests.Launch;
using TestSupport;
using Xunit.Abstractions;
using ZamoLibUI.Tests.Fonts;

namespace Game.Tests.MainBattle;

/// <summary>The battle's rewarded-ad offer in the launched game, in a real window (virtual display).</summary>
public sealed class AdOfferWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameWindowRun _run = new(output, "adoffer");

    public void Dispose() => _run.Dispose();

    [SkippableFact]
    public void The_offer_button_shows_the_ad_over_the_battle_and_its_reward_lands_once_after_it_closes()
    {
        VirtualDisplay.Require();

        var report = _run.Run("AdOfferProbe", _run.File("adoffer.png"));
        ProbeReport.RequireRealInput(report);

        // the first offers ever shown are the island's max HP (a periodic one may come doubled); held while its ad is
        // on screen
        Assert.StartsWith("OFFER MaxHp ", ProbeReport.Line(report, "OFFER"), StringComparison.Ordinal);
        var offer = ProbeReport.Numbers(report, "OFFER", "MaxHp", "False", "True");
        Assert.True(offer[0] > 0, "offer " + ProbeReport.Line(report, "OFFER"));
        Assert.Contains("HELD True", report, StringComparison.Ordinal);
        // the bonus: none before the ad, the offer's value once the countdown ended, unchanged by the close and after
        Assert.Equal([0, offer[0], offer[0], offer[0]], ProbeReport.Numbers(report, "BONUS"));
        var hp = ProbeReport.Numbers(report, "HERO_MAX_HP");
        Assert.Equal(hp[0] + offer[0], hp[1]);
        Assert.Contains("AD_WATCHES 1", report, StringComparison.Ordinal);
        Assert.Contains("SHOWN_COUNT 1", report, StringComparison.Ordinal);
        // the reward popup comes after the close; the spent offer's button is gone
        Assert.Contains("POPUPS 0 1", report, StringComparison.Ordinal);
        Assert.Contains("BUTTON False", report, StringComparison.Ordinal);
        Assert.Contains("OFFER_AFTER False", report, StringComparison.Ordinal);
        // the next ad is asked for once at the close and is ready within the load gate
        Assert.Contains("LOADS 1", report, StringComparison.Ordinal);
        Assert.True(ProbeReport.Numbers(report, "RELOADED")[0] < 20, ProbeReport.Line(report, "RELOADED"));

        var pixels = ProbeReport.Pixels(report);
        // the offer button's orange panel, the ad's teal creative over the dimmed battle
        Assert.True(pixels["offer button"] is { R: > 180 } b && b.R > b.B + 80, "offer button " + pixels["offer button"]);
        Assert.True(pixels["ad creative"] is { G: > 100, B: > 100 } c && c.G > c.R + 60, "creative " + pixels["ad creative"]);
        foreach (var moment in new[] { "offer", "ad", "close", "after" })
        {
            Assert.True(new FileInfo(_run.File("adoffer-" + moment + ".png")).Length > 1000, moment);
        }

        // the overlay covers the battle: most of the picture changes between the offer and the ad
        var before = PngPixels.Read(_run.File("adoffer-offer.png"));
        var during = PngPixels.Read(_run.File("adoffer-ad.png"));
        var (changed, samples) = (0, 0);
        for (var y = 0; y < Math.Min(before.Height, during.Height); y += 4)
        {
            for (var x = 0; x < Math.Min(before.Width, during.Width); x += 4)
            {
                samples++;
                changed += Math.Abs(before.Luma(x, y) - during.Luma(x, y)) > 24 ? 1 : 0;
            }
        }

        Assert.True(changed > samples / 2, $"{changed} of {samples} samples changed under the overlay");

        var events = GameLaunch.Events(_run.Folder);
        foreach (var name in new[] { "qz_ad_click", "qz_ad_close" })
        {
            var e = Assert.Single(events, e => e.Name == name);
            Assert.Contains("\"scene\":\"R_MainBattleAdReward\"", e.Params, StringComparison.Ordinal);
            Assert.Contains("\"ad_type\":\"Rewarded\"", e.Params, StringComparison.Ordinal);
        }
    }
}
