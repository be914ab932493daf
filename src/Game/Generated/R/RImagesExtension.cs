// Generated from the game's texture list: one path constant and one accessor per entry. Regenerate rather than edit
// by hand; a test keeps the names in step with the paths and every path registered.
using Zamo;

namespace Generated;

/// <summary>The game's texture paths as accessors on <see cref="R.Images"/>.</summary>
public static class RImagesExtension
{
    /// <summary>
    /// The name comes from the path by dropping the leading "Texture/", turning each remaining
    /// slash into an underscore and putting "Path_re_" in front, so
    /// "Texture/AttributeTypeIcon/heart_badge" gives Path_re_AttributeTypeIcon_heart_badge. The
    /// path uses forward slashes and carries no file extension. Because this is a const, the
    /// compiler copies the text into the code that uses it: another assembly that reads the
    /// constant keeps the old path until it is itself rebuilt.
    /// </summary>
    public const string Path_re_AttributeTypeIcon_heart_badge = "Texture/AttributeTypeIcon/heart_badge";
    /// <summary>
    /// Two file prefixes live side by side in this folder, "icon_" and "ic_", and they are not
    /// interchangeable: icon_arrow exists but ic_arrow does not, while ic_arrow_shield exists but
    /// icon_arrow_shield does not. Take the prefix from the entry itself instead of assuming one
    /// for the folder.
    /// </summary>
    public const string Path_re_AttributeTypeIcon_icon_arrow = "Texture/AttributeTypeIcon/icon_arrow";
    public const string Path_re_AttributeTypeIcon_icon_axe = "Texture/AttributeTypeIcon/icon_axe";
    /// <summary>
    /// This entry and ic_critical_chance below are separate textures, one spelled "crit" and the
    /// other "critical", so a search for one spelling misses part of the group.
    /// </summary>
    public const string Path_re_AttributeTypeIcon_icon_crit = "Texture/AttributeTypeIcon/icon_crit";
    public const string Path_re_AttributeTypeIcon_icon_dodged = "Texture/AttributeTypeIcon/icon_dodged";
    public const string Path_re_AttributeTypeIcon_icon_hammer = "Texture/AttributeTypeIcon/icon_hammer";
    /// <summary>
    /// The shield entries in this folder cover arrow, axe and hammer. The WeaponQualityTypeIcon
    /// folder has its own three under tag_arrow_shield, tag_axe_shield and tag_hammer_shield, so
    /// the folder part of the name is what tells the two sets apart.
    /// </summary>
    public const string Path_re_AttributeTypeIcon_ic_arrow_shield = "Texture/AttributeTypeIcon/ic_arrow_shield";
    public const string Path_re_AttributeTypeIcon_ic_axe_shield = "Texture/AttributeTypeIcon/ic_axe_shield";
    public const string Path_re_AttributeTypeIcon_ic_boot_wings = "Texture/AttributeTypeIcon/ic_boot_wings";
    public const string Path_re_AttributeTypeIcon_ic_critical_chance = "Texture/AttributeTypeIcon/ic_critical_chance";
    /// <summary>
    /// The cut, pierce and smash entries each come as a pair, one ending in damage_percent and one
    /// in defense_percent, which makes six in this folder. The two halves of a pair differ in that
    /// single middle word, which is easy to misread when picking one.
    /// </summary>
    public const string Path_re_AttributeTypeIcon_ic_cut_damage_percent = "Texture/AttributeTypeIcon/ic_cut_damage_percent";
    public const string Path_re_AttributeTypeIcon_ic_cut_defense_percent = "Texture/AttributeTypeIcon/ic_cut_defense_percent";
    public const string Path_re_AttributeTypeIcon_ic_dps = "Texture/AttributeTypeIcon/ic_dps";
    public const string Path_re_AttributeTypeIcon_ic_global_attack = "Texture/AttributeTypeIcon/ic_global_attack";
    public const string Path_re_AttributeTypeIcon_ic_global_defense = "Texture/AttributeTypeIcon/ic_global_defense";
    public const string Path_re_AttributeTypeIcon_ic_hammer_shield = "Texture/AttributeTypeIcon/ic_hammer_shield";
    public const string Path_re_AttributeTypeIcon_ic_health = "Texture/AttributeTypeIcon/ic_health";
    public const string Path_re_AttributeTypeIcon_ic_pierce_damage_percent = "Texture/AttributeTypeIcon/ic_pierce_damage_percent";
    public const string Path_re_AttributeTypeIcon_ic_pierce_defense_percent = "Texture/AttributeTypeIcon/ic_pierce_defense_percent";
    public const string Path_re_AttributeTypeIcon_ic_smash_damage_percent = "Texture/AttributeTypeIcon/ic_smash_damage_percent";
    public const string Path_re_AttributeTypeIcon_ic_smash_defense_percent = "Texture/AttributeTypeIcon/ic_smash_defense_percent";
    /// <summary>
    /// The supercrit entries have both a chance and a damage form, whereas the critical spelling
    /// has only ic_critical_chance. There is no ic_critical_damage constant to pair with
    /// ic_supercrit_damage.
    /// </summary>
    public const string Path_re_AttributeTypeIcon_ic_supercrit_chance = "Texture/AttributeTypeIcon/ic_supercrit_chance";
    public const string Path_re_AttributeTypeIcon_ic_supercrit_damage = "Texture/AttributeTypeIcon/ic_supercrit_damage";
    /// <summary>
    /// This path is the whole beginning of the next one, which only adds "_percent". Compare such
    /// paths for equality, since a starts-with test for this entry also matches the percent entry.
    /// </summary>
    public const string Path_re_AttributeTypeIcon_ic_universal_defense = "Texture/AttributeTypeIcon/ic_universal_defense";
    public const string Path_re_AttributeTypeIcon_ic_universal_defense_percent = "Texture/AttributeTypeIcon/ic_universal_defense_percent";
    public const string Path_re_Common_btn_blue = "Texture/Common/btn_blue";
    /// <summary>
    /// The ending after the colour is part of the file name, so this is a texture of its own beside
    /// btn_blue. The same holds for btn_red_reward beside btn_red, and the other button colours
    /// here have no such second form.
    /// </summary>
    public const string Path_re_Common_btn_blue_settings = "Texture/Common/btn_blue_settings";
    public const string Path_re_Common_btn_green = "Texture/Common/btn_green";
    /// <summary>
    /// The spelling is "grey" here and in chest_grey, but "Gray" in the two Vip arrow entries. The
    /// names follow the paths letter for letter, so neither spelling can be swapped for the other.
    /// </summary>
    public const string Path_re_Common_btn_grey = "Texture/Common/btn_grey";
    public const string Path_re_Common_btn_purple = "Texture/Common/btn_purple";
    public const string Path_re_Common_btn_red = "Texture/Common/btn_red";
    public const string Path_re_Common_btn_red_reward = "Texture/Common/btn_red_reward";
    public const string Path_re_Common_btn_yellow = "Texture/Common/btn_yellow";
    /// <summary>
    /// The capitals in Setting_Off and Setting_On are carried over from the path, unlike the
    /// lower-case button entries above. C# names are case-sensitive, so a lower-case setting_off
    /// does not compile.
    /// </summary>
    public const string Path_re_Common_Setting_Off = "Texture/Common/Setting_Off";
    public const string Path_re_Common_Setting_On = "Texture/Common/Setting_On";
    public const string Path_re_MiniMap_arrow_yellow = "Texture/MiniMap/arrow_yellow";
    public const string Path_re_MiniMap_icon_zoomin = "Texture/MiniMap/icon_zoomin";
    public const string Path_re_MiniMap_icon_zoomout = "Texture/MiniMap/icon_zoomout";
    public const string Path_re_MiniMap_ic_boss_orange = "Texture/MiniMap/ic_boss_orange";
    public const string Path_re_MiniMap_ic_boss_red = "Texture/MiniMap/ic_boss_red";
    public const string Path_re_MiniMap_ic_door_closed = "Texture/MiniMap/ic_door_closed";
    public const string Path_re_MiniMap_ic_door_open = "Texture/MiniMap/ic_door_open";
    public const string Path_re_MiniMap_ic_spring_water = "Texture/MiniMap/ic_spring_water";
    /// <summary>
    /// This folder names its three weapon entries axe, hammer and knife, as WeaponIcon does, while
    /// the quality and resistance icon folders use axe, arrow and hammer. A weapon word taken from
    /// here therefore does not fit those folders unchanged: they contain no knife entry.
    /// </summary>
    public const string Path_re_MiniMap_pro_axe = "Texture/MiniMap/pro_axe";
    public const string Path_re_MiniMap_pro_hammer = "Texture/MiniMap/pro_hammer";
    public const string Path_re_MiniMap_pro_knife = "Texture/MiniMap/pro_knife";
    public const string Path_re_MiniMap_tip_red = "Texture/MiniMap/tip_red";
    /// <summary>
    /// This single Gem has no number and is a different texture from the numbered Gem1 to Gem6
    /// under Shop/GoodsIcon.
    /// </summary>
    public const string Path_re_Props_Gem = "Texture/Props/Gem";
    /// <summary>
    /// The number sits in the middle of the name and runs from 1 to 5 without a gap. There is no
    /// entry for 0, so code that picks a face from a rating has to handle an empty rating before it
    /// gets here.
    /// </summary>
    public const string Path_re_Rate_face_1_star = "Texture/Rate/face_1_star";
    public const string Path_re_Rate_face_2_star = "Texture/Rate/face_2_star";
    public const string Path_re_Rate_face_3_star = "Texture/Rate/face_3_star";
    public const string Path_re_Rate_face_4_star = "Texture/Rate/face_4_star";
    public const string Path_re_Rate_face_5_star = "Texture/Rate/face_5_star";
    public const string Path_re_Vip_point_vip = "Texture/Vip/point_vip";
    /// <summary>
    /// The left-hand and right-hand names in this group differ by one letter, VipLvLArrow against
    /// VipLvRArrow, and each has a second texture with "_Gray" added. Changing a pair means
    /// touching four entries.
    /// </summary>
    public const string Path_re_Vip_VipLvLArrow = "Texture/Vip/VipLvLArrow";
    public const string Path_re_Vip_VipLvLArrow_Gray = "Texture/Vip/VipLvLArrow_Gray";
    public const string Path_re_Vip_VipLvRArrow = "Texture/Vip/VipLvRArrow";
    public const string Path_re_Vip_VipLvRArrow_Gray = "Texture/Vip/VipLvRArrow_Gray";
    /// <summary>
    /// The folder is "Vip" and the file name itself starts with "vip_", which is why the word shows
    /// up twice in the constant. Neither one is a leftover, as dropping either would break the
    /// match between name and path.
    /// </summary>
    public const string Path_re_Vip_vip_tab_blue = "Texture/Vip/vip_tab_blue";
    public const string Path_re_Vip_vip_tab_yellow = "Texture/Vip/vip_tab_yellow";
    /// <summary>
    /// Axe, Hammer and Knife each have entries 1 to 3, numbered from 1 with no underscore before
    /// the digit. An index that counts from 0 needs one added: index 0 belongs to Axe1, and index 3
    /// would lead to an Axe4 that is not listed.
    /// </summary>
    public const string Path_re_WeaponIcon_Axe1 = "Texture/WeaponIcon/Axe1";
    public const string Path_re_WeaponIcon_Axe2 = "Texture/WeaponIcon/Axe2";
    public const string Path_re_WeaponIcon_Axe3 = "Texture/WeaponIcon/Axe3";
    public const string Path_re_WeaponIcon_Hammer1 = "Texture/WeaponIcon/Hammer1";
    public const string Path_re_WeaponIcon_Hammer2 = "Texture/WeaponIcon/Hammer2";
    public const string Path_re_WeaponIcon_Hammer3 = "Texture/WeaponIcon/Hammer3";
    public const string Path_re_WeaponIcon_Knife1 = "Texture/WeaponIcon/Knife1";
    public const string Path_re_WeaponIcon_Knife2 = "Texture/WeaponIcon/Knife2";
    public const string Path_re_WeaponIcon_Knife3 = "Texture/WeaponIcon/Knife3";
    public const string Path_re_WeaponQualityBg_card_bg_blue = "Texture/WeaponQualityBg/card_bg_blue";
    /// <summary>
    /// Two backgrounds have a gradient name made of two colours. Cutting a name at its last
    /// underscore is no way to get the colour: this one would yield "purple" and be confused with
    /// card_bg_purple.
    /// </summary>
    public const string Path_re_WeaponQualityBg_card_bg_gradient_blue_purple = "Texture/WeaponQualityBg/card_bg_gradient_blue_purple";
    public const string Path_re_WeaponQualityBg_card_bg_gradient_orange_pink = "Texture/WeaponQualityBg/card_bg_gradient_orange_pink";
    public const string Path_re_WeaponQualityBg_card_bg_green = "Texture/WeaponQualityBg/card_bg_green";
    public const string Path_re_WeaponQualityBg_card_bg_purple = "Texture/WeaponQualityBg/card_bg_purple";
    /// <summary>
    /// The background colours do not line up one for one with the tag colours in
    /// WeaponQualityTypeIcon. Green, blue, purple and yellow occur in both, but "slate" and the
    /// gradients occur only here, and "light" only among the tags, so one colour word cannot be
    /// used to build both paths.
    /// </summary>
    public const string Path_re_WeaponQualityBg_card_bg_slate = "Texture/WeaponQualityBg/card_bg_slate";
    public const string Path_re_WeaponQualityBg_card_bg_yellow = "Texture/WeaponQualityBg/card_bg_yellow";
    /// <summary>
    /// The tags form a full grid of eighteen: axe, arrow and hammer, each with light, green, blue,
    /// purple, yellow and shield in that order. A new ending has to be added for the three weapon
    /// words to keep the grid whole, and "shield" takes the place of a colour here.
    /// </summary>
    public const string Path_re_WeaponQualityTypeIcon_tag_axe_light = "Texture/WeaponQualityTypeIcon/tag_axe_light";
    public const string Path_re_WeaponQualityTypeIcon_tag_axe_green = "Texture/WeaponQualityTypeIcon/tag_axe_green";
    public const string Path_re_WeaponQualityTypeIcon_tag_axe_blue = "Texture/WeaponQualityTypeIcon/tag_axe_blue";
    public const string Path_re_WeaponQualityTypeIcon_tag_axe_purple = "Texture/WeaponQualityTypeIcon/tag_axe_purple";
    public const string Path_re_WeaponQualityTypeIcon_tag_axe_yellow = "Texture/WeaponQualityTypeIcon/tag_axe_yellow";
    public const string Path_re_WeaponQualityTypeIcon_tag_axe_shield = "Texture/WeaponQualityTypeIcon/tag_axe_shield";
    public const string Path_re_WeaponQualityTypeIcon_tag_arrow_light = "Texture/WeaponQualityTypeIcon/tag_arrow_light";
    public const string Path_re_WeaponQualityTypeIcon_tag_arrow_green = "Texture/WeaponQualityTypeIcon/tag_arrow_green";
    public const string Path_re_WeaponQualityTypeIcon_tag_arrow_blue = "Texture/WeaponQualityTypeIcon/tag_arrow_blue";
    public const string Path_re_WeaponQualityTypeIcon_tag_arrow_purple = "Texture/WeaponQualityTypeIcon/tag_arrow_purple";
    public const string Path_re_WeaponQualityTypeIcon_tag_arrow_yellow = "Texture/WeaponQualityTypeIcon/tag_arrow_yellow";
    public const string Path_re_WeaponQualityTypeIcon_tag_arrow_shield = "Texture/WeaponQualityTypeIcon/tag_arrow_shield";
    public const string Path_re_WeaponQualityTypeIcon_tag_hammer_light = "Texture/WeaponQualityTypeIcon/tag_hammer_light";
    public const string Path_re_WeaponQualityTypeIcon_tag_hammer_green = "Texture/WeaponQualityTypeIcon/tag_hammer_green";
    public const string Path_re_WeaponQualityTypeIcon_tag_hammer_blue = "Texture/WeaponQualityTypeIcon/tag_hammer_blue";
    public const string Path_re_WeaponQualityTypeIcon_tag_hammer_purple = "Texture/WeaponQualityTypeIcon/tag_hammer_purple";
    public const string Path_re_WeaponQualityTypeIcon_tag_hammer_yellow = "Texture/WeaponQualityTypeIcon/tag_hammer_yellow";
    public const string Path_re_WeaponQualityTypeIcon_tag_hammer_shield = "Texture/WeaponQualityTypeIcon/tag_hammer_shield";
    /// <summary>
    /// This folder is a second full grid, fifteen entries from axe, arrow and hammer with white,
    /// green, light_green, red and orange. Its colour words differ from those of the quality tags,
    /// and only green is shared.
    /// </summary>
    public const string Path_re_WeaponResistanceTypeIcon_icon_axe_white = "Texture/WeaponResistanceTypeIcon/icon_axe_white";
    public const string Path_re_WeaponResistanceTypeIcon_icon_axe_green = "Texture/WeaponResistanceTypeIcon/icon_axe_green";
    /// <summary>
    /// Here the colour is two words, so the last underscore does not mark where it starts.
    /// Splitting icon_axe_light_green there gives "green", the same result as for icon_axe_green.
    /// </summary>
    public const string Path_re_WeaponResistanceTypeIcon_icon_axe_light_green = "Texture/WeaponResistanceTypeIcon/icon_axe_light_green";
    public const string Path_re_WeaponResistanceTypeIcon_icon_axe_red = "Texture/WeaponResistanceTypeIcon/icon_axe_red";
    public const string Path_re_WeaponResistanceTypeIcon_icon_axe_orange = "Texture/WeaponResistanceTypeIcon/icon_axe_orange";
    public const string Path_re_WeaponResistanceTypeIcon_icon_arrow_white = "Texture/WeaponResistanceTypeIcon/icon_arrow_white";
    public const string Path_re_WeaponResistanceTypeIcon_icon_arrow_green = "Texture/WeaponResistanceTypeIcon/icon_arrow_green";
    public const string Path_re_WeaponResistanceTypeIcon_icon_arrow_light_green = "Texture/WeaponResistanceTypeIcon/icon_arrow_light_green";
    public const string Path_re_WeaponResistanceTypeIcon_icon_arrow_red = "Texture/WeaponResistanceTypeIcon/icon_arrow_red";
    public const string Path_re_WeaponResistanceTypeIcon_icon_arrow_orange = "Texture/WeaponResistanceTypeIcon/icon_arrow_orange";
    public const string Path_re_WeaponResistanceTypeIcon_icon_hammer_white = "Texture/WeaponResistanceTypeIcon/icon_hammer_white";
    public const string Path_re_WeaponResistanceTypeIcon_icon_hammer_green = "Texture/WeaponResistanceTypeIcon/icon_hammer_green";
    public const string Path_re_WeaponResistanceTypeIcon_icon_hammer_light_green = "Texture/WeaponResistanceTypeIcon/icon_hammer_light_green";
    public const string Path_re_WeaponResistanceTypeIcon_icon_hammer_red = "Texture/WeaponResistanceTypeIcon/icon_hammer_red";
    public const string Path_re_WeaponResistanceTypeIcon_icon_hammer_orange = "Texture/WeaponResistanceTypeIcon/icon_hammer_orange";
    /// <summary>
    /// The Shop entries sit one folder deeper than the others, and both slashes become underscores:
    /// "Shop/ChestRewardType/chest_blue" turns into Shop_ChestRewardType_chest_blue. A name alone
    /// does not show which underscores were slashes, so the path should be read from the constant
    /// and not rebuilt from the name.
    /// </summary>
    public const string Path_re_Shop_ChestRewardType_chest_blue = "Texture/Shop/ChestRewardType/chest_blue";
    public const string Path_re_Shop_ChestRewardType_chest_green = "Texture/Shop/ChestRewardType/chest_green";
    public const string Path_re_Shop_ChestRewardType_chest_grey = "Texture/Shop/ChestRewardType/chest_grey";
    public const string Path_re_Shop_ChestRewardType_chest_purple = "Texture/Shop/ChestRewardType/chest_purple";
    public const string Path_re_Shop_ChestRewardType_chest_yellow = "Texture/Shop/ChestRewardType/chest_yellow";
    public const string Path_re_Shop_GoodsBg_shop_blue = "Texture/Shop/GoodsBg/shop_blue";
    public const string Path_re_Shop_GoodsBg_shop_brown = "Texture/Shop/GoodsBg/shop_brown";
    public const string Path_re_Shop_GoodsBg_shop_purple = "Texture/Shop/GoodsBg/shop_purple";
    /// <summary>
    /// The chest number runs from 1 to 3, and the part after the underscore is either 1 or 5, with
    /// nothing between. That last underscore belongs to the file name, so the path ends in
    /// "GoodsIcon/Chest1_1" and not in a folder named Chest1.
    /// </summary>
    public const string Path_re_Shop_GoodsIcon_Chest1_1 = "Texture/Shop/GoodsIcon/Chest1_1";
    public const string Path_re_Shop_GoodsIcon_Chest1_5 = "Texture/Shop/GoodsIcon/Chest1_5";
    public const string Path_re_Shop_GoodsIcon_Chest2_1 = "Texture/Shop/GoodsIcon/Chest2_1";
    public const string Path_re_Shop_GoodsIcon_Chest2_5 = "Texture/Shop/GoodsIcon/Chest2_5";
    public const string Path_re_Shop_GoodsIcon_Chest3_1 = "Texture/Shop/GoodsIcon/Chest3_1";
    public const string Path_re_Shop_GoodsIcon_Chest3_5 = "Texture/Shop/GoodsIcon/Chest3_5";
    public const string Path_re_Shop_GoodsIcon_Gem1 = "Texture/Shop/GoodsIcon/Gem1";
    public const string Path_re_Shop_GoodsIcon_Gem2 = "Texture/Shop/GoodsIcon/Gem2";
    public const string Path_re_Shop_GoodsIcon_Gem3 = "Texture/Shop/GoodsIcon/Gem3";
    public const string Path_re_Shop_GoodsIcon_Gem4 = "Texture/Shop/GoodsIcon/Gem4";
    public const string Path_re_Shop_GoodsIcon_Gem5 = "Texture/Shop/GoodsIcon/Gem5";
    /// <summary>
    /// The numbered gems end at 6, so a seventh shop gem needs its own constant and a matching
    /// accessor in the block below.
    /// </summary>
    public const string Path_re_Shop_GoodsIcon_Gem6 = "Texture/Shop/GoodsIcon/Gem6";

