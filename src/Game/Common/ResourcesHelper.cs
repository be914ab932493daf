using Generated;
using MainBattle;
using MainBattle.Business;
using Shop;

namespace Common;

/// <summary>
/// Maps game ids and enumeration values to packaged resource paths, and loads a resource by path. A miss is always
/// the empty string, which callers treat as no icon.
/// </summary>
public static class ResourcesHelper
{
    private const string QualityTypeIconFolder = "Texture/WeaponQualityTypeIcon/";
    private const string ResistanceIconFolder = "Texture/WeaponResistanceTypeIcon/";

    public static readonly IReadOnlyDictionary<int, string> PropIconPath = new Dictionary<int, string>
    {
        [-1] = string.Empty,
        [0] = string.Empty,
        [1] = RImagesExtension.Path_re_Props_Gem,
    };

    public static readonly IReadOnlyDictionary<int, string> ShopGoodsIconPath = new Dictionary<int, string>
    {
        [-1] = string.Empty,
        [0] = string.Empty,
        [1] = RImagesExtension.Path_re_Shop_GoodsIcon_Gem1,
        [2] = RImagesExtension.Path_re_Shop_GoodsIcon_Gem2,
        [3] = RImagesExtension.Path_re_Shop_GoodsIcon_Gem3,
        [4] = RImagesExtension.Path_re_Shop_GoodsIcon_Gem4,
        [5] = RImagesExtension.Path_re_Shop_GoodsIcon_Gem5,
        [6] = RImagesExtension.Path_re_Shop_GoodsIcon_Gem6,
    };

    public static readonly IReadOnlyDictionary<ShopChestRewardQuality, string> ShopChestRewardTypeIconPath =
        new Dictionary<ShopChestRewardQuality, string>
        {
            [ShopChestRewardQuality.White] = RImagesExtension.Path_re_Shop_ChestRewardType_chest_grey,
            [ShopChestRewardQuality.Green] = RImagesExtension.Path_re_Shop_ChestRewardType_chest_green,
            [ShopChestRewardQuality.Blue] = RImagesExtension.Path_re_Shop_ChestRewardType_chest_blue,
            [ShopChestRewardQuality.Purple] = RImagesExtension.Path_re_Shop_ChestRewardType_chest_purple,
            [ShopChestRewardQuality.Yellow] = RImagesExtension.Path_re_Shop_ChestRewardType_chest_yellow,
        };

    public static readonly IReadOnlyDictionary<MainBattleRewardType, MainBattleHeroAttributeType> RewardAttributeType =
        new Dictionary<MainBattleRewardType, MainBattleHeroAttributeType>
        {
            [MainBattleRewardType.MaxHp] = MainBattleHeroAttributeType.MaxHp,
            [MainBattleRewardType.HpRecovery] = MainBattleHeroAttributeType.HpRecovery,
            [MainBattleRewardType.AxeAttack] = MainBattleHeroAttributeType.AxeAttack,
            [MainBattleRewardType.KnifeAttack] = MainBattleHeroAttributeType.KnifeAttack,
            [MainBattleRewardType.HammerAttack] = MainBattleHeroAttributeType.HammerAttack,
            [MainBattleRewardType.MoveSpeedLevel] = MainBattleHeroAttributeType.MoveSpeed,
            [MainBattleRewardType.AxeDefense] = MainBattleHeroAttributeType.AxeDefense,
            [MainBattleRewardType.KnifeDefense] = MainBattleHeroAttributeType.KnifeDefense,
            [MainBattleRewardType.HammerDefense] = MainBattleHeroAttributeType.HammerDefense,
        };

