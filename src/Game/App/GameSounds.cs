using ZamoUtils;

namespace App;

/// <summary>The sounds preloaded at start-up: exactly as many as the audio player's clip cache holds.</summary>
public static class GameSounds
{
    public static readonly IReadOnlyList<SoundConfig> All;

    static GameSounds()
    {
        All = new List<SoundConfig>
        {
            UISounds.CommonClick,
            UISounds.GetWeapon,
            UISounds.GetAttribute,
            UISounds.OpenChest,
            TDSounds.AttackAxe,
            TDSounds.AttackKnife,
            TDSounds.AttackHammer,
            TDSounds.HeroDevour,
            TDSounds.HeroHeal,
            TDSounds.HeroRespawn,
        }.AsReadOnly();
    }
}
