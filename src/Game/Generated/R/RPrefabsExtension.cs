// Generated from the game's template list: one path constant and one accessor per entry. Regenerate rather than edit
// by hand; a test keeps the names in step with the paths and every path registered.
using Zamo;

namespace Generated;

/// <summary>The game's object template paths as accessors on <see cref="R.Prefabs"/>.</summary>
public static class RPrefabsExtension
{
    /// <summary>
    /// Gives each object template path a compile-time name, so a mistyped template name fails the
    /// build instead of a lookup at run time. An entry exists twice: as a constant holding the
    /// path, and as an extension property on R.PrefabsImpl returning that constant, so reading
    /// UI_UIRoot through R.Prefabs yields "UI/UIRoot". Nothing is loaded, checked for existence or
    /// cached here; the caller receives a plain string. There is no shared state, and the accessors
    /// can be read in any order. Both halves list the entries in the same sequence, and an entry
    /// has to be added, renamed or removed in both together.
    /// </summary>
    public const string Path_Scene_MonsterNest = "Scene/MonsterNest";
    /// <summary>
    /// The constant's name is the path with each slash turned into an underscore and Path_ put in
    /// front, so "UI/UIRoot" becomes Path_UI_UIRoot; the accessor has the same name without the
    /// prefix. This entry and the one above have two path segments, while the rest have three, so
    /// code that splits a path must not count on a middle folder.
    /// </summary>
    public const string Path_UI_UIRoot = "UI/UIRoot";
    /// <summary>
    /// The trailing weapon number runs from 1 to 3 for each of axe, hammer and knife and is not
    /// zero-padded. A path put together at run time has to follow that:
    /// "Scene/HandleWeapon/HandleAxe" plus 1 matches this entry, while "HandleAxe01" or
    /// "HandleAxe4" matches nothing in the list.
    /// </summary>
    public const string Path_Scene_HandleWeapon_HandleAxe1 = "Scene/HandleWeapon/HandleAxe1";
    public const string Path_Scene_HandleWeapon_HandleAxe2 = "Scene/HandleWeapon/HandleAxe2";
    public const string Path_Scene_HandleWeapon_HandleAxe3 = "Scene/HandleWeapon/HandleAxe3";
    public const string Path_Scene_HandleWeapon_HandleHammer1 = "Scene/HandleWeapon/HandleHammer1";
    public const string Path_Scene_HandleWeapon_HandleHammer2 = "Scene/HandleWeapon/HandleHammer2";
    public const string Path_Scene_HandleWeapon_HandleHammer3 = "Scene/HandleWeapon/HandleHammer3";
    public const string Path_Scene_HandleWeapon_HandleKnife1 = "Scene/HandleWeapon/HandleKnife1";
    public const string Path_Scene_HandleWeapon_HandleKnife2 = "Scene/HandleWeapon/HandleKnife2";
    public const string Path_Scene_HandleWeapon_HandleKnife3 = "Scene/HandleWeapon/HandleKnife3";
    /// <summary>
    /// The folder and the template share a name, so the repeated segment is needed: "Scene/Hero"
    /// alone is not an entry.
    /// </summary>
    public const string Path_Scene_Hero_Hero = "Scene/Hero/Hero";
    /// <summary>
    /// Numbers in the monster folder are padded to three digits, unlike the weapon numbers above,
    /// so boss 1 is "monster_boss_001" and not "monster_boss_1". The lower-case leaf is carried
    /// into the identifier unchanged, which is why this part of the name departs from the usual C#
    /// casing.
    /// </summary>
    public const string Path_Scene_Monster_monster_boss_001 = "Scene/Monster/monster_boss_001";
    public const string Path_Scene_Monster_monster_boss_002 = "Scene/Monster/monster_boss_002";
    public const string Path_Scene_Monster_monster_boss_003 = "Scene/Monster/monster_boss_003";
    public const string Path_Scene_Monster_monster_boss_004 = "Scene/Monster/monster_boss_004";
    public const string Path_Scene_Monster_monster_boss_005 = "Scene/Monster/monster_boss_005";
    public const string Path_Scene_Monster_monster_boss_006 = "Scene/Monster/monster_boss_006";
    /// <summary>
    /// "elitesoldier" is a single word in the path. A test for the prefix "monster_soldier_"
    /// therefore leaves these entries out, whereas a search for "soldier_" anywhere in the path
    /// picks up both groups.
    /// </summary>
    public const string Path_Scene_Monster_monster_elitesoldier_001 = "Scene/Monster/monster_elitesoldier_001";
    public const string Path_Scene_Monster_monster_elitesoldier_002 = "Scene/Monster/monster_elitesoldier_002";
    public const string Path_Scene_Monster_monster_elitesoldier_003 = "Scene/Monster/monster_elitesoldier_003";
    public const string Path_Scene_Monster_monster_elitesoldier_004 = "Scene/Monster/monster_elitesoldier_004";
    public const string Path_Scene_Monster_monster_elitesoldier_005 = "Scene/Monster/monster_elitesoldier_005";
    public const string Path_Scene_Monster_monster_elitesoldier_006 = "Scene/Monster/monster_elitesoldier_006";
    /// <summary>
    /// The soldier numbers reach two significant digits, so padding has to be by width and not by a
    /// fixed "00": 7 gives "monster_soldier_007" and 10 gives "monster_soldier_010", where a fixed
    /// prefix would produce "0010". The boss and elite groups stop at 006, so a soldier number is
    /// not always valid for them.
    /// </summary>
    public const string Path_Scene_Monster_monster_soldier_001 = "Scene/Monster/monster_soldier_001";
    public const string Path_Scene_Monster_monster_soldier_002 = "Scene/Monster/monster_soldier_002";
    public const string Path_Scene_Monster_monster_soldier_003 = "Scene/Monster/monster_soldier_003";
    public const string Path_Scene_Monster_monster_soldier_004 = "Scene/Monster/monster_soldier_004";
    public const string Path_Scene_Monster_monster_soldier_005 = "Scene/Monster/monster_soldier_005";
    public const string Path_Scene_Monster_monster_soldier_006 = "Scene/Monster/monster_soldier_006";
    public const string Path_Scene_Monster_monster_soldier_007 = "Scene/Monster/monster_soldier_007";
    public const string Path_Scene_Monster_monster_soldier_008 = "Scene/Monster/monster_soldier_008";
    public const string Path_Scene_Monster_monster_soldier_009 = "Scene/Monster/monster_soldier_009";
    public const string Path_Scene_Monster_monster_soldier_010 = "Scene/Monster/monster_soldier_010";
    /// <summary>
    /// The resource trees share the Scene/Monster folder with the monsters. The folder alone
    /// therefore does not tell the two apart; only the leaf does, starting with "resource_" here
    /// and "monster_" above.
    /// </summary>
    public const string Path_Scene_Monster_resource_tree_001 = "Scene/Monster/resource_tree_001";
    public const string Path_Scene_Monster_resource_tree_002 = "Scene/Monster/resource_tree_002";
    /// <summary>
    /// The underscore in "Axe_Hit" belongs to the leaf itself. The step from path to identifier is
    /// thus one-way: turning the underscores of Scene_Particle_Axe_Hit back into slashes would give
    /// "Scene/Particle/Axe/Hit", which is not an entry. Use the constant's value whenever the path
    /// is needed. Likewise, two paths that differ only in slash against underscore would collide on
    /// one identifier and stop the build.
    /// </summary>
    public const string Path_Scene_Particle_Axe_Hit = "Scene/Particle/Axe_Hit";
    public const string Path_Scene_Particle_Axe_Release = "Scene/Particle/Axe_Release";
    /// <summary>
    /// The hammer has a Hit entry but no Release entry, while axe and knife have both. Code that
    /// builds an effect path from a weapon kind needs a separate case for a hammer release.
    /// </summary>
    public const string Path_Scene_Particle_Hammer_Hit = "Scene/Particle/Hammer_Hit";
    public const string Path_Scene_Particle_HeroRespawnRecovery = "Scene/Particle/HeroRespawnRecovery";
    public const string Path_Scene_Particle_Knife_Hit = "Scene/Particle/Knife_Hit";
    public const string Path_Scene_Particle_Knife_Release = "Scene/Particle/Knife_Release";
    /// <summary>
    /// These nine entries mirror the HandleWeapon ones by kind and number. The word changes in the
    /// folder and in the leaf alike: "Scene/HandleWeapon/HandleAxe2" corresponds to
    /// "Scene/TentacleWeapon/TentacleAxe2", so replacing it in just one of the two places gives a
    /// path that is not listed.
    /// </summary>
    public const string Path_Scene_TentacleWeapon_TentacleAxe1 = "Scene/TentacleWeapon/TentacleAxe1";
    public const string Path_Scene_TentacleWeapon_TentacleAxe2 = "Scene/TentacleWeapon/TentacleAxe2";
    public const string Path_Scene_TentacleWeapon_TentacleAxe3 = "Scene/TentacleWeapon/TentacleAxe3";
    public const string Path_Scene_TentacleWeapon_TentacleHammer1 = "Scene/TentacleWeapon/TentacleHammer1";
    public const string Path_Scene_TentacleWeapon_TentacleHammer2 = "Scene/TentacleWeapon/TentacleHammer2";
    public const string Path_Scene_TentacleWeapon_TentacleHammer3 = "Scene/TentacleWeapon/TentacleHammer3";
    public const string Path_Scene_TentacleWeapon_TentacleKnife1 = "Scene/TentacleWeapon/TentacleKnife1";
    public const string Path_Scene_TentacleWeapon_TentacleKnife2 = "Scene/TentacleWeapon/TentacleKnife2";
    public const string Path_Scene_TentacleWeapon_TentacleKnife3 = "Scene/TentacleWeapon/TentacleKnife3";
    public const string Path_UI_Bag_BagEquipmentNode = "UI/Bag/BagEquipmentNode";
    public const string Path_UI_Bag_BagView = "UI/Bag/BagView";
    public const string Path_UI_Bag_BaseSimpleAttributeNode = "UI/Bag/BaseSimpleAttributeNode";
    /// <summary>
    /// The preceding entry's path is a full prefix of this one, so the two have to be told apart by
    /// comparing whole strings; a StartsWith test for the node would accept the group as well.
    /// </summary>
    public const string Path_UI_Bag_BaseSimpleAttributeNodeGroup = "UI/Bag/BaseSimpleAttributeNodeGroup";
    public const string Path_UI_Common_BetterButton = "UI/Common/BetterButton";
    public const string Path_UI_Common_ChestRewardView = "UI/Common/ChestRewardView";
    public const string Path_UI_Common_GetRewardFlyingView = "UI/Common/GetRewardFlyingView";
    public const string Path_UI_Common_PopupTipBubbleView = "UI/Common/PopupTipBubbleView";
    public const string Path_UI_Common_ProgressBar = "UI/Common/ProgressBar";
    public const string Path_UI_Common_RedDotNode = "UI/Common/RedDotNode";
    public const string Path_UI_Common_SwitchButton = "UI/Common/SwitchButton";
    /// <summary>
    /// This is a separate template from "UI/UIRoot" near the top, which sits directly under UI; the
    /// two paths are not interchangeable.
    /// </summary>
    public const string Path_UI_Common_UILayer = "UI/Common/UILayer";
    public const string Path_UI_Equipment_BottomEquippedBar = "UI/Equipment/BottomEquippedBar";
    public const string Path_UI_Equipment_EquipmentDialog = "UI/Equipment/EquipmentDialog";
    public const string Path_UI_HeroAttribute_HeroAttributeDialog = "UI/HeroAttribute/HeroAttributeDialog";
    public const string Path_UI_MainBattle_HeroCauseDamageNode = "UI/MainBattle/HeroCauseDamageNode";
    public const string Path_UI_MainBattle_HeroHpBubble = "UI/MainBattle/HeroHpBubble";
    public const string Path_UI_MainBattle_MainBattleJoystickView = "UI/MainBattle/MainBattleJoystickView";
    public const string Path_UI_MainBattle_MainBattleMainView = "UI/MainBattle/MainBattleMainView";
    public const string Path_UI_MainBattle_MainEquipmentNode = "UI/MainBattle/MainEquipmentNode";
    public const string Path_UI_MainBattle_MiniMapNode = "UI/MainBattle/MiniMapNode";
    public const string Path_UI_MainBattle_MonsterHpBubble = "UI/MainBattle/MonsterHpBubble";
    public const string Path_UI_MainBattle_MonsterRefreshBubble = "UI/MainBattle/MonsterRefreshBubble";
    public const string Path_UI_MainBattle_MonsterRefreshTimeNode = "UI/MainBattle/MonsterRefreshTimeNode";
    public const string Path_UI_MainBattle_MonsterRewardNode = "UI/MainBattle/MonsterRewardNode";
    public const string Path_UI_MainBattle_TakeDamageNode = "UI/MainBattle/TakeDamageNode";
    public const string Path_UI_RateUs_RateDialog = "UI/RateUs/RateDialog";
    public const string Path_UI_Settings_SettingsDialog = "UI/Settings/SettingsDialog";
    /// <summary>
    /// The goods templates differ by a word in the middle, so neither path is a prefix of the
    /// other, and a search for "GoodsNode" matches both.
    /// </summary>
    public const string Path_UI_Shop_ShopAttributeGoodsNode = "UI/Shop/ShopAttributeGoodsNode";
    public const string Path_UI_Shop_ShopGoodsNode = "UI/Shop/ShopGoodsNode";
    public const string Path_UI_Shop_ShopView = "UI/Shop/ShopView";
    public const string Path_UI_Vip_VipBuffNode = "UI/Vip/VipBuffNode";
    public const string Path_UI_Vip_VipView = "UI/Vip/VipView";

