namespace App;

/// <summary>Resource paths of the game's music.</summary>
public static class BGMs
{
    public const string EmptyBgm = "EmptyBgm";
    public const string MainBattle = "Audio/Music/bgm_1";
    public const string MainBattleIsland2 = "Audio/Music/bgm_2";
    public const string MainBattleIsland3 = "Audio/Music/bgm_3";

    /// <summary>Islands 2 and 3 have their own tracks; every other island plays the general battle track.</summary>
    public static string GetMainBattle(int islandId) => islandId switch
    {
        3 => MainBattleIsland3,
        2 => MainBattleIsland2,
        _ => MainBattle,
    };
}
