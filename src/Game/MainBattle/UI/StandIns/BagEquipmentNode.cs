using Common;
using Common.Model;
using Engine;
using Engine.UI;
using ZamoUI.UIManager;

namespace MainBattle.UI;

/// <summary>
/// The weapon card as far as the weapon-up banner uses it (the weapon's icon on its rarity background) until the bag's
/// own card arrives; its members keep the card's names.
/// </summary>
public class BagEquipmentNode : UIView
{
    [SerializeField] private Image? background;
    [SerializeField] private Image? weaponIcon;

    public WeaponModel? Weapon { get; private set; }

    public void Configure(Image? qualityBackground, Image? icon)
    {
        background = qualityBackground;
        weaponIcon = icon;
    }

    public void Bind(WeaponModel? weapon, Action<BagEquipmentNode>? clicked)
    {
        Weapon = weapon;
        if (background.Exists())
        {
            background.Sprite = weapon is null ? null : ResourcesHelper.Load<Sprite>(ResourcesHelper.GetWeaponQualityBgPath(weapon.Rarity));
        }

        if (weaponIcon.Exists())
        {
            weaponIcon.Sprite = weapon is null ? null : ResourcesHelper.Load<Sprite>(ResourcesHelper.GetWeaponIconPath(weapon.Id));
        }
    }

    public void SetSelected(bool selected)
    {
    }
}
