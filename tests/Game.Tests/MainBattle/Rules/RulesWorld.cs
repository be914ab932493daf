using MainBattle.Business;
using MainBattle.Model;
using MainBattle.Preference;
using TestSupport;
using static Generated.DicData._GameDicData;

namespace Game.Tests.MainBattle.Rules;

/// <summary>A manual UTC clock the rules read as both the device clock and the game clock.</summary>
internal sealed class UtcClock(DateTime start)
{
    public DateTime Now { get; set; } = DateTime.SpecifyKind(start, DateTimeKind.Utc);

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>
/// A rules manager over a clean "MainBattle" store, on a manual UTC clock, with a scripted small-monster factor;
/// warnings are captured. Rows are the shipped tables unless a test gives its own.
/// </summary>
internal sealed class RulesWorld : IDisposable
{
    public static readonly DateTime Noon = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public RulesWorld(DateTime? start = null, IEnumerable<IslandData>? islands = null,
        IEnumerable<MonsterData>? monsters = null)
    {
        MainBattlePreference.ClearAll();
        PlayerSlots.Reset();
        Clock = new UtcClock(start ?? Noon);
        Log = new LogCapture();
        Manager = new MainBattleManager(() => Clock.Now, () => Clock.Now, (min, max) => min + (max - min) * Factor);
        if (islands is null && monsters is null)
        {
            var shipped = Data.ShippedTables.Load();
            Manager.OnInit(shipped.IslandData, shipped.MonsterData);
        }
        else
        {
            Manager.OnInit(islands, monsters);
        }
    }

    public UtcClock Clock { get; }

    public LogCapture Log { get; }

    public MainBattleManager Manager { get; }

    /// <summary>Where in [min, max] the next small-monster draw lands (0 the minimum, 1 the maximum).</summary>
    public float Factor { get; set; } = 0.5f;

    public IEnumerable<string> Warnings =>
        Log.Lines.Where(l => l.Type == Engine.LogType.Warning).Select(l => l.Text);

    public MonsterModel.IReadOnly Monster(int id) => Manager.GetMonsterModel(id)!;

    public int Remaining(int id) => MainBattlePreference.GetMonsterRemainingRefreshTimes(id, Monster(id).RefreshTimes);

    /// <summary>A restart of the game: a fresh manager over the same store and clock.</summary>
    public MainBattleManager Restart()
    {
        var manager = new MainBattleManager(() => Clock.Now, () => Clock.Now,
            (min, max) => min + (max - min) * Factor);
        var shipped = Data.ShippedTables.Load();
        manager.OnInit(shipped.IslandData, shipped.MonsterData);
        return manager;
    }

    public static MonsterData Row(int id, int type = 1, int coolDown = 10, int refreshTimes = 3,
        string specialReward = "-1", int islandId = 1, int pointId = 1) =>
        new()
        {
            Id = id, IslandId = islandId, IslandPointId = pointId, ModelName = "monster_" + id, Type = type,
            HealthPoint = 10, MoveSpeed = 3, CoolDown = coolDown, RefreshTimes = refreshTimes,
            SpecialReward = specialReward,
        };

    public void Dispose() => Log.Dispose();
}

/// <summary>The hero's weapon slots start with only the hand weapon's open.</summary>
internal static class PlayerSlots
{
    public static void Reset() => global::Common.Preference.PlayerPreference.SetUnlockedMainHeroWeaponSlotIndexes([1]);
}