    /// <summary>
    /// The receiver only gives the names a place to hang: no accessor below reads it, so the result
    /// does not depend on which instance is used. Callers outside this namespace need a using for
    /// Generated before the properties resolve. If R.PrefabsImpl itself had a member with one of
    /// these names, C# would bind to that member and pass over the extension.
    /// </summary>
    extension(R.PrefabsImpl set)
    {
        // An accessor is an ordinary property read, so it cannot stand where C# demands a
        // constant, such as a case label, an attribute argument or a default parameter value. Use
        // the matching Path_ constant there. The value is the same string either way, and reading
        // it allocates nothing.
        public string Scene_MonsterNest => Path_Scene_MonsterNest;

        public string UI_UIRoot => Path_UI_UIRoot;

        public string Scene_HandleWeapon_HandleAxe1 => Path_Scene_HandleWeapon_HandleAxe1;

        public string Scene_HandleWeapon_HandleAxe2 => Path_Scene_HandleWeapon_HandleAxe2;

        public string Scene_HandleWeapon_HandleAxe3 => Path_Scene_HandleWeapon_HandleAxe3;

        public string Scene_HandleWeapon_HandleHammer1 => Path_Scene_HandleWeapon_HandleHammer1;

        public string Scene_HandleWeapon_HandleHammer2 => Path_Scene_HandleWeapon_HandleHammer2;

