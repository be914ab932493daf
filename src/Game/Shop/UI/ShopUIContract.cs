using MainBattle._3d.Entity.Unit;
using Vip;
using ZamoUI.MVP;
using ZamoUtils;

namespace Shop.UI;

/// <summary>What the shop's presenter and controller say to each other.</summary>
public static class ShopUIContract
{
    public interface IV : IUIViewWithPresenter
    {
        void SetGoods(IReadOnlyList<ShopGoodsNodeData>? goods);

        void SetGoodsAvailability(IReadOnlyList<ShopGoodsNodeData>? goods);

        void SetPrice(int shopGoodsId, string? price);

        /// <summary>The goods cannot be bought for money here: no store takes payments.</summary>
        void SetPriceUnavailable(int shopGoodsId);

        void SetDiamond(HugeNumber diamond);

        void SetVipExpProgress(VipProgress progress);
    }

    public interface IP : IUIPresenter
    {
        void BindMainHero(MainBattleHeroEntityController? hero);

        void Buy(int shopGoodsId);

        void RefreshGoods();
    }
}
