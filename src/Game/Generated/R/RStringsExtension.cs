// Generated from the game's string table (Resources/Strings/en/strings.xml): one key constant and one accessor
// per entry. Regenerate rather than edit by hand; a test keeps the two in step.
using System.Globalization;
using Zamo;
using ZamoL10n;

namespace Generated;

/// <summary>The game's string keys as accessors on <see cref="R.Strings"/>.</summary>
public static class RStringsExtension
{
    /// <summary>
    /// Turns string-table keys into members whose text is fetched at the moment of reading. An
    /// entry has a constant with its key and an accessor that passes the key to L10n.GetStr, always
    /// with true as the second argument. Plain texts are properties and are returned as they come;
    /// texts with values to fill in are methods, which send the fetched text and their arguments
    /// through the private Format helper at the end. Format falls back to the unfilled text when
    /// the text cannot be formatted. Nothing is cached in this class, so a caller that stores a
    /// result keeps that text until it reads the accessor again.
    /// </summary>
    public const string Key_ad_not_ready = "ad_not_ready";
    public const string Key_ad_show_failed = "ad_show_failed";
    public const string Key_ad_switched_off = "ad_switched_off";
    /// <summary>
    /// Here the constant's name is Key_ plus the key exactly as written, including its case and
    /// underscores, so no conversion is needed in either direction. The table mixes snake_case and
    /// PascalCase keys, and changing the case to tidy a name would ask for a different key.
    /// </summary>
    public const string Key_Locked_AllCaps = "Locked_AllCaps";
    public const string Key_Equip_AllCaps = "Equip_AllCaps";
    public const string Key_Unequip_AllCaps = "Unequip_AllCaps";
    public const string Key_Damage = "Damage";
    public const string Key_AttackCd_AllCaps = "AttackCd_AllCaps";
    public const string Key_Stats = "Stats";
    /// <summary>
    /// The capitalised wording is an entry of its own beside "Stats". No code here changes case, so
    /// a change to one text in the table does not reach the other, and both need translating.
    /// </summary>
    public const string Key_Stats_AllCaps = "Stats_AllCaps";
    public const string Key_Inventory_AllCaps = "Inventory_AllCaps";
    public const string Key_Equipped = "Equipped";
    public const string Key_PinEquipmentDesc = "PinEquipmentDesc";
    public const string Key_EquipTip = "EquipTip";
    public const string Key_HeroAttributeDps = "HeroAttributeDps";
    public const string Key_HeroAttributeMovementSpeed = "HeroAttributeMovementSpeed";
    public const string Key_HeroAttributeHealth = "HeroAttributeHealth";
    public const string Key_HeroAttributeHealthRegen = "HeroAttributeHealthRegen";
    /// <summary>
    /// Pierce, cut and smash each have a flat entry followed by a Percent entry, first for damage
    /// and then for defense. The Percent key is the flat key with "Percent" added at the end, so a
    /// StartsWith test for the flat key also matches its partner.
    /// </summary>
    public const string Key_HeroAttributePierceDamage = "HeroAttributePierceDamage";
    public const string Key_HeroAttributePierceDamagePercent = "HeroAttributePierceDamagePercent";
    public const string Key_HeroAttributeCutDamage = "HeroAttributeCutDamage";
    public const string Key_HeroAttributeCutDamagePercent = "HeroAttributeCutDamagePercent";
    public const string Key_HeroAttributeSmashDamage = "HeroAttributeSmashDamage";
    public const string Key_HeroAttributeSmashDamagePercent = "HeroAttributeSmashDamagePercent";
    public const string Key_HeroAttributePierceDefense = "HeroAttributePierceDefense";
    public const string Key_HeroAttributePierceDefensePercent = "HeroAttributePierceDefensePercent";
    public const string Key_HeroAttributeCutDefense = "HeroAttributeCutDefense";
    public const string Key_HeroAttributeCutDefensePercent = "HeroAttributeCutDefensePercent";
    public const string Key_HeroAttributeSmashDefense = "HeroAttributeSmashDefense";
    public const string Key_HeroAttributeSmashDefensePercent = "HeroAttributeSmashDefensePercent";
    public const string Key_HeroAttributeEvasion = "HeroAttributeEvasion";
    public const string Key_HeroAttributeCriticalStrikeChance = "HeroAttributeCriticalStrikeChance";
    public const string Key_HeroAttributeCriticalStrikeDamage = "HeroAttributeCriticalStrikeDamage";
    public const string Key_HeroAttributeUniversalDefense = "HeroAttributeUniversalDefense";
    public const string Key_HeroAttributeUniversalDefensePercent = "HeroAttributeUniversalDefensePercent";
    /// <summary>
    /// The supercrit entries are separate from the CriticalStrike ones above and use a shortened
    /// word, so one pair of keys cannot be derived from the other by adding "Super" in front.
    /// </summary>
    public const string Key_HeroAttributeSupercritChance = "HeroAttributeSupercritChance";
    public const string Key_HeroAttributeSupercritDamage = "HeroAttributeSupercritDamage";
    public const string Key_HeroAttributeGlobalAttack = "HeroAttributeGlobalAttack";
    public const string Key_HeroAttributeGlobalDefense = "HeroAttributeGlobalDefense";
    public const string Key_DoubleReward = "DoubleReward";
    public const string Key_IslandEnemyWeapon = "IslandEnemyWeapon";
    public const string Key_IslandWeaknessWeapon = "IslandWeaknessWeapon";
    public const string Key_LevelUpTitle = "LevelUpTitle";
    public const string Key_NewWeaponTitle = "NewWeaponTitle";
    public const string Key_EquipmentEvolveProgress = "EquipmentEvolveProgress";
    /// <summary>
    /// The order here is cutting, piercing, smashing, whereas the attribute keys above run pierce,
    /// cut, smash. Code that matches the two sets by position would swap the first two; match them
    /// by name.
    /// </summary>
    public const string Key_Cutting_AllCaps = "Cutting_AllCaps";
    public const string Key_Piercing_AllCaps = "Piercing_AllCaps";
    public const string Key_Smashing_AllCaps = "Smashing_AllCaps";
    /// <summary>
    /// Weapon name keys are made of kind and then colour, with the kinds in the order axe, knife,
    /// hammer within each colour. A key composed at run time has to keep that sequence:
    /// "weapon_axe_white" is an entry, "weapon_white_axe" is not.
    /// </summary>
    public const string Key_weapon_axe_white = "weapon_axe_white";
    public const string Key_weapon_knife_white = "weapon_knife_white";
    public const string Key_weapon_hammer_white = "weapon_hammer_white";
    public const string Key_weapon_axe_green = "weapon_axe_green";
    public const string Key_weapon_knife_green = "weapon_knife_green";
    public const string Key_weapon_hammer_green = "weapon_hammer_green";
    public const string Key_weapon_axe_blue = "weapon_axe_blue";
    public const string Key_weapon_knife_blue = "weapon_knife_blue";
    public const string Key_weapon_hammer_blue = "weapon_hammer_blue";
    public const string Key_weapon_axe_purple = "weapon_axe_purple";
    public const string Key_weapon_knife_purple = "weapon_knife_purple";
    public const string Key_weapon_hammer_purple = "weapon_hammer_purple";
    public const string Key_weapon_axe_yellow = "weapon_axe_yellow";
    public const string Key_weapon_knife_yellow = "weapon_knife_yellow";
    public const string Key_weapon_hammer_yellow = "weapon_hammer_yellow";
    public const string Key_weapon_quality_white = "weapon_quality_white";
    public const string Key_weapon_quality_green = "weapon_quality_green";
    public const string Key_weapon_quality_blue = "weapon_quality_blue";
    public const string Key_weapon_quality_purple = "weapon_quality_purple";
    public const string Key_weapon_quality_yellow = "weapon_quality_yellow";
    /// <summary>
    /// Orange exists only as a quality. The weapon names above stop at yellow, so composing a name
    /// key for an orange weapon, such as "weapon_axe_orange", asks for a key that has no entry
    /// here.
    /// </summary>
    public const string Key_weapon_quality_orange = "weapon_quality_orange";
    public const string Key_weapon_prev_attack = "weapon_prev_attack";
    public const string Key_tip_evolve = "tip_evolve";
    public const string Key_weapon_special_ability_title = "weapon_special_ability_title";
    public const string Key_island1_name = "island1_name";
    public const string Key_island2_name = "island2_name";
    public const string Key_island3_name = "island3_name";
    public const string Key_rate_title = "rate_title";
    public const string Key_rate_desc = "rate_desc";
    public const string Key_rate_rate = "rate_rate";
    public const string Key_rate_feedback = "rate_feedback";
    public const string Key_settings_title = "settings_title";
    public const string Key_settings_audio_title = "settings_audio_title";
    public const string Key_settings_vibration_title = "settings_vibration_title";
    public const string Key_settings_quality_title = "settings_quality_title";
    public const string Key_settings_language_title = "settings_language_title";
    public const string Key_settings_followus_title = "settings_followus_title";
    public const string Key_settings_copy = "settings_copy";
    public const string Key_shop_title = "shop_title";
    public const string Key_shop_free_title = "shop_free_title";
    public const string Key_shop_vip_exp_progress = "shop_vip_exp_progress";
    public const string Key_shop_diamond_title = "shop_diamond_title";
    public const string Key_shop_chest_title = "shop_chest_title";
    /// <summary>
    /// The 2 follows "title" without an underscore, and it marks a second title, not the title of
    /// chest 2. The chests' own texts are shop_chest1 to shop_chest3.
    /// </summary>
    public const string Key_shop_chest_title2 = "shop_chest_title2";
    public const string Key_shop_chest1 = "shop_chest1";
    public const string Key_shop_chest2 = "shop_chest2";
    public const string Key_shop_chest3 = "shop_chest3";
    public const string Key_shop_damage_title = "shop_damage_title";
    public const string Key_shop_defense_title = "shop_defense_title";
    public const string Key_shop_health_title = "shop_health_title";
    public const string Key_shop_free = "shop_free";
    public const string Key_shop_unavailable = "shop_unavailable";
    public const string Key_tip_chest = "tip_chest";
    public const string Key_vip_title = "vip_title";
    public const string Key_vip_exp_progress = "vip_exp_progress";
    public const string Key_vip_lv = "vip_lv";
    public const string Key_vip_desc = "vip_desc";
    public const string Key_vip_type_new = "vip_type_new";
    public const string Key_vip_type_up = "vip_type_up";
    /// <summary>
    /// The eight buff keys look alike but do not share a shape: the accessors for 1, 2, 3 and 5
    /// take a value, while those for 4, 6, 7 and 8 are plain properties. Code that fetches them by
    /// a composed key skips Format and so has to fill in the value itself for the first set.
    /// </summary>
    public const string Key_vip_buff1 = "vip_buff1";
    public const string Key_vip_buff2 = "vip_buff2";
    public const string Key_vip_buff3 = "vip_buff3";
    public const string Key_vip_buff4 = "vip_buff4";
    public const string Key_vip_buff5 = "vip_buff5";
    public const string Key_vip_buff6 = "vip_buff6";
    public const string Key_vip_buff7 = "vip_buff7";
    public const string Key_vip_buff8 = "vip_buff8";
    public const string Key_vip_daily_chest = "vip_daily_chest";

