/*
 * Turns weapon, prop, shop, reward and attribute values into resource path strings, from fixed
 * tables or by joining words into a file name. The tables are filled once, when the class is first
 * used, and are only read here afterwards, so the lookups depend on no call order. The weapon icon
 * and hand tables are derived from one shared list, while the quality tag and resistance paths are
 * put together on request from the word arrays. The table getters and word-built paths turn an
 * unknown key into an empty string, and Load answers an empty path with null before it reaches the
 * engine, so a missed lookup can be passed straight on. An unknown attack type is the exception:
 * it falls back to the axe.
 */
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
    /// <summary>
    /// Joined to the file name by plain concatenation, so the trailing slash has to stay; the same
    /// holds for the resistance folder below.
    /// </summary>
    private const string QualityTypeIconFolder = "Texture/WeaponQualityTypeIcon/";
    private const string ResistanceIconFolder = "Texture/WeaponResistanceTypeIcon/";

    // the words in the generated icon names: weapon types 1 to 3 (the attack types), rarities 1 to 6, and the
    // resistance kinds in their order
    internal static readonly string[] WeaponWords = ["axe", "arrow", "hammer"];
    /// <summary>
    /// Position is rarity minus one, so the order is part of the file names: rarity 4 reads index
    /// 3, "purple". Inserting a word in the middle would shift the later rarities to other icons.
    /// </summary>
    internal static readonly string[] RarityWords = ["light", "green", "blue", "purple", "yellow", "shield"];
    /// <summary>
    /// Indexed by the resistance kind's own number with nothing subtracted, unlike the weapon and
    /// rarity words, so kind 0 is "white" and kind 4 is "orange".
    /// </summary>
    internal static readonly string[] ResistanceWords = ["white", "green", "light_green", "red", "orange"];

    // the damage-type icons by weapon type, in the words' order
    private static readonly string[] DamageTypeIconPath =
    [
        RImagesExtension.Path_re_AttributeTypeIcon_icon_axe,
        RImagesExtension.Path_re_AttributeTypeIcon_icon_arrow,
        RImagesExtension.Path_re_AttributeTypeIcon_icon_hammer,
    ];

    // weapon ids do not follow the icon numbering: each id's icon and the template the hero holds; the purple and
    // yellow weapons (10 to 15) show their type's blue art, their card and tag telling the rarity
    private static readonly (int Id, string Icon, string Hand)[] Weapons =
    [
        (1, RImagesExtension.Path_re_WeaponIcon_Axe1, RPrefabsExtension.Path_Scene_HandleWeapon_HandleAxe1),
        (2, RImagesExtension.Path_re_WeaponIcon_Knife1, RPrefabsExtension.Path_Scene_HandleWeapon_HandleKnife1),
        (3, RImagesExtension.Path_re_WeaponIcon_Axe2, RPrefabsExtension.Path_Scene_HandleWeapon_HandleAxe2),
        (4, RImagesExtension.Path_re_WeaponIcon_Knife2, RPrefabsExtension.Path_Scene_HandleWeapon_HandleKnife2),
        (5, RImagesExtension.Path_re_WeaponIcon_Knife3, RPrefabsExtension.Path_Scene_HandleWeapon_HandleKnife3),
        (6, RImagesExtension.Path_re_WeaponIcon_Hammer2, RPrefabsExtension.Path_Scene_HandleWeapon_HandleHammer2),
        (7, RImagesExtension.Path_re_WeaponIcon_Hammer1, RPrefabsExtension.Path_Scene_HandleWeapon_HandleHammer1),
        (8, RImagesExtension.Path_re_WeaponIcon_Hammer3, RPrefabsExtension.Path_Scene_HandleWeapon_HandleHammer3),
        (9, RImagesExtension.Path_re_WeaponIcon_Axe3, RPrefabsExtension.Path_Scene_HandleWeapon_HandleAxe3),
        (10, RImagesExtension.Path_re_WeaponIcon_Axe3, RPrefabsExtension.Path_Scene_HandleWeapon_HandleAxe3),
        (11, RImagesExtension.Path_re_WeaponIcon_Knife3, RPrefabsExtension.Path_Scene_HandleWeapon_HandleKnife3),
        (12, RImagesExtension.Path_re_WeaponIcon_Hammer3, RPrefabsExtension.Path_Scene_HandleWeapon_HandleHammer3),
        (13, RImagesExtension.Path_re_WeaponIcon_Axe3, RPrefabsExtension.Path_Scene_HandleWeapon_HandleAxe3),
        (14, RImagesExtension.Path_re_WeaponIcon_Knife3, RPrefabsExtension.Path_Scene_HandleWeapon_HandleKnife3),
        (15, RImagesExtension.Path_re_WeaponIcon_Hammer3, RPrefabsExtension.Path_Scene_HandleWeapon_HandleHammer3),
    ];

    // the chests come as one or as a pack of five
    private static readonly Dictionary<(ShopGoodsType Type, int Quantity), string> ShopChestIconPath = new()
    {
        [(ShopGoodsType.Chest1, 1)] = RImagesExtension.Path_re_Shop_GoodsIcon_Chest1_1,
        [(ShopGoodsType.Chest1, 5)] = RImagesExtension.Path_re_Shop_GoodsIcon_Chest1_5,
        [(ShopGoodsType.Chest2, 1)] = RImagesExtension.Path_re_Shop_GoodsIcon_Chest2_1,
        [(ShopGoodsType.Chest2, 5)] = RImagesExtension.Path_re_Shop_GoodsIcon_Chest2_5,
        [(ShopGoodsType.Chest3, 1)] = RImagesExtension.Path_re_Shop_GoodsIcon_Chest3_1,
        [(ShopGoodsType.Chest3, 5)] = RImagesExtension.Path_re_Shop_GoodsIcon_Chest3_5,
    };

    /// <summary>
    /// Ids -1 and 0 are listed with an empty path, so code that indexes this public table directly
    /// gets no icon for them, where an unlisted id would throw. Through GetPropIconPath both cases
    /// give the same answer.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, string> PropIconPath = new Dictionary<int, string>
    {
        [-1] = string.Empty,
        [0] = string.Empty,
        [1] = RImagesExtension.Path_re_Props_Gem,
    };

    /// <summary>
    /// Holds the gem goods only. Chests have their own table, keyed by type and quantity, because
    /// one chest type has a different picture for one and for five.
    /// </summary>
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

    /// <summary>
    /// The white quality uses the grey chest picture; the other four use the picture of their own
    /// colour.
    /// </summary>
    public static readonly IReadOnlyDictionary<ShopChestRewardQuality, string> ShopChestRewardTypeIconPath =
        new Dictionary<ShopChestRewardQuality, string>
        {
            [ShopChestRewardQuality.White] = RImagesExtension.Path_re_Shop_ChestRewardType_chest_grey,
            [ShopChestRewardQuality.Green] = RImagesExtension.Path_re_Shop_ChestRewardType_chest_green,
            [ShopChestRewardQuality.Blue] = RImagesExtension.Path_re_Shop_ChestRewardType_chest_blue,
            [ShopChestRewardQuality.Purple] = RImagesExtension.Path_re_Shop_ChestRewardType_chest_purple,
            [ShopChestRewardQuality.Yellow] = RImagesExtension.Path_re_Shop_ChestRewardType_chest_yellow,
        };

    /// <summary>
    /// Links a reward to the hero attribute it stands for. The nine attributes named here also have
    /// an entry in HeroAttributeIconPath, so a reward's icon is found in two steps: reward to
    /// attribute, then attribute to path. A new row needs its attribute listed there too, or its
    /// icon comes back empty.
    /// </summary>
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

    /// <summary>
    /// Knife attributes use the arrow and pierce pictures, axe ones the axe and cut pictures,
    /// hammer ones the hammer and smash pictures. The three plain attack icons are the same
    /// resources as in DamageTypeIconPath, so a change of art has to be made in both places. None
    /// is listed as empty so that direct indexing does not throw.
    /// </summary>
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

    /// <summary>
    /// Static fields are initialized in the order they are written, so this has to stay below
    /// Weapons, which would otherwise still be null here. ToDictionary throws on a repeated id, and
    /// that would make the whole class fail on first use, not just this table.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, string> WeaponIconPath = Weapons.ToDictionary(w => w.Id, w => w.Icon);

    /// <summary>
    /// Keyed by the rarity itself, 1 to 6, with no shift to an index. RarityWords covers the same
    /// range, so a new rarity has to be added to both, or a weapon would get a card background
    /// without a tag, or the reverse.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, string> WeaponQualityBgPath = new Dictionary<int, string>
    {
        [1] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_slate,
        [2] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_green,
        [3] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_blue,
        [4] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_purple,
        [5] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_yellow,
        [6] = RImagesExtension.Path_re_WeaponQualityBg_card_bg_gradient_orange_pink,
    };

    /// <summary>
    /// Taken from the same rows as WeaponIconPath, so an id with an icon also has a hand template.
    /// It needs Weapons to be initialized first as well. Several ids may share one template: 9, 10
    /// and 13 all give HandleAxe3.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, string> HandleWeaponPath =
        Weapons.ToDictionary(w => w.Id, w => w.Hand);

    /// <summary>
    /// A negative or unknown id gives the empty path instead of an exception.
    /// </summary>
    public static string GetPropIconPath(int propId) => PropIconPath.GetValueOrDefault(propId, string.Empty);

    /// <summary>
    /// Covers ids 1 to 6; for a chest, use GetShopChestIconPath, which takes the quantity as well.
    /// </summary>
    public static string GetShopGoodsIconPath(int shopGoodsId) =>
        ShopGoodsIconPath.GetValueOrDefault(shopGoodsId, string.Empty);

    /// <summary>"Texture/Shop/GoodsIcon/Chest{n}_{quantity}" for the three chest types at quantity 1 or 5.</summary>
    public static string GetShopChestIconPath(ShopGoodsType shopGoodsType, int quantity = 1) =>
        ShopChestIconPath.GetValueOrDefault((shopGoodsType, quantity), string.Empty);

    /// <summary>
    /// A quality missing from the table, such as a newly added enumeration value, gives an empty
    /// path until a row is added for it.
    /// </summary>
    public static string GetShopChestRewardTypeIconPath(ShopChestRewardQuality quality) =>
        ShopChestRewardTypeIconPath.GetValueOrDefault(quality, string.Empty);

    /// <summary>
    /// The three attribute groups share the brown background, and a group not named here gets an
    /// empty path.
    /// </summary>
    public static string GetShopGoodsBackgroundPath(ShopGoodsGroupType groupType) => groupType switch
    {
        ShopGoodsGroupType.Diamond => RImagesExtension.Path_re_Shop_GoodsBg_shop_blue,
        ShopGoodsGroupType.Chest => RImagesExtension.Path_re_Shop_GoodsBg_shop_purple,
        ShopGoodsGroupType.Damage or ShopGoodsGroupType.Health or ShopGoodsGroupType.Defense =>
            RImagesExtension.Path_re_Shop_GoodsBg_shop_brown,
        _ => string.Empty,
    };

    /// <summary>
    /// Both cases have a picture, so this never returns an empty path.
    /// </summary>
    public static string GetShopBuyButtonBackgroundPath(bool isFree) =>
        isFree ? RImagesExtension.Path_re_Common_btn_green : RImagesExtension.Path_re_Common_btn_yellow;

    /// <summary>
    /// Returns false for a reward that has no matching hero attribute. The out value is then merely
    /// the enumeration's zero value, so check the result before using it.
    /// </summary>
    public static bool TryGetHeroAttributeType(MainBattleRewardType rewardType,
        out MainBattleHeroAttributeType attributeType) =>
        RewardAttributeType.TryGetValue(rewardType, out attributeType);

    /// <summary>
    /// None and an attribute without a row both come back empty, so the caller cannot tell them
    /// apart.
    /// </summary>
    public static string GetHeroAttributeIconPath(MainBattleHeroAttributeType attributeType) =>
        HeroAttributeIconPath.GetValueOrDefault(attributeType, string.Empty);

    /// <summary>
    /// The id is a weapon id from the Weapons list, 1 to 15, not the number in the icon's name: id
    /// 3 gives Axe2.
    /// </summary>
    public static string GetWeaponIconPath(int weaponId) => WeaponIconPath.GetValueOrDefault(weaponId, string.Empty);

    /// <summary>
    /// Takes the rarity, not the weapon id; anything outside 1 to 6 gives an empty path.
    /// </summary>
    public static string GetWeaponQualityBgPath(int rarity) => WeaponQualityBgPath.GetValueOrDefault(rarity, string.Empty);

    /// <summary>
    /// Both numbers count from 1 and are shifted to array positions. Type 2 with rarity 3 reads
    /// "arrow" and "blue" and gives "Texture/WeaponQualityTypeIcon/tag_arrow_blue". If either is
    /// out of range, for example type 0 becoming index -1, Word returns null and the whole path is
    /// empty, so no half-built name gets out.
    /// </summary>
    public static string GetWeaponQualityTypeIconPath(int weaponType, int rarity) =>
        Word(WeaponWords, weaponType - 1) is { } weapon && Word(RarityWords, rarity - 1) is { } quality
            ? QualityTypeIconFolder + "tag_" + weapon + "_" + quality
            : string.Empty;

    /// <summary>
    /// The cast relies on the attack type's number being its place in WeaponWords counted from 1;
    /// renumbering the enumeration would pick another weapon's tag.
    /// </summary>
    public static string GetAxeQualityTypeIconPath(int rarity) =>
        GetWeaponQualityTypeIconPath((int)MainBattleAttackType.Axe, rarity);

    /// <summary>
    /// The knife attack type is drawn as an arrow in the icon names, so this passes Knife to reach
    /// the "arrow" word.
    /// </summary>
    public static string GetArrowQualityTypeIconPath(int rarity) =>
        GetWeaponQualityTypeIconPath((int)MainBattleAttackType.Knife, rarity);

    /// <summary>
    /// Rarity is checked in the shared method, so a value outside 1 to 6 gives an empty path here
    /// too.
    /// </summary>
    public static string GetHammerQualityTypeIconPath(int rarity) =>
        GetWeaponQualityTypeIconPath((int)MainBattleAttackType.Hammer, rarity);

    /// <summary>
    /// The array is indexed without a range check because WeaponIndex yields only positions within
    /// the three entries. An unknown attack type therefore gets the axe icon, not an empty path.
    /// </summary>
    public static string GetWeaponDamageTypeIconPath(MainBattleAttackType attackType) =>
        DamageTypeIconPath[WeaponIndex(attackType)];

    /// <summary>
    /// The two arguments fail differently: an unknown kind gives an empty path, while an unknown
    /// attack type is drawn as an axe. For Hammer with kind 2 the result is
    /// "Texture/WeaponResistanceTypeIcon/icon_hammer_light_green".
    /// </summary>
    public static string GetWeaponResistanceIconPath(MainBattleAttackType attackType,
        MainBattleWeaponResistanceIconKind kind) =>
        Word(ResistanceWords, (int)kind) is { } colour
            ? ResistanceIconFolder + "icon_" + WeaponWords[WeaponIndex(attackType)] + "_" + colour
            : string.Empty;

    public static string GetAxeResistanceIconPath(MainBattleWeaponResistanceIconKind kind) =>
        GetWeaponResistanceIconPath(MainBattleAttackType.Axe, kind);

    /// <summary>
    /// Gives names with "arrow" in them, as the shared words have no "knife".
    /// </summary>
    public static string GetKnifeResistanceIconPath(MainBattleWeaponResistanceIconKind kind) =>
        GetWeaponResistanceIconPath(MainBattleAttackType.Knife, kind);

    public static string GetHammerResistanceIconPath(MainBattleWeaponResistanceIconKind kind) =>
        GetWeaponResistanceIconPath(MainBattleAttackType.Hammer, kind);

    /// <summary>The packaged resource of that kind at the path, or null when there is none.</summary>
    public static T? Load<T>(string path) where T : class =>
        string.IsNullOrEmpty(path) ? null : Engine.Resources.Load<T>(path);

    /// <summary>
    /// The cast to uint lets one comparison reject both ends: -1 turns into 4294967295, which is
    /// not below the length. Null marks the miss, and the callers' "is { }" patterns turn it into
    /// an empty path.
    /// </summary>
    private static string? Word(string[] words, int index) =>
        (uint)index < (uint)words.Length ? words[index] : null;

    // any other attack type shows as an axe
    private static int WeaponIndex(MainBattleAttackType attackType) =>
        attackType is MainBattleAttackType.Knife or MainBattleAttackType.Hammer ? (int)attackType - 1 : 0;
}
