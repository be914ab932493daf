using Engine;
using MainBattle._3d.Entity.Unit;

namespace MainBattle.UI.Bag;

/// <summary>The live hero's tentacle slots as the bag workflow uses them; a destroyed hero refuses every change.</summary>
public sealed class MainHeroWeaponSlots(MainBattleHeroEntityController hero) : IMainHeroWeaponSlots
{
    public MainBattleHeroEntityController Hero { get; } = hero;

    public bool TryEquipTentacleWeapon(int tentacleIndex, int weaponId) =>
        Hero.Exists() && Hero.TryEquipTentacleWeapon(tentacleIndex, weaponId);

    public bool TryUnequipTentacleWeapon(int tentacleIndex) => Hero.Exists() && Hero.TryUnequipTentacleWeapon(tentacleIndex);

    public void RefreshHeroWeaponsFromModel()
    {
        if (Hero.Exists())
        {
            Hero.RefreshHeroWeaponsFromModel();
        }
    }
}