    /// <summary>
    /// The receiver is not used by any accessor; the text depends on the key and on what L10n
    /// returns at that time. Changing an entry between property and method alters how callers write
    /// it, with or without parentheses, so every use has to be updated when a text gains its first
    /// value or loses its last.
    /// </summary>
    extension(R.StringsImpl strings)
    {
        // Plain properties do not pass through Format, so braces in their text have no special
        // meaning: a "{0}" put into this entry would be shown as typed, and a doubled "{{" would
        // stay doubled.
        public string ad_not_ready => L10n.GetStr(Key_ad_not_ready, true);

        public string ad_show_failed => L10n.GetStr(Key_ad_show_failed, true);

        public string ad_switched_off => L10n.GetStr(Key_ad_switched_off, true);

        public string Locked_AllCaps => L10n.GetStr(Key_Locked_AllCaps, true);

        public string Equip_AllCaps => L10n.GetStr(Key_Equip_AllCaps, true);

        public string Unequip_AllCaps => L10n.GetStr(Key_Unequip_AllCaps, true);

        public string Damage => L10n.GetStr(Key_Damage, true);

        public string AttackCd_AllCaps => L10n.GetStr(Key_AttackCd_AllCaps, true);

        public string Stats => L10n.GetStr(Key_Stats, true);

