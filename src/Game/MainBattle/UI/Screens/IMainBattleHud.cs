using Common.Model;
using MainBattle.UI.Bag;

namespace MainBattle.UI.Screens;

/// <summary>What the battle's screen hub needs of the HUD: its navigation events and its equipment workflow.</summary>
public interface IMainBattleHud
{
    event Action? BagButtonClicked;

    event Action? ShopButtonClicked;

    event Action? VipButtonClicked;

    event Action? SettingsButtonClicked;

    event Action<WeaponModel, EquipmentDialogActionMode, int>? EquipmentDialogRequested;

    event Action? HeroAttributeDialogRequested;

    MainBattleEquipmentWorkflow Equipment { get; }
}