    /// <summary>
    /// The properties in this block are called on an R.ImagesImpl value as if that type declared
    /// them, provided the Generated namespace is in scope. Their bodies never read the receiver, so
    /// the result does not depend on which instance is used. If R.ImagesImpl declared a property
    /// with the same name itself, the compiler would pick that one and the accessor here would be
    /// passed over without an error.
    /// </summary>
    extension(R.ImagesImpl set)
    {
        // The accessor returns the path text and nothing more: it loads no texture and does not
        // check that one exists. Its name is the constant's name without "Path_", and "re_" stays.
        // As a property it cannot stand where C# demands a constant, such as a case label or an
        // attribute argument; the Path_ constant serves there.
        public string re_AttributeTypeIcon_heart_badge => Path_re_AttributeTypeIcon_heart_badge;

        public string re_AttributeTypeIcon_icon_arrow => Path_re_AttributeTypeIcon_icon_arrow;

        public string re_AttributeTypeIcon_icon_axe => Path_re_AttributeTypeIcon_icon_axe;

        public string re_AttributeTypeIcon_icon_crit => Path_re_AttributeTypeIcon_icon_crit;

        public string re_AttributeTypeIcon_icon_dodged => Path_re_AttributeTypeIcon_icon_dodged;

        public string re_AttributeTypeIcon_icon_hammer => Path_re_AttributeTypeIcon_icon_hammer;

