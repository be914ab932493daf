using Common.Model;

namespace MainBattle.UI.Bag;

/// <summary>What the equipment workflow needs of the bag screen.</summary>
public interface IBagScreen
{
    event Action<int>? EquipmentNodeClicked;

    event Action<MainBattleAttackType>? QuickEquipWeaponTypeClicked;

    event Action? QuickEquipBestClicked;

    event Action? HeroAttributeClicked;

    void Activate();

    void RefreshWeapons(IReadOnlyList<WeaponModel>? weapons);

    void RefreshHeroAttributes(HeroModel.IReadOnly? hero);

    void SelectWeapon(int weaponId);

    void ClearSelectedWeapon();
}

/// <summary>What the equipment workflow needs of the bottom equipped bar.</summary>
public interface IEquippedBarScreen
{
    event Action<int>? SelectedWeaponChanged;

    event Action? HeroEquipmentChanged;

    event Action? EquipCompleted;

    event Action<int>? EquippedSlotClicked;

    void BindMainHero(IMainHeroWeaponSlots? hero);

    void RefreshHeroModel(HeroModel.IReadOnly? hero);

    void SelectWeapon(int weaponId);

    void ClearSelectedWeapon();
}

/// <summary>What the equipment workflow needs of the equipment dialog.</summary>
public interface IEquipmentDialogScreen
{
    event Action<int>? EquipClicked;

    event Action<int>? UnequipClicked;

    void CloseView();
}

/// <summary>What the equipment workflow needs of the hero attribute dialog.</summary>
public interface IHeroAttributeScreen
{
    void RefreshHeroAttributes(HeroModel.IReadOnly? hero);
}

/// <summary>The live hero's tentacle weapons (tentacle 1 to 4 is slot 2 to 5).</summary>
public interface IMainHeroWeaponSlots
{
    bool TryEquipTentacleWeapon(int tentacleIndex, int weaponId);

    bool TryUnequipTentacleWeapon(int tentacleIndex);

    void RefreshHeroWeaponsFromModel();
}