        public string Stats_AllCaps => L10n.GetStr(Key_Stats_AllCaps, true);

        public string Inventory_AllCaps => L10n.GetStr(Key_Inventory_AllCaps, true);

        public string Equipped => L10n.GetStr(Key_Equipped, true);

        public string PinEquipmentDesc => L10n.GetStr(Key_PinEquipmentDesc, true);

        public string EquipTip => L10n.GetStr(Key_EquipTip, true);

        public string HeroAttributeDps => L10n.GetStr(Key_HeroAttributeDps, true);

        public string HeroAttributeMovementSpeed => L10n.GetStr(Key_HeroAttributeMovementSpeed, true);

        public string HeroAttributeHealth => L10n.GetStr(Key_HeroAttributeHealth, true);

        public string HeroAttributeHealthRegen => L10n.GetStr(Key_HeroAttributeHealthRegen, true);

        public string HeroAttributePierceDamage => L10n.GetStr(Key_HeroAttributePierceDamage, true);

        public string HeroAttributePierceDamagePercent => L10n.GetStr(Key_HeroAttributePierceDamagePercent, true);

        public string HeroAttributeCutDamage => L10n.GetStr(Key_HeroAttributeCutDamage, true);

        public string HeroAttributeCutDamagePercent => L10n.GetStr(Key_HeroAttributeCutDamagePercent, true);