        public string re_AttributeTypeIcon_ic_arrow_shield => Path_re_AttributeTypeIcon_ic_arrow_shield;

        public string re_AttributeTypeIcon_ic_axe_shield => Path_re_AttributeTypeIcon_ic_axe_shield;

        public string re_AttributeTypeIcon_ic_boot_wings => Path_re_AttributeTypeIcon_ic_boot_wings;

        public string re_AttributeTypeIcon_ic_critical_chance => Path_re_AttributeTypeIcon_ic_critical_chance;

        public string re_AttributeTypeIcon_ic_cut_damage_percent => Path_re_AttributeTypeIcon_ic_cut_damage_percent;

        public string re_AttributeTypeIcon_ic_cut_defense_percent => Path_re_AttributeTypeIcon_ic_cut_defense_percent;

        public string re_AttributeTypeIcon_ic_dps => Path_re_AttributeTypeIcon_ic_dps;

        public string re_AttributeTypeIcon_ic_global_attack => Path_re_AttributeTypeIcon_ic_global_attack;

        public string re_AttributeTypeIcon_ic_global_defense => Path_re_AttributeTypeIcon_ic_global_defense;

        public string re_AttributeTypeIcon_ic_hammer_shield => Path_re_AttributeTypeIcon_ic_hammer_shield;