        public string Scene_HandleWeapon_HandleHammer3 => Path_Scene_HandleWeapon_HandleHammer3;

        public string Scene_HandleWeapon_HandleKnife1 => Path_Scene_HandleWeapon_HandleKnife1;

        public string Scene_HandleWeapon_HandleKnife2 => Path_Scene_HandleWeapon_HandleKnife2;

        public string Scene_HandleWeapon_HandleKnife3 => Path_Scene_HandleWeapon_HandleKnife3;

        public string Scene_Hero_Hero => Path_Scene_Hero_Hero;

        // Renaming an accessor breaks its callers at compile time, but altering only the text of
        // its constant does not. Because constants are copied into the code that uses them,
        // another assembly that refers to the Path_ constant directly keeps the old text until it
        // is rebuilt, while one that goes through the accessor picks up the new text.
        public string Scene_Monster_monster_boss_001 => Path_Scene_Monster_monster_boss_001;

        public string Scene_Monster_monster_boss_002 => Path_Scene_Monster_monster_boss_002;

        public string Scene_Monster_monster_boss_003 => Path_Scene_Monster_monster_boss_003;

        public string Scene_Monster_monster_boss_004 => Path_Scene_Monster_monster_boss_004;

        public string Scene_Monster_monster_boss_005 => Path_Scene_Monster_monster_boss_005;