    public static readonly IReadOnlyDictionary<MainBattleHeroAttributeType, string> HeroAttributeIconPath =
        new Dictionary<MainBattleHeroAttributeType, string>
        {
            [MainBattleHeroAttributeType.Dps] = RImagesExtension.Path_re_AttributeTypeIcon_ic_dps,
            [MainBattleHeroAttributeType.None] = string.Empty,
            [MainBattleHeroAttributeType.MoveSpeed] = RImagesExtension.Path_re_AttributeTypeIcon_ic_boot_wings,
            [MainBattleHeroAttributeType.MaxHp] = RImagesExtension.Path_re_AttributeTypeIcon_heart_badge,
            [MainBattleHeroAttributeType.HpRecovery] = RImagesExtension.Path_re_AttributeTypeIcon_ic_health,
            [MainBattleHeroAttributeType.KnifeAttack] = RImagesExtension.Path_re_AttributeTypeIcon_icon_arrow,
            [MainBattleHeroAttributeType.KnifeAttackPercent] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_pierce_damage_percent,
            [MainBattleHeroAttributeType.AxeAttack] = RImagesExtension.Path_re_AttributeTypeIcon_icon_axe,
            [MainBattleHeroAttributeType.AxeAttackPercent] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_cut_damage_percent,
            [MainBattleHeroAttributeType.HammerAttack] = RImagesExtension.Path_re_AttributeTypeIcon_icon_hammer,
            [MainBattleHeroAttributeType.HammerAttackPercent] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_smash_damage_percent,
            [MainBattleHeroAttributeType.KnifeDefense] = RImagesExtension.Path_re_AttributeTypeIcon_ic_arrow_shield,
            [MainBattleHeroAttributeType.KnifeDefensePercent] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_pierce_defense_percent,
            [MainBattleHeroAttributeType.AxeDefense] = RImagesExtension.Path_re_AttributeTypeIcon_ic_axe_shield,
            [MainBattleHeroAttributeType.AxeDefensePercent] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_cut_defense_percent,
            [MainBattleHeroAttributeType.HammerDefense] = RImagesExtension.Path_re_AttributeTypeIcon_ic_hammer_shield,
            [MainBattleHeroAttributeType.HammerDefensePercent] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_smash_defense_percent,
            [MainBattleHeroAttributeType.Dodge] = RImagesExtension.Path_re_AttributeTypeIcon_icon_dodged,
            [MainBattleHeroAttributeType.CritRate] = RImagesExtension.Path_re_AttributeTypeIcon_ic_critical_chance,
            [MainBattleHeroAttributeType.CritDamage] = RImagesExtension.Path_re_AttributeTypeIcon_icon_crit,
            [MainBattleHeroAttributeType.UniversalDefense] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_universal_defense,
            [MainBattleHeroAttributeType.UniversalDefensePercent] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_universal_defense_percent,
            [MainBattleHeroAttributeType.SuperCritRate] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_supercrit_chance,
            [MainBattleHeroAttributeType.SuperCritDamage] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_supercrit_damage,
            [MainBattleHeroAttributeType.GlobalAttackPercent] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_global_attack,
            [MainBattleHeroAttributeType.GlobalDefensePercent] =
                RImagesExtension.Path_re_AttributeTypeIcon_ic_global_defense,
        };

    // weapon ids do not follow the icon numbering
    public static readonly IReadOnlyDictionary<int, string> WeaponIconPath = new Dictionary<int, string>
    {
        [1] = RImagesExtension.Path_re_WeaponIcon_Axe1,
        [2] = RImagesExtension.Path_re_WeaponIcon_Knife1,
        [3] = RImagesExtension.Path_re_WeaponIcon_Axe2,
        [4] = RImagesExtension.Path_re_WeaponIcon_Knife2,
        [5] = RImagesExtension.Path_re_WeaponIcon_Knife3,
        [6] = RImagesExtension.Path_re_WeaponIcon_Hammer2,
        [7] = RImagesExtension.Path_re_WeaponIcon_Hammer1,
        [8] = RImagesExtension.Path_re_WeaponIcon_Hammer3,
        [9] = RImagesExtension.Path_re_WeaponIcon_Axe3,
    };