        public string re_AttributeTypeIcon_ic_health => Path_re_AttributeTypeIcon_ic_health;

        public string re_AttributeTypeIcon_ic_pierce_damage_percent => Path_re_AttributeTypeIcon_ic_pierce_damage_percent;

        public string re_AttributeTypeIcon_ic_pierce_defense_percent => Path_re_AttributeTypeIcon_ic_pierce_defense_percent;

        public string re_AttributeTypeIcon_ic_smash_damage_percent => Path_re_AttributeTypeIcon_ic_smash_damage_percent;

        public string re_AttributeTypeIcon_ic_smash_defense_percent => Path_re_AttributeTypeIcon_ic_smash_defense_percent;

        public string re_AttributeTypeIcon_ic_supercrit_chance => Path_re_AttributeTypeIcon_ic_supercrit_chance;

        public string re_AttributeTypeIcon_ic_supercrit_damage => Path_re_AttributeTypeIcon_ic_supercrit_damage;

        public string re_AttributeTypeIcon_ic_universal_defense => Path_re_AttributeTypeIcon_ic_universal_defense;

        public string re_AttributeTypeIcon_ic_universal_defense_percent => Path_re_AttributeTypeIcon_ic_universal_defense_percent;

        public string re_Common_btn_blue => Path_re_Common_btn_blue;