        public string Scene_Monster_monster_boss_006 => Path_Scene_Monster_monster_boss_006;

        public string Scene_Monster_monster_elitesoldier_001 => Path_Scene_Monster_monster_elitesoldier_001;

        public string Scene_Monster_monster_elitesoldier_002 => Path_Scene_Monster_monster_elitesoldier_002;

        public string Scene_Monster_monster_elitesoldier_003 => Path_Scene_Monster_monster_elitesoldier_003;

        public string Scene_Monster_monster_elitesoldier_004 => Path_Scene_Monster_monster_elitesoldier_004;

        public string Scene_Monster_monster_elitesoldier_005 => Path_Scene_Monster_monster_elitesoldier_005;

        public string Scene_Monster_monster_elitesoldier_006 => Path_Scene_Monster_monster_elitesoldier_006;

        public string Scene_Monster_monster_soldier_001 => Path_Scene_Monster_monster_soldier_001;

        public string Scene_Monster_monster_soldier_002 => Path_Scene_Monster_monster_soldier_002;

        public string Scene_Monster_monster_soldier_003 => Path_Scene_Monster_monster_soldier_003;

        public string Scene_Monster_monster_soldier_004 => Path_Scene_Monster_monster_soldier_004;

        public string Scene_Monster_monster_soldier_005 => Path_Scene_Monster_monster_soldier_005;