        public string HeroAttributeSmashDamage => L10n.GetStr(Key_HeroAttributeSmashDamage, true);

        public string HeroAttributeSmashDamagePercent => L10n.GetStr(Key_HeroAttributeSmashDamagePercent, true);

        public string HeroAttributePierceDefense => L10n.GetStr(Key_HeroAttributePierceDefense, true);

        public string HeroAttributePierceDefensePercent => L10n.GetStr(Key_HeroAttributePierceDefensePercent, true);

        public string HeroAttributeCutDefense => L10n.GetStr(Key_HeroAttributeCutDefense, true);

        public string HeroAttributeCutDefensePercent => L10n.GetStr(Key_HeroAttributeCutDefensePercent, true);

        public string HeroAttributeSmashDefense => L10n.GetStr(Key_HeroAttributeSmashDefense, true);

        public string HeroAttributeSmashDefensePercent => L10n.GetStr(Key_HeroAttributeSmashDefensePercent, true);

        public string HeroAttributeEvasion => L10n.GetStr(Key_HeroAttributeEvasion, true);

        public string HeroAttributeCriticalStrikeChance => L10n.GetStr(Key_HeroAttributeCriticalStrikeChance, true);

        public string HeroAttributeCriticalStrikeDamage => L10n.GetStr(Key_HeroAttributeCriticalStrikeDamage, true);

        public string HeroAttributeUniversalDefense => L10n.GetStr(Key_HeroAttributeUniversalDefense, true);

        public string HeroAttributeUniversalDefensePercent => L10n.GetStr(Key_HeroAttributeUniversalDefensePercent, true);

        public string HeroAttributeSupercritChance => L10n.GetStr(Key_HeroAttributeSupercritChance, true);

        public string HeroAttributeSupercritDamage => L10n.GetStr(Key_HeroAttributeSupercritDamage, true);

        public string HeroAttributeGlobalAttack => L10n.GetStr(Key_HeroAttributeGlobalAttack, true);

        public string HeroAttributeGlobalDefense => L10n.GetStr(Key_HeroAttributeGlobalDefense, true);

        public string DoubleReward => L10n.GetStr(Key_DoubleReward, true);

        public string IslandEnemyWeapon => L10n.GetStr(Key_IslandEnemyWeapon, true);

        public string IslandWeaknessWeapon => L10n.GetStr(Key_IslandWeaknessWeapon, true);

        public string LevelUpTitle => L10n.GetStr(Key_LevelUpTitle, true);

        public string NewWeaponTitle => L10n.GetStr(Key_NewWeaponTitle, true);

        // Arguments fill the text by index and not by the order in which the items appear, so a
        // translation may place {1} before {0}. With 3 and 10, a text of "{0}/{1}" gives "3/10"
        // and "{1}: {0}" gives "10: 3". The caller must keep the argument order fixed for all
        // languages.
        public string EquipmentEvolveProgress(object? arg0, object? arg1) => Format(L10n.GetStr(Key_EquipmentEvolveProgress, true), arg0, arg1);

        public string Cutting_AllCaps => L10n.GetStr(Key_Cutting_AllCaps, true);

        public string Piercing_AllCaps => L10n.GetStr(Key_Piercing_AllCaps, true);

        public string Smashing_AllCaps => L10n.GetStr(Key_Smashing_AllCaps, true);