        // Since the accessors hand back the constants instead of repeating the text, a path is
        // written once in this class. A mix-up between neighbours such as btn_blue and
        // btn_blue_settings would still compile, because both are plain strings, and would only
        // show as the wrong picture.
        public string re_Common_btn_blue_settings => Path_re_Common_btn_blue_settings;

        public string re_Common_btn_green => Path_re_Common_btn_green;

        public string re_Common_btn_grey => Path_re_Common_btn_grey;

        public string re_Common_btn_purple => Path_re_Common_btn_purple;

        public string re_Common_btn_red => Path_re_Common_btn_red;

        public string re_Common_btn_red_reward => Path_re_Common_btn_red_reward;

        public string re_Common_btn_yellow => Path_re_Common_btn_yellow;

        public string re_Common_Setting_Off => Path_re_Common_Setting_Off;

        public string re_Common_Setting_On => Path_re_Common_Setting_On;

        public string re_MiniMap_arrow_yellow => Path_re_MiniMap_arrow_yellow;

        public string re_MiniMap_icon_zoomin => Path_re_MiniMap_icon_zoomin;

        public string re_MiniMap_icon_zoomout => Path_re_MiniMap_icon_zoomout;

        public string re_MiniMap_ic_boss_orange => Path_re_MiniMap_ic_boss_orange;