        public string Scene_Monster_monster_soldier_006 => Path_Scene_Monster_monster_soldier_006;

        public string Scene_Monster_monster_soldier_007 => Path_Scene_Monster_monster_soldier_007;

        public string Scene_Monster_monster_soldier_008 => Path_Scene_Monster_monster_soldier_008;

        public string Scene_Monster_monster_soldier_009 => Path_Scene_Monster_monster_soldier_009;

        public string Scene_Monster_monster_soldier_010 => Path_Scene_Monster_monster_soldier_010;

        // The accessor name keeps the Scene_Monster_ prefix because it follows the folder, so
        // completion on that prefix offers the trees among the monsters.
        public string Scene_Monster_resource_tree_001 => Path_Scene_Monster_resource_tree_001;

        public string Scene_Monster_resource_tree_002 => Path_Scene_Monster_resource_tree_002;

        public string Scene_Particle_Axe_Hit => Path_Scene_Particle_Axe_Hit;

        public string Scene_Particle_Axe_Release => Path_Scene_Particle_Axe_Release;

        public string Scene_Particle_Hammer_Hit => Path_Scene_Particle_Hammer_Hit;

        public string Scene_Particle_HeroRespawnRecovery => Path_Scene_Particle_HeroRespawnRecovery;

        public string Scene_Particle_Knife_Hit => Path_Scene_Particle_Knife_Hit;

        public string Scene_Particle_Knife_Release => Path_Scene_Particle_Knife_Release;

        // Each number has its own property, so a weapon number known only at run time needs a
        // switch or a composed path; the accessors take no index.
        public string Scene_TentacleWeapon_TentacleAxe1 => Path_Scene_TentacleWeapon_TentacleAxe1;

        public string Scene_TentacleWeapon_TentacleAxe2 => Path_Scene_TentacleWeapon_TentacleAxe2;

        public string Scene_TentacleWeapon_TentacleAxe3 => Path_Scene_TentacleWeapon_TentacleAxe3;

        public string Scene_TentacleWeapon_TentacleHammer1 => Path_Scene_TentacleWeapon_TentacleHammer1;

        public string Scene_TentacleWeapon_TentacleHammer2 => Path_Scene_TentacleWeapon_TentacleHammer2;

        public string Scene_TentacleWeapon_TentacleHammer3 => Path_Scene_TentacleWeapon_TentacleHammer3;

