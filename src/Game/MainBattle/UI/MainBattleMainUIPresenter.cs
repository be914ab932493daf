using Common.Business;
using MainBattle._3d.Entity.Unit;
using ZamoUI.MVP;

namespace MainBattle.UI;

/// <summary>Refreshes the HUD's slots from the player's hero model when created and whenever a hero is bound.</summary>
public sealed class MainBattleMainUIPresenter : UIBasePresenter<MainBattleMainUIContract.IV>, MainBattleMainUIContract.IP
{
    public override void OnAwake() => View?.RefreshMainEquipmentNodes(PlayerManager.Instance.MainHeroModel);

    public void BindMainHero(MainBattleHeroEntityController? hero) =>
        View?.RefreshMainEquipmentNodes(PlayerManager.Instance.MainHeroModel);
}