        public string re_MiniMap_ic_boss_red => Path_re_MiniMap_ic_boss_red;

        public string re_MiniMap_ic_door_closed => Path_re_MiniMap_ic_door_closed;

        public string re_MiniMap_ic_door_open => Path_re_MiniMap_ic_door_open;

        public string re_MiniMap_ic_spring_water => Path_re_MiniMap_ic_spring_water;

        public string re_MiniMap_pro_axe => Path_re_MiniMap_pro_axe;

        public string re_MiniMap_pro_hammer => Path_re_MiniMap_pro_hammer;

        public string re_MiniMap_pro_knife => Path_re_MiniMap_pro_knife;

        public string re_MiniMap_tip_red => Path_re_MiniMap_tip_red;

        public string re_Props_Gem => Path_re_Props_Gem;

        public string re_Rate_face_1_star => Path_re_Rate_face_1_star;

        public string re_Rate_face_2_star => Path_re_Rate_face_2_star;

        public string re_Rate_face_3_star => Path_re_Rate_face_3_star;

        public string re_Rate_face_4_star => Path_re_Rate_face_4_star;

        public string re_Rate_face_5_star => Path_re_Rate_face_5_star;

        public string re_Vip_point_vip => Path_re_Vip_point_vip;

        // Accessors follow the same order as the constants, which makes a missing or crossed entry
        // easier to spot by eye. The order has no effect on the values returned.
        public string re_Vip_VipLvLArrow => Path_re_Vip_VipLvLArrow;

