/*
 * Draws chest art from several places in the running game and checks that the same chest type has
 * the same colour in each. The single test launches the game, opens the shop, the chances dialog
 * and the VIP screen side by side, then plays a reveal for each chest type and takes its colour as
 * the reference. Sprites are compared by dominant hue instead of by asset, so two different
 * pictures of one chest can still match. The screens stay open through the whole loop, while each
 * reveal is destroyed as soon as its sprite has been read.
 */
using Common;
using Common.UI;
using Common.UI.View;
using Engine;
using Engine.UI;
using Game.Tests.Launch;
using MainBattle.Business;
using MainBattle.Model;
using Shop;
using Shop.UI;
using Vip.UI;
using ZamoFramework;

namespace Game.Tests.Meta;

/// <summary>A chest looks the same on its shop tile, in the chances dialog, on the VIP screen and when it opens.</summary>
public sealed class ChestLookTests
{
    /// <summary>The hue, in twelfths of the circle, that most of a sprite's strongly coloured opaque pixels share.</summary>
    private static int DominantHue(Sprite? sprite)
    {
        Assert.NotNull(sprite);
        var texture = sprite!.Texture!;
        // Only the sprite's own rectangle is scanned, since the texture may hold other pictures
        // around it.
        var rect = sprite.Rect;
        var counts = new int[12];
        for (var y = (int)rect.Y; y < (int)(rect.Y + rect.Height); y++)
        {
            for (var x = (int)rect.X; x < (int)(rect.X + rect.Width); x++)
            {
                var c = texture.GetPixel(x, y);
                var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
                var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
                // Faint or greyish pixels carry no reliable hue. The chroma floor of 0.3 also
                // keeps the division by d below from ever meeting zero.
                if (c.A < 0.9f || max - min < 0.3f)
                {
                    continue;
                }

                var d = max - min;
                // The hue runs from 0 to 6 with red at 0, green at 2 and blue at 4. Reds leaning
                // to blue come out negative and are lifted by 6 on the next line.
                var h = max == c.R ? (c.G - c.B) / d % 6f : max == c.G ? (c.B - c.R) / d + 2f : (c.R - c.G) / d + 4f;
                // Doubling gives twelve buckets: pure green is 2 and lands in 4, while (1, 0, 0.5)
                // is -0.5, becomes 5.5 and lands in 11. The last remainder folds a value rounded
                // up to 12 back to 0.
                counts[(int)((h < 0 ? h + 6f : h) * 2f) % 12]++;
            }
        }

        Assert.True(counts.Sum() > 0, "the sprite has no coloured pixel");
        // On a tie the lowest bucket wins, because IndexOf stops at the first match.
        return Array.IndexOf(counts, counts.Max());
    }

    /// <summary>
    /// Opens a real reveal for the type and returns the picture of the chest body; the reward
    /// passed in is the same for each type, so only the chest varies.
    /// </summary>
    private static Sprite? RevealChest(ShopGoodsType type)
    {
        var reveal = ChestRewardViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Cover),
            ChestRewardDisplayData.Attribute(type, new MainBattleReward(MainBattleRewardType.MaxHp, 5, 0)))!;
        var view = reveal.View;
        // Single throws unless exactly one of the three chests is active, so a reveal showing none
        // or two fails here.
        var chest = new[] { view.Chest1, view.Chest2, view.Chest3 }.Single(c => c!.ActiveSelf)!;
        var body = chest.Transform.Find("Body")!.GetComponent<Image>()!.Sprite;
        EngineObject.Destroy(reveal.GameObject);
        return body;
    }

    [Fact]
    public void Every_chest_opens_as_the_chest_its_tile_its_chances_and_the_vip_screen_show()
    {
        using var launch = new GameLaunch();
        Assert.True(launch.RunToEnd());
        CommonPreferences.FreshInstallTime = DateTime.Now.AddDays(-2);
        var common = UIRootManager.Instance.GetLayer(UILayer.Common);
        var shop = ShopViewController.Show(common)!;
        var chances = ChestChancesDialogController.Show(common)!;
        var vip = VipViewController.Show(common, null)!;
        launch.Game.Step(30);

        var seen = new Dictionary<ShopGoodsType, int>();
        foreach (var type in ChestLooks.Types)
        {
            var opened = DominantHue(RevealChest(type));
            seen[type] = opened;
            // A type can have several tiles, such as a single and a pack, or none, in which case
            // the loop below checks nothing.
            var tiles = shop.GoodsNodes.Where(n => ShopManager.Instance.GetShopGoodsModelById(n.ShopGoodsId)?.ShopGoodsType == type).ToList();
            foreach (var tile in tiles)
            {
                Assert.True(opened == DominantHue(tile.ChestIcon!.Sprite), $"{type}: tile {tile.ShopGoodsId} and its reveal differ");
            }

            // The node is found by the type's position in ChestTypes, so the nodes must be in that
            // same order.
            var block = chances.View.ChestChanceNodes[ChestChancesDialogDataFactory.ChestTypes.ToList().IndexOf(type)]!;
            Assert.True(opened == DominantHue(block.ChestIcon!.Sprite), $"{type}: the chances dialog and the reveal differ");
            // a chest the shop does not sell still has its icon, the one the chances dialog shows
            Assert.True(opened == DominantHue(Resources.Load<Sprite>(ResourcesHelper.GetShopChestIconPath(type))), $"{type}: its icon and its reveal differ");
        }

        // the three chests tell apart, and the VIP daily chest opens as the chest its screen shows
        Assert.Equal(3, seen.Values.Distinct().Count());
        Assert.Equal(seen[ChestLooks.VipDailyChest], DominantHue(vip.View.VipDailyChestImage!.Sprite));
        // These two lines make sure that the tile comparison above really ran for Chest1 and
        // Chest2.
        Assert.Contains(shop.GoodsNodes, n => ShopManager.Instance.GetShopGoodsModelById(n.ShopGoodsId)?.ShopGoodsType == ShopGoodsType.Chest1);
        Assert.Contains(shop.GoodsNodes, n => ShopManager.Instance.GetShopGoodsModelById(n.ShopGoodsId)?.ShopGoodsType == ShopGoodsType.Chest2);
    }
}
