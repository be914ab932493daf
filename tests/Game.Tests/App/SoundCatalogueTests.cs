/*
 * Pins the tables that connect game values to audio paths: music by island, hit sounds by attack
 * type, and the list of sounds loaded at start-up. These are plain lookups, so no host is needed.
 */
using App;
using MainBattle;
using ZamoUtils;

namespace Game.Tests.App;

public sealed class SoundCatalogueTests
{
    /// <summary>
    /// Islands outside 1 to 3, including zero and negative ids, fall back to the first island's
    /// track.
    /// </summary>
    [Theory]
    [InlineData(1, "Audio/Music/bgm_1")]
    [InlineData(2, "Audio/Music/bgm_2")]
    [InlineData(3, "Audio/Music/bgm_3")]
    [InlineData(4, "Audio/Music/bgm_1")]
    [InlineData(0, "Audio/Music/bgm_1")]
    [InlineData(-3, "Audio/Music/bgm_1")]
    public void Each_island_gets_its_music(int islandId, string path) =>
        Assert.Equal(path, BGMs.GetMainBattle(islandId));

    [Theory]
    [InlineData(1, true, "Audio/Sound/attack_axe")]
    [InlineData(2, true, "Audio/Sound/attack_knife")]
    [InlineData(3, true, "Audio/Sound/attack_hammer")]
    [InlineData(0, false, "")]
    [InlineData(4, false, "")]
    public void Attack_types_map_to_their_hit_sounds(int attackType, bool found, string path)
    {
        Assert.Equal(found, TDSounds.TryGetHeroAttackSound((MainBattleAttackType)attackType, out var config));
        // Compared by value; on a miss the out value must be a config with an empty path.
        Assert.Equal(new SoundConfig(path), config);
    }

    [Fact]
    public void The_preload_list_holds_the_ten_sounds_in_order()
    {
        SoundConfig[] expected =
        [
            UISounds.CommonClick, UISounds.GetWeapon, UISounds.GetAttribute, UISounds.OpenChest,
            TDSounds.AttackAxe, TDSounds.AttackKnife, TDSounds.AttackHammer,
            TDSounds.HeroDevour, TDSounds.HeroHeal, TDSounds.HeroRespawn,
        ];

        Assert.Equal(expected, GameSounds.All);
        // The pool size and the list must change together: adding a sound means raising the pool
        // size as well.
        Assert.Equal(AudioPlayer.UISoundPoolSize, GameSounds.All.Count);
        Assert.DoesNotContain(GameSounds.All, c => c.AudioPath.Length == 0 || c.IsLoop);
    }
}