        public string re_Vip_VipLvLArrow_Gray => Path_re_Vip_VipLvLArrow_Gray;

        public string re_Vip_VipLvRArrow => Path_re_Vip_VipLvRArrow;

        public string re_Vip_VipLvRArrow_Gray => Path_re_Vip_VipLvRArrow_Gray;

        public string re_Vip_vip_tab_blue => Path_re_Vip_vip_tab_blue;

        public string re_Vip_vip_tab_yellow => Path_re_Vip_vip_tab_yellow;

        public string re_WeaponIcon_Axe1 => Path_re_WeaponIcon_Axe1;

        public string re_WeaponIcon_Axe2 => Path_re_WeaponIcon_Axe2;

        public string re_WeaponIcon_Axe3 => Path_re_WeaponIcon_Axe3;

        public string re_WeaponIcon_Hammer1 => Path_re_WeaponIcon_Hammer1;

        public string re_WeaponIcon_Hammer2 => Path_re_WeaponIcon_Hammer2;

        public string re_WeaponIcon_Hammer3 => Path_re_WeaponIcon_Hammer3;

        public string re_WeaponIcon_Knife1 => Path_re_WeaponIcon_Knife1;

        public string re_WeaponIcon_Knife2 => Path_re_WeaponIcon_Knife2;

        public string re_WeaponIcon_Knife3 => Path_re_WeaponIcon_Knife3;

        public string re_WeaponQualityBg_card_bg_blue => Path_re_WeaponQualityBg_card_bg_blue;

        public string re_WeaponQualityBg_card_bg_gradient_blue_purple => Path_re_WeaponQualityBg_card_bg_gradient_blue_purple;

        public string re_WeaponQualityBg_card_bg_gradient_orange_pink => Path_re_WeaponQualityBg_card_bg_gradient_orange_pink;

        public string re_WeaponQualityBg_card_bg_green => Path_re_WeaponQualityBg_card_bg_green;

        public string re_WeaponQualityBg_card_bg_purple => Path_re_WeaponQualityBg_card_bg_purple;

        public string re_WeaponQualityBg_card_bg_slate => Path_re_WeaponQualityBg_card_bg_slate;

        public string re_WeaponQualityBg_card_bg_yellow => Path_re_WeaponQualityBg_card_bg_yellow;

        public string re_WeaponQualityTypeIcon_tag_axe_light => Path_re_WeaponQualityTypeIcon_tag_axe_light;

        public string re_WeaponQualityTypeIcon_tag_axe_green => Path_re_WeaponQualityTypeIcon_tag_axe_green;

        public string re_WeaponQualityTypeIcon_tag_axe_blue => Path_re_WeaponQualityTypeIcon_tag_axe_blue;

        public string re_WeaponQualityTypeIcon_tag_axe_purple => Path_re_WeaponQualityTypeIcon_tag_axe_purple;

        public string re_WeaponQualityTypeIcon_tag_axe_yellow => Path_re_WeaponQualityTypeIcon_tag_axe_yellow;

        public string re_WeaponQualityTypeIcon_tag_axe_shield => Path_re_WeaponQualityTypeIcon_tag_axe_shield;

        public string re_WeaponQualityTypeIcon_tag_arrow_light => Path_re_WeaponQualityTypeIcon_tag_arrow_light;

        public string re_WeaponQualityTypeIcon_tag_arrow_green => Path_re_WeaponQualityTypeIcon_tag_arrow_green;

        public string re_WeaponQualityTypeIcon_tag_arrow_blue => Path_re_WeaponQualityTypeIcon_tag_arrow_blue;

        public string re_WeaponQualityTypeIcon_tag_arrow_purple => Path_re_WeaponQualityTypeIcon_tag_arrow_purple;

        public string re_WeaponQualityTypeIcon_tag_arrow_yellow => Path_re_WeaponQualityTypeIcon_tag_arrow_yellow;

        public string re_WeaponQualityTypeIcon_tag_arrow_shield => Path_re_WeaponQualityTypeIcon_tag_arrow_shield;

        public string re_WeaponQualityTypeIcon_tag_hammer_light => Path_re_WeaponQualityTypeIcon_tag_hammer_light;

        public string re_WeaponQualityTypeIcon_tag_hammer_green => Path_re_WeaponQualityTypeIcon_tag_hammer_green;

        public string re_WeaponQualityTypeIcon_tag_hammer_blue => Path_re_WeaponQualityTypeIcon_tag_hammer_blue;

        public string re_WeaponQualityTypeIcon_tag_hammer_purple => Path_re_WeaponQualityTypeIcon_tag_hammer_purple;

        public string re_WeaponQualityTypeIcon_tag_hammer_yellow => Path_re_WeaponQualityTypeIcon_tag_hammer_yellow;

        public string re_WeaponQualityTypeIcon_tag_hammer_shield => Path_re_WeaponQualityTypeIcon_tag_hammer_shield;

