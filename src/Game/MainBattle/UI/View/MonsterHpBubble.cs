using Engine;
using Engine.UI;
using ZamoUI;

namespace MainBattle.UI.View;

/// <summary>A monster's HP bubble: the bar, the kill reward and up to three weakness or resistance icons.</summary>
public sealed class MonsterHpBubble : HpBubble
{
    [SerializeField] private BetterTextMeshPro? rewardNumber;
    [SerializeField] private Image? attributeIcon;
    [SerializeField] private Image?[] weaponResistanceTypeIcons = [];

    public BetterTextMeshPro? RewardNumber
    {
        get => rewardNumber;
        set => rewardNumber = value;
    }

    public Image? AttributeIcon
    {
        get => attributeIcon;
        set => attributeIcon = value;
    }

    public Image?[] WeaponResistanceTypeIcons
    {
        get => weaponResistanceTypeIcons;
        set => weaponResistanceTypeIcons = value ?? [];
    }
}
