using TestSupport;
using Xunit.Abstractions;
using ZamoLibUI.Tests.Fonts;

namespace Game.Tests.Meta;

/// <summary>The shop and the VIP screen in a real window (virtual display), played through raycast presses.</summary>
public sealed class ShopWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameWindowRun _run = new(output, "shop");

    public void Dispose() => _run.Dispose();

    [SkippableFact]
    public void The_shop_sells_a_chest_swaps_a_free_tier_and_the_vip_screen_claims_its_chest()
    {
        VirtualDisplay.Require();

        var shot = _run.File("shop.png");
        var stdout = _run.Run("ShopProbe", shot);
        Assert.DoesNotContain("ERROR", stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("MISS", stdout, StringComparison.Ordinal);
        Assert.Contains("GROUPS 6 4 6 6 3", stdout, StringComparison.Ordinal);
        // no store takes payments here: the packs say so and cannot be bought
        Assert.Contains("TILE 1 Unavailable False", stdout, StringComparison.Ordinal);
        Assert.Contains("TILE 102 450 True", stdout, StringComparison.Ordinal);
        Assert.Contains("TILE 103 LOCKED True", stdout, StringComparison.Ordinal);
        Assert.Contains("TILE 104 LOCKED True", stdout, StringComparison.Ordinal);
        Assert.Matches(@"(?m)^REVEAL \d+ \d+ \d+ rarity [123]\r?$", stdout);
        Assert.Contains("TIP Reach Abyssal Crown to open this chest", stdout, StringComparison.Ordinal);
        Assert.Contains("FREE 201 FREE True", stdout, StringComparison.Ordinal);
        Assert.Contains("SWAP 202 20 True", stdout, StringComparison.Ordinal);
        Assert.Contains("CHANCES Storm Chest 85% 15%", stdout, StringComparison.Ordinal);
        // with the crown open the Storm Chest sells: a purple or yellow weapon, ten levels, shown by its reveal
        Assert.Contains("STORM 400 1800 True", stdout, StringComparison.Ordinal);
        Assert.Matches(@"(?m)^STORM_REVEAL 1[0-5] 0 10 rarity [45]\r?$", stdout);
        Assert.Matches(@"(?m)^STORM_SHOWN (Maelstrom Axe|Riptide Dagger|Thunderwave Maul|Stormcrown Axe|Lightning Sting|Tempest Hammer)\r?$", stdout);
        Assert.Contains("PAGE VIP 2|VIP 1|2|True|True", stdout, StringComparison.Ordinal);
        Assert.Contains("CLAIM VIP 2|VIP 1|2|False|True", stdout, StringComparison.Ordinal);
        Assert.Contains("VIP_REVEAL " + Shop.ChestLooks.VipDailyChest, stdout, StringComparison.Ordinal);

        // the shop: the violet header, the blue diamond tiles below it
        var shop = PngPixels.Read(shot);
        var (hr, hg, hb) = Rgb(shop, shop.Width / 4, shop.Height * 5 / 100);
        Assert.True(hb > hg && hr > hg, $"the header is not violet: {hr} {hg} {hb}");
        var (tr, tg, tb) = Rgb(shop, shop.Width * 8 / 100, shop.Height * 30 / 100);
        Assert.True(tb > 150 && tb > tr + 60, $"the diamond tiles are not blue: {tr} {tg} {tb}");

        // the VIP screen: the gold experience bar, and the chest's glow gone once claimed
        var vip = PngPixels.Read(_run.File("shop-vip.png"));
        var claimed = PngPixels.Read(_run.File("shop-claimed.png"));
        var (br, bg, bb) = Rgb(vip, vip.Width * 20 / 100, vip.Height * 165 / 1000);
        Assert.True(br > 200 && bg > 130 && bb < 100, $"the experience bar is not gold: {br} {bg} {bb}");
        Assert.True(vip.Luma(vip.Width / 2, vip.Height * 80 / 100) > claimed.Luma(claimed.Width / 2, claimed.Height * 80 / 100) + 40,
            "the claimed chest is still shown");
    }

    private static (int R, int G, int B) Rgb(PngPixels png, int x, int y) => png.Rgb(x, y);
}