        // For code in another assembly, going through an accessor has a different update rule from
        // using the constant: the path text is compiled into this getter, so replacing this
        // assembly is enough to change what the caller receives.
        public string re_WeaponResistanceTypeIcon_icon_axe_white => Path_re_WeaponResistanceTypeIcon_icon_axe_white;

        public string re_WeaponResistanceTypeIcon_icon_axe_green => Path_re_WeaponResistanceTypeIcon_icon_axe_green;

        public string re_WeaponResistanceTypeIcon_icon_axe_light_green => Path_re_WeaponResistanceTypeIcon_icon_axe_light_green;

        public string re_WeaponResistanceTypeIcon_icon_axe_red => Path_re_WeaponResistanceTypeIcon_icon_axe_red;

        public string re_WeaponResistanceTypeIcon_icon_axe_orange => Path_re_WeaponResistanceTypeIcon_icon_axe_orange;

        public string re_WeaponResistanceTypeIcon_icon_arrow_white => Path_re_WeaponResistanceTypeIcon_icon_arrow_white;

        public string re_WeaponResistanceTypeIcon_icon_arrow_green => Path_re_WeaponResistanceTypeIcon_icon_arrow_green;

        public string re_WeaponResistanceTypeIcon_icon_arrow_light_green => Path_re_WeaponResistanceTypeIcon_icon_arrow_light_green;

        public string re_WeaponResistanceTypeIcon_icon_arrow_red => Path_re_WeaponResistanceTypeIcon_icon_arrow_red;

        public string re_WeaponResistanceTypeIcon_icon_arrow_orange => Path_re_WeaponResistanceTypeIcon_icon_arrow_orange;

        public string re_WeaponResistanceTypeIcon_icon_hammer_white => Path_re_WeaponResistanceTypeIcon_icon_hammer_white;

        public string re_WeaponResistanceTypeIcon_icon_hammer_green => Path_re_WeaponResistanceTypeIcon_icon_hammer_green;

        public string re_WeaponResistanceTypeIcon_icon_hammer_light_green => Path_re_WeaponResistanceTypeIcon_icon_hammer_light_green;

        public string re_WeaponResistanceTypeIcon_icon_hammer_red => Path_re_WeaponResistanceTypeIcon_icon_hammer_red;

        public string re_WeaponResistanceTypeIcon_icon_hammer_orange => Path_re_WeaponResistanceTypeIcon_icon_hammer_orange;

        public string re_Shop_ChestRewardType_chest_blue => Path_re_Shop_ChestRewardType_chest_blue;

        public string re_Shop_ChestRewardType_chest_green => Path_re_Shop_ChestRewardType_chest_green;

        public string re_Shop_ChestRewardType_chest_grey => Path_re_Shop_ChestRewardType_chest_grey;

        public string re_Shop_ChestRewardType_chest_purple => Path_re_Shop_ChestRewardType_chest_purple;

        public string re_Shop_ChestRewardType_chest_yellow => Path_re_Shop_ChestRewardType_chest_yellow;

        public string re_Shop_GoodsBg_shop_blue => Path_re_Shop_GoodsBg_shop_blue;

        public string re_Shop_GoodsBg_shop_brown => Path_re_Shop_GoodsBg_shop_brown;

        public string re_Shop_GoodsBg_shop_purple => Path_re_Shop_GoodsBg_shop_purple;

        // The trace for this entry is short: re_Shop_GoodsIcon_Chest1_1 returns
        // Path_re_Shop_GoodsIcon_Chest1_1, which is "Texture/Shop/GoodsIcon/Chest1_1". The
        // "Texture/" root is present in the result, so a caller must not add it again.
        public string re_Shop_GoodsIcon_Chest1_1 => Path_re_Shop_GoodsIcon_Chest1_1;

        public string re_Shop_GoodsIcon_Chest1_5 => Path_re_Shop_GoodsIcon_Chest1_5;

        public string re_Shop_GoodsIcon_Chest2_1 => Path_re_Shop_GoodsIcon_Chest2_1;

        public string re_Shop_GoodsIcon_Chest2_5 => Path_re_Shop_GoodsIcon_Chest2_5;

        public string re_Shop_GoodsIcon_Chest3_1 => Path_re_Shop_GoodsIcon_Chest3_1;

        public string re_Shop_GoodsIcon_Chest3_5 => Path_re_Shop_GoodsIcon_Chest3_5;

        public string re_Shop_GoodsIcon_Gem1 => Path_re_Shop_GoodsIcon_Gem1;

        public string re_Shop_GoodsIcon_Gem2 => Path_re_Shop_GoodsIcon_Gem2;

        public string re_Shop_GoodsIcon_Gem3 => Path_re_Shop_GoodsIcon_Gem3;

        public string re_Shop_GoodsIcon_Gem4 => Path_re_Shop_GoodsIcon_Gem4;

        public string re_Shop_GoodsIcon_Gem5 => Path_re_Shop_GoodsIcon_Gem5;

        public string re_Shop_GoodsIcon_Gem6 => Path_re_Shop_GoodsIcon_Gem6;
    }
}