        public string Scene_TentacleWeapon_TentacleKnife1 => Path_Scene_TentacleWeapon_TentacleKnife1;

        public string Scene_TentacleWeapon_TentacleKnife2 => Path_Scene_TentacleWeapon_TentacleKnife2;

        public string Scene_TentacleWeapon_TentacleKnife3 => Path_Scene_TentacleWeapon_TentacleKnife3;

        public string UI_Bag_BagEquipmentNode => Path_UI_Bag_BagEquipmentNode;

        public string UI_Bag_BagView => Path_UI_Bag_BagView;

        public string UI_Bag_BaseSimpleAttributeNode => Path_UI_Bag_BaseSimpleAttributeNode;

        // This name begins with the whole of the previous accessor's name, and both return a
        // string, so picking the wrong one from completion still compiles.
        public string UI_Bag_BaseSimpleAttributeNodeGroup => Path_UI_Bag_BaseSimpleAttributeNodeGroup;

        public string UI_Common_BetterButton => Path_UI_Common_BetterButton;

        public string UI_Common_ChestRewardView => Path_UI_Common_ChestRewardView;

        public string UI_Common_GetRewardFlyingView => Path_UI_Common_GetRewardFlyingView;

        public string UI_Common_PopupTipBubbleView => Path_UI_Common_PopupTipBubbleView;

        public string UI_Common_ProgressBar => Path_UI_Common_ProgressBar;

        public string UI_Common_RedDotNode => Path_UI_Common_RedDotNode;

        public string UI_Common_SwitchButton => Path_UI_Common_SwitchButton;

        public string UI_Common_UILayer => Path_UI_Common_UILayer;

        public string UI_Equipment_BottomEquippedBar => Path_UI_Equipment_BottomEquippedBar;

        public string UI_Equipment_EquipmentDialog => Path_UI_Equipment_EquipmentDialog;

        public string UI_HeroAttribute_HeroAttributeDialog => Path_UI_HeroAttribute_HeroAttributeDialog;

        public string UI_MainBattle_HeroCauseDamageNode => Path_UI_MainBattle_HeroCauseDamageNode;

        public string UI_MainBattle_HeroHpBubble => Path_UI_MainBattle_HeroHpBubble;

        public string UI_MainBattle_MainBattleJoystickView => Path_UI_MainBattle_MainBattleJoystickView;

        public string UI_MainBattle_MainBattleMainView => Path_UI_MainBattle_MainBattleMainView;

        public string UI_MainBattle_MainEquipmentNode => Path_UI_MainBattle_MainEquipmentNode;

        public string UI_MainBattle_MiniMapNode => Path_UI_MainBattle_MiniMapNode;

        public string UI_MainBattle_MonsterHpBubble => Path_UI_MainBattle_MonsterHpBubble;

        public string UI_MainBattle_MonsterRefreshBubble => Path_UI_MainBattle_MonsterRefreshBubble;

        public string UI_MainBattle_MonsterRefreshTimeNode => Path_UI_MainBattle_MonsterRefreshTimeNode;

        public string UI_MainBattle_MonsterRewardNode => Path_UI_MainBattle_MonsterRewardNode;

        public string UI_MainBattle_TakeDamageNode => Path_UI_MainBattle_TakeDamageNode;

        public string UI_RateUs_RateDialog => Path_UI_RateUs_RateDialog;

        public string UI_Settings_SettingsDialog => Path_UI_Settings_SettingsDialog;

        public string UI_Shop_ShopAttributeGoodsNode => Path_UI_Shop_ShopAttributeGoodsNode;

        public string UI_Shop_ShopGoodsNode => Path_UI_Shop_ShopGoodsNode;

        public string UI_Shop_ShopView => Path_UI_Shop_ShopView;

        public string UI_Vip_VipBuffNode => Path_UI_Vip_VipBuffNode;

        // The pairing of names is by hand-visible convention only: the compiler would accept any
        // Path_ constant on the right, since all of them are strings.
        public string UI_Vip_VipView => Path_UI_Vip_VipView;
    }
}
