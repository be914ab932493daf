/*
 * Holds the battle sounds as shared SoundConfig values and picks the one that belongs to a
 * weapon's attack type. GameAudioContent reads AudioPath from these same fields to key its clip
 * recipes, so a path changed here carries its recipe along, while a new field needs a recipe there
 * before a clip is generated for it.
 */
using MainBattle;
using ZamoUtils;

namespace App;

/// <summary>Positional sounds of the battle world, none looping.</summary>
public static class TDSounds
{
    public static readonly SoundConfig AttackAxe = new("Audio/Sound/attack_axe");
    public static readonly SoundConfig AttackKnife = new("Audio/Sound/attack_knife");
    public static readonly SoundConfig AttackHammer = new("Audio/Sound/attack_hammer");
    public static readonly SoundConfig HeroDevour = new("Audio/Sound/hero_devour");
    public static readonly SoundConfig HeroHeal = new("Audio/Sound/hero_heal");
    public static readonly SoundConfig HeroRespawn = new("Audio/Sound/hero_respawn");

    /// <summary>The hit sound of a weapon type; false with an empty config for any other value.</summary>
    public static bool TryGetHeroAttackSound(MainBattleAttackType attackType, out SoundConfig soundConfig)
    {
        switch (attackType)
        {
            case MainBattleAttackType.Axe:
                soundConfig = AttackAxe;
                return true;
            case MainBattleAttackType.Knife:
                soundConfig = AttackKnife;
                return true;
            case MainBattleAttackType.Hammer:
                soundConfig = AttackHammer;
                return true;
            default:
                // An out parameter has to be set on this path too; only the false result tells the
                // caller that no sound matched.
                soundConfig = default;
                return false;
        }
    }
}