        public string weapon_axe_white => L10n.GetStr(Key_weapon_axe_white, true);

        public string weapon_knife_white => L10n.GetStr(Key_weapon_knife_white, true);

        public string weapon_hammer_white => L10n.GetStr(Key_weapon_hammer_white, true);

        public string weapon_axe_green => L10n.GetStr(Key_weapon_axe_green, true);

        public string weapon_knife_green => L10n.GetStr(Key_weapon_knife_green, true);

        public string weapon_hammer_green => L10n.GetStr(Key_weapon_hammer_green, true);

        public string weapon_axe_blue => L10n.GetStr(Key_weapon_axe_blue, true);

        public string weapon_knife_blue => L10n.GetStr(Key_weapon_knife_blue, true);

        public string weapon_hammer_blue => L10n.GetStr(Key_weapon_hammer_blue, true);

        public string weapon_axe_purple => L10n.GetStr(Key_weapon_axe_purple, true);

        public string weapon_knife_purple => L10n.GetStr(Key_weapon_knife_purple, true);

        public string weapon_hammer_purple => L10n.GetStr(Key_weapon_hammer_purple, true);

        public string weapon_axe_yellow => L10n.GetStr(Key_weapon_axe_yellow, true);

        public string weapon_knife_yellow => L10n.GetStr(Key_weapon_knife_yellow, true);

        public string weapon_hammer_yellow => L10n.GetStr(Key_weapon_hammer_yellow, true);

        public string weapon_quality_white => L10n.GetStr(Key_weapon_quality_white, true);

        public string weapon_quality_green => L10n.GetStr(Key_weapon_quality_green, true);

        public string weapon_quality_blue => L10n.GetStr(Key_weapon_quality_blue, true);

        public string weapon_quality_purple => L10n.GetStr(Key_weapon_quality_purple, true);

        public string weapon_quality_yellow => L10n.GetStr(Key_weapon_quality_yellow, true);

        public string weapon_quality_orange => L10n.GetStr(Key_weapon_quality_orange, true);

        // The null fills the second slot that Format expects. It also makes a stray {1} in the
        // text harmless: string.Format writes null as an empty string, so "{0} {1}" with 5 gives
        // "5 " and no exception, and nothing is logged. A {2} is outside the two arguments and
        // does take the fallback.
        public string weapon_prev_attack(object? arg0) => Format(L10n.GetStr(Key_weapon_prev_attack, true), arg0, null);

        public string tip_evolve => L10n.GetStr(Key_tip_evolve, true);

        public string weapon_special_ability_title => L10n.GetStr(Key_weapon_special_ability_title, true);

        public string island1_name => L10n.GetStr(Key_island1_name, true);

        public string island2_name => L10n.GetStr(Key_island2_name, true);

        public string island3_name => L10n.GetStr(Key_island3_name, true);

        public string rate_title => L10n.GetStr(Key_rate_title, true);

        public string rate_desc => L10n.GetStr(Key_rate_desc, true);

        public string rate_rate => L10n.GetStr(Key_rate_rate, true);

        public string rate_feedback => L10n.GetStr(Key_rate_feedback, true);

        public string settings_title => L10n.GetStr(Key_settings_title, true);

        public string settings_audio_title => L10n.GetStr(Key_settings_audio_title, true);

        public string settings_vibration_title => L10n.GetStr(Key_settings_vibration_title, true);

        public string settings_quality_title => L10n.GetStr(Key_settings_quality_title, true);

        public string settings_language_title => L10n.GetStr(Key_settings_language_title, true);

        public string settings_followus_title => L10n.GetStr(Key_settings_followus_title, true);

        public string settings_copy => L10n.GetStr(Key_settings_copy, true);

        public string shop_title => L10n.GetStr(Key_shop_title, true);

        public string shop_free_title => L10n.GetStr(Key_shop_free_title, true);

        // This has its own key and is formatted apart from vip_exp_progress, although both take
        // two values. A change to the wording or item order of one has no effect on the other.
        public string shop_vip_exp_progress(object? arg0, object? arg1) => Format(L10n.GetStr(Key_shop_vip_exp_progress, true), arg0, arg1);

        public string shop_diamond_title => L10n.GetStr(Key_shop_diamond_title, true);

        public string shop_chest_title => L10n.GetStr(Key_shop_chest_title, true);

