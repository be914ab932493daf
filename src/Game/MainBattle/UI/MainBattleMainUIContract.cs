/*
 * Separates the HUD's display calls from the code that triggers them: IV takes finished data to
 * show, and IP takes the signal that a hero was bound.
 */
using Common.Model;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using ZamoUI.MVP;
using ZamoUtils;

namespace MainBattle.UI;

/// <summary>The main HUD's two sides: the controller shows, the presenter refreshes the slots from the hero.</summary>
public static class MainBattleMainUIContract
{
    public interface IV : IUIViewWithPresenter
    {
        /// <summary>
        /// The model may be null, so an implementation has to cope with there being no hero.
        /// </summary>
        void RefreshMainEquipmentNodes(HeroModel.IReadOnly? heroModel);

        void SetHeroCauseDamageInfos(IReadOnlyList<HeroCauseDamageInfo>? infos);

        void ShowHeroCauseDamage(HeroCauseDamageInfo info);

        void ShowHeroTakeDamage(HeroTakeDamageInfo info);

        void ShowMonsterReward(MainBattleReward reward);

        void ShowWeaponUp(MainBattleWeaponLevelUpInfo info);

        void ShowAdRewardOffer(MainBattleAdRewardOffer offer);

        void UpdateAdRewardProgress(float progress);

        void HideAdRewardOffer();

        /// <summary>
        /// Overload for callers holding the separate values instead of a HeroCauseDamageInfo; each
        /// of the four type lists may be null.
        /// </summary>
        void ShowHeroCauseDamage(int weaponIndex, HugeNumber damage, MainBattleAttackType attackType, bool isCriticalHit,
            IReadOnlyList<MainBattleAttackType>? enemyWeaknessTypes,
            IReadOnlyList<MainBattleAttackType>? enemyLessWeaknessTypes,
            IReadOnlyList<MainBattleAttackType>? enemyResistanceTypes,
            IReadOnlyList<MainBattleAttackType>? enemyLessResistanceTypes);
    }

    public interface IP : IUIPresenter
    {
        /// <summary>
        /// MainBattleMainUIPresenter does not read the argument: it redraws from PlayerManager's
        /// MainHeroModel, which must therefore be current before the call.
        /// </summary>
        void BindMainHero(MainBattleHeroEntityController? hero);
    }
}
