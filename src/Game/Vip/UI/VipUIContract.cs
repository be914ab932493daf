using MainBattle._3d.Entity.Unit;
using ZamoUI.MVP;

namespace Vip.UI;

/// <summary>What the VIP screen's presenter and controller say to each other.</summary>
public static class VipUIContract
{
    public interface IV : IUIViewWithPresenter
    {
        void SetVipState(IReadOnlyList<VipModel.IReadOnly>? models, VipProgress progress, int currentLevel,
            bool dailyChestUnlocked, bool dailyChestClaimed, bool canClaimDailyChest);
    }

    public interface IP : IUIPresenter
    {
        void BindMainHero(MainBattleHeroEntityController? hero);

        bool ClaimDailyChest();
    }
}