        public string shop_chest_title2 => L10n.GetStr(Key_shop_chest_title2, true);

        public string shop_chest1 => L10n.GetStr(Key_shop_chest1, true);

        public string shop_chest2 => L10n.GetStr(Key_shop_chest2, true);

        public string shop_chest3 => L10n.GetStr(Key_shop_chest3, true);

        public string shop_damage_title => L10n.GetStr(Key_shop_damage_title, true);

        public string shop_defense_title => L10n.GetStr(Key_shop_defense_title, true);

        public string shop_health_title => L10n.GetStr(Key_shop_health_title, true);

        public string shop_free => L10n.GetStr(Key_shop_free, true);

        public string shop_unavailable => L10n.GetStr(Key_shop_unavailable, true);

        // A null argument is accepted and leaves its place in the text empty. Numbers are best
        // passed as numbers and not as ready-made strings, because only then does a format such as
        // {0:N0} in the text apply; a string argument ignores it.
        public string tip_chest(object? arg0) => Format(L10n.GetStr(Key_tip_chest, true), arg0, null);

        public string vip_title => L10n.GetStr(Key_vip_title, true);

        public string vip_exp_progress(object? arg0, object? arg1) => Format(L10n.GetStr(Key_vip_exp_progress, true), arg0, arg1);

        public string vip_lv(object? arg0) => Format(L10n.GetStr(Key_vip_lv, true), arg0, null);

        public string vip_desc => L10n.GetStr(Key_vip_desc, true);

        public string vip_type_new => L10n.GetStr(Key_vip_type_new, true);

        public string vip_type_up => L10n.GetStr(Key_vip_type_up, true);

        // Any sign or unit around the value, such as a percent sign, has to come from the text or
        // from the argument, since this method adds none. An item like {0:P0} would also multiply
        // the value by 100, so 0.2 shows as 20 percent but 20 as 2,000; the text and the caller
        // must agree on the scale.
        public string vip_buff1(object? arg0) => Format(L10n.GetStr(Key_vip_buff1, true), arg0, null);

        public string vip_buff2(object? arg0) => Format(L10n.GetStr(Key_vip_buff2, true), arg0, null);

        public string vip_buff3(object? arg0) => Format(L10n.GetStr(Key_vip_buff3, true), arg0, null);

        // No argument is taken, unlike its neighbours on either side, so a loop over the buffs
        // cannot treat all of them as one kind of member.
        public string vip_buff4 => L10n.GetStr(Key_vip_buff4, true);

        public string vip_buff5(object? arg0) => Format(L10n.GetStr(Key_vip_buff5, true), arg0, null);

        public string vip_buff6 => L10n.GetStr(Key_vip_buff6, true);

        public string vip_buff7 => L10n.GetStr(Key_vip_buff7, true);

        public string vip_buff8 => L10n.GetStr(Key_vip_buff8, true);

        public string vip_daily_chest => L10n.GetStr(Key_vip_daily_chest, true);
    }

    // a translation with a broken format item must not take its screen down
    private static string Format(string text, object? arg0, object? arg1)
    {
        // The text has already been fetched when this block is entered, because callers evaluate
        // L10n.GetStr as an argument. The try therefore covers formatting alone, and an exception
        // from the lookup goes straight to the caller.
        try
        {
            // The culture decides how numbers and dates look: with {0:N1}, 1234.5 becomes
            // "1,234.5" under en-US and "1.234,5" under de-DE. It is the current thread's culture,
            // which this class does not set, so it follows the language of the text only if they
            // are kept in step elsewhere. Arguments without an item in the text are ignored, so a
            // translation that drops {1} still formats.
            return string.Format(CultureInfo.CurrentCulture, text, arg0, arg1);
        }
        catch (FormatException e)
        {
            // Reached for an unclosed brace, an index of 2 or more, or a format the argument
            // rejects, such as {0:Q} on an int. The log holds the raw text, not the key, so find
            // the entry by searching the translations for that text. Nothing remembers earlier
            // failures: an accessor read repeatedly writes one entry per read.
            ZamoLog.Log.E("RStringsExtension: bad format item in \"" + text + "\", " + e.Message);
            // The player sees the text with its items unfilled, for instance "{0}/{1" as typed,
            // and callers get no signal that formatting failed. Code that parses or measures the
            // result must allow for braces in it.
            return text;
        }
    }
}