    public static readonly IReadOnlyDictionary<int, string> WeaponQualityBgPath = new Dictionary<int, string>
    {
        [1] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_slate,
        [2] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_green,
        [3] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_blue,
        [4] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_purple,
        [5] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_yellow,
        [6] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_gradient_orange_pink,
    };

    public static readonly IReadOnlyDictionary<int, string> HandleWeaponPath = new Dictionary<int, string>
    {
        [1] = RPrefabsExtension.Path_Scene_HandleWeapon_HandleAxe1,
        [2] = RPrefabsExtension.Path_Scene_HandleWeapon_HandleKnife1,
        [3] = RPrefabsExtension.Path_Scene_HandleWeapon_HandleAxe2,
        [4] = RPrefabsExtension.Path_Scene_HandleWeapon_HandleKnife2,
        [5] = RPrefabsExtension.Path_Scene_HandleWeapon_HandleKnife3,
        [6] = RPrefabsExtension.Path_Scene_HandleWeapon_HandleHammer2,
        [7] = RPrefabsExtension.Path_Scene_HandleWeapon_HandleHammer1,
        [8] = RPrefabsExtension.Path_Scene_HandleWeapon_HandleHammer3,
        [9] = RPrefabsExtension.Path_Scene_HandleWeapon_HandleAxe3,
    };

    public static string GetPropIconPath(int propId) =>
        PropIconPath.TryGetValue(propId, out var path) ? path : PropIconPath[-1];

    public static string GetShopGoodsIconPath(int shopGoodsId) =>
        ShopGoodsIconPath.TryGetValue(shopGoodsId, out var path) ? path : ShopGoodsIconPath[-1];

    /// <summary>"Texture/Shop/GoodsIcon/Chest{n}_{quantity}" for the three chest types at quantity 1 or 5.</summary>
    public static string GetShopChestIconPath(ShopGoodsType shopGoodsType, int quantity = 1)
    {
        if (quantity is not (1 or 5))
        {
            return string.Empty;
        }

        return shopGoodsType switch
        {
            ShopGoodsType.Chest1 => quantity == 1
                ? RImagesExtension.Path_re_Shop_GoodsIcon_Chest1_1
                : RImagesExtension.Path_re_Shop_GoodsIcon_Chest1_5,
            ShopGoodsType.Chest2 => quantity == 1
                ? RImagesExtension.Path_re_Shop_GoodsIcon_Chest2_1
                : RImagesExtension.Path_re_Shop_GoodsIcon_Chest2_5,
            ShopGoodsType.Chest3 => quantity == 1
                ? RImagesExtension.Path_re_Shop_GoodsIcon_Chest3_1
                : RImagesExtension.Path_re_Shop_GoodsIcon_Chest3_5,
            _ => string.Empty,
        };
    }

    public static string GetShopChestRewardTypeIconPath(ShopChestRewardQuality quality) =>
        ShopChestRewardTypeIconPath.GetValueOrDefault(quality, string.Empty);

    public static string GetShopGoodsBackgroundPath(ShopGoodsGroupType groupType) => groupType switch
    {
        ShopGoodsGroupType.Diamond => RImagesExtension.Path_re_Shop_GoodsBg_shop_blue,
        ShopGoodsGroupType.Chest => RImagesExtension.Path_re_Shop_GoodsBg_shop_purple,
        ShopGoodsGroupType.Damage or ShopGoodsGroupType.Health or ShopGoodsGroupType.Defense =>
            RImagesExtension.Path_re_Shop_GoodsBg_shop_brown,
        _ => string.Empty,
    };

    public static string GetShopBuyButtonBackgroundPath(bool isFree) =>
        isFree ? RImagesExtension.Path_re_Common_btn_green : RImagesExtension.Path_re_Common_btn_yellow;

