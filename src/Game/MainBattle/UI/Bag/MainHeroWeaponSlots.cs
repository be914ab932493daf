using Common.Business;
using Engine;
using MainBattle._3d.Entity.Unit;

namespace MainBattle.UI.Bag;

/// <summary>
/// The live hero's tentacle slots through the player's progress until the hero controller owns its own tentacle
/// weapons; the progress already moves a weapon out of any other slot and saves.
/// </summary>
public sealed class MainHeroWeaponSlots(MainBattleHeroEntityController hero) : IMainHeroWeaponSlots
{
    public MainBattleHeroEntityController Hero { get; } = hero;

    public bool TryEquipTentacleWeapon(int tentacleIndex, int weaponId) =>
        tentacleIndex is >= 1 and <= 4 && PlayerManager.Instance.TryEquipMainHeroWeaponSlot(tentacleIndex + 1, weaponId);

    public bool TryUnequipTentacleWeapon(int tentacleIndex) =>
        tentacleIndex is >= 1 and <= 4 && PlayerManager.Instance.TryClearMainHeroWeaponSlot(tentacleIndex + 1);

    public void RefreshHeroWeaponsFromModel()
    {
        if (Hero.Exists())
        {
            Hero.RefreshHeroWeaponsFromModel();
        }
    }
}