    public static bool TryGetHeroAttributeType(MainBattleRewardType rewardType,
        out MainBattleHeroAttributeType attributeType) =>
        RewardAttributeType.TryGetValue(rewardType, out attributeType);

    public static string GetHeroAttributeIconPath(MainBattleHeroAttributeType attributeType) =>
        HeroAttributeIconPath.GetValueOrDefault(attributeType, string.Empty);

    public static string GetWeaponIconPath(int weaponId) => WeaponIconPath.GetValueOrDefault(weaponId, string.Empty);

    public static string GetWeaponQualityBgPath(int rarity) => WeaponQualityBgPath.GetValueOrDefault(rarity, string.Empty);

    public static string GetWeaponQualityTypeIconPath(int weaponType, int rarity) => weaponType switch
    {
        1 => GetAxeQualityTypeIconPath(rarity),
        2 => GetArrowQualityTypeIconPath(rarity),
        3 => GetHammerQualityTypeIconPath(rarity),
        _ => string.Empty,
    };

    public static string GetAxeQualityTypeIconPath(int rarity) => QualityTypeIconPath("tag_axe_", rarity);

    public static string GetArrowQualityTypeIconPath(int rarity) => QualityTypeIconPath("tag_arrow_", rarity);

    public static string GetHammerQualityTypeIconPath(int rarity) => QualityTypeIconPath("tag_hammer_", rarity);

    public static string GetWeaponDamageTypeIconPath(MainBattleAttackType attackType) => attackType switch
    {
        MainBattleAttackType.Hammer => RImagesExtension.Path_re_AttributeTypeIcon_icon_hammer,
        MainBattleAttackType.Knife => RImagesExtension.Path_re_AttributeTypeIcon_icon_arrow,
        _ => RImagesExtension.Path_re_AttributeTypeIcon_icon_axe,
    };

    public static string GetWeaponResistanceIconPath(MainBattleAttackType attackType,
        MainBattleWeaponResistanceIconKind kind) => attackType switch
        {
            MainBattleAttackType.Hammer => GetHammerResistanceIconPath(kind),
            MainBattleAttackType.Knife => GetKnifeResistanceIconPath(kind),
            _ => GetAxeResistanceIconPath(kind),
        };

    public static string GetAxeResistanceIconPath(MainBattleWeaponResistanceIconKind kind) =>
        ResistanceIconPath("icon_axe_", kind);

    public static string GetKnifeResistanceIconPath(MainBattleWeaponResistanceIconKind kind) =>
        ResistanceIconPath("icon_arrow_", kind);

    public static string GetHammerResistanceIconPath(MainBattleWeaponResistanceIconKind kind) =>
        ResistanceIconPath("icon_hammer_", kind);

    /// <summary>The packaged resource of that kind at the path, or null when there is none.</summary>
    public static T? Load<T>(string path) where T : class =>
        string.IsNullOrEmpty(path) ? null : Engine.Resources.Load<T>(path);

    private static string QualityTypeIconPath(string prefix, int rarity)
    {
        var quality = rarity switch
        {
            1 => "light",
            2 => "green",
            3 => "blue",
            4 => "purple",
            5 => "yellow",
            6 => "shield",
            _ => null,
        };
        return quality is null ? string.Empty : QualityTypeIconFolder + prefix + quality;
    }

    private static string ResistanceIconPath(string prefix, MainBattleWeaponResistanceIconKind kind)
    {
        var colour = kind switch
        {
            MainBattleWeaponResistanceIconKind.Normal => "white",
            MainBattleWeaponResistanceIconKind.Weakness => "green",
            MainBattleWeaponResistanceIconKind.LessWeakness => "light_green",
            MainBattleWeaponResistanceIconKind.Resistance => "red",
            MainBattleWeaponResistanceIconKind.LessResistance => "orange",
            _ => null,
        };
        return colour is null ? string.Empty : ResistanceIconFolder + prefix + colour;
    }
}
