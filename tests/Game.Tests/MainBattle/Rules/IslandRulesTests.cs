/*
 * Checks the island rules of MainBattleManager: which kill opens which island, what a restart
 * restores, and when the current island may change. Each test builds its own RulesWorld, which
 * supplies the manager, the island and monster rows and the captured warnings. Unlocks and first
 * kills live in MainBattlePreference, so Restart gives a manager that settles its state from that
 * store. The step tables run in order on one manager, each step starting from what the one before
 * it left.
 */
using MainBattle.Business;
using MainBattle.Preference;
using static Generated.DicData._GameDicData;

namespace Game.Tests.MainBattle.Rules;

public sealed class IslandRulesTests
{
    [Fact]
    public void Islands_unlock_in_order_by_their_bosses_first_kill_each_once()
    {
        using var world = new RulesWorld();
        var manager = world.Manager;
        var unlocked = new List<int>();
        manager.IslandUnlocked += unlocked.Add;
        // Island 2 is still locked here, so the requested start falls back to island 1.
        manager.InitializeIslandState(2);
        Assert.Equal(1, manager.CurrentIslandId);

        // kill, newly unlocked, islands open afterwards, latest
        var steps = new (int Kill, bool Unlocks, int[] Open, int Latest)[]
        {
            (101, false, [1], 1),
            (129, true, [1, 3], 3),   // island 3 waits for its own boss only
            (112, true, [1, 2, 3], 3),
            (112, false, [1, 2, 3], 3),
        };
        foreach (var (kill, unlocks, open, latest) in steps)
        {
            Assert.Equal(unlocks, manager.TryUnlockIslandsByMonsterKill(kill));
            Assert.Equal(open, new[] { 1, 2, 3 }.Where(manager.IsIslandUnlocked));
            Assert.Equal(latest, manager.GetLatestUnlockedIslandModel()!.Id);
        }

        // Events arrive in the order of the kills, one for each island, with none for the repeated
        // kill.
        Assert.Equal([3, 2], unlocked);
        Assert.True(manager.HasKilledAnyMonster());
        Assert.Empty(world.Warnings);

        // a restart settles the same unlocks from the store without events
        var again = world.Restart();
        again.IslandUnlocked += unlocked.Add;
        again.InitializeIslandState(3);
        // Island 3 is accepted as the start this time because its unlock was stored. The event
        // count is still 2, so restoring raised nothing.
        Assert.Equal((3, 2), (again.CurrentIslandId, unlocked.Count));
    }

    [Fact]
    public void An_unlock_monster_killed_before_its_island_flag_was_stored_unlocks_it_at_start_up()
    {
        using var world = new RulesWorld();
        // The kill is written straight to the store, past TryUnlockIslandsByMonsterKill, which
        // leaves a recorded kill without its island flag. The restart has to close that gap.
        MainBattlePreference.SetMonsterKilledOnce(112, true);
        Assert.False(MainBattlePreference.IsIslandUnlocked(2));
        var manager = world.Restart();
        Assert.True(MainBattlePreference.IsIslandUnlocked(2));
        // Once island 2 is open, its monster no longer counts as one that unlocks a locked island;
        // 129 still does, for island 3.
        Assert.False(manager.IsLockedIslandUnlockMonster(112));
        Assert.True(manager.IsLockedIslandUnlockMonster(129));
        Assert.False(manager.IsLockedIslandUnlockMonster(0));
    }

    [Fact]
    public void Changing_island_needs_a_valid_unlocked_target_and_the_required_current_island()
    {
        using var world = new RulesWorld();
        var manager = world.Manager;
        var changes = new List<int>();
        manager.CurrentIslandChanged += changes.Add;
        manager.InitializeIslandState(1);
        manager.TryUnlockIslandsByMonsterKill(112);

        // target, required current, changed, current after, warns
        var steps = new (int Target, int Required, bool Changed, int Current, bool Warns)[]
        {
            (4, 0, false, 1, true),
            (0, 0, false, 1, true),
            (3, 0, false, 1, false),    // locked
            (2, 3, false, 1, false),    // the hero is not on island 3
            (2, 1, true, 2, false),
            (2, 0, false, 2, false),    // already there
            (1, 0, true, 1, false),
        };
        foreach (var (target, required, changed, current, warns) in steps)
        {
            // Warnings pile up over the whole test, so each step compares the count before and
            // after its own call.
            var before = world.Warnings.Count();
            Assert.Equal((changed, current), (manager.TryChangeCurrentIsland(target, required), manager.CurrentIslandId));
            Assert.Equal(warns ? 1 : 0, world.Warnings.Count() - before);
        }

        Assert.Equal([2, 1], changes);
        Assert.Contains("Cannot change island, invalid target island id: 4", world.Warnings);
    }

    [Fact]
    public void Bad_unlock_rows_warn_and_stay_locked()
    {
        // Monster 999 has no row, so island 2 can't resolve its unlock condition and must stay
        // closed rather than count as free. Island 3 has no row at all.
        using var world = new RulesWorld(islands:
        [
            new IslandData { Id = 1 },
            new IslandData { Id = 2, UnlockNeedMonsterId = 999 },
        ], monsters: [RulesWorld.Row(5)]);
        var manager = world.Manager;
        Assert.Contains("Cannot resolve UnlockNeedMonsterId 999 for island 2.", world.Warnings);
        Assert.False(manager.IsIslandUnlocked(2));
        Assert.False(manager.IsIslandUnlocked(3));
        Assert.False(manager.TryUnlockIslandsByMonsterKill(999));
        Assert.Contains("Cannot unlock island, monster id not found: 999", world.Warnings);
        Assert.False(manager.TryUnlockIslandsByMonsterKill(0));
        // The refused kills of 999 and 0 were not recorded as kills.
        Assert.False(manager.HasKilledAnyMonster());

        // Initialising again without data drops the earlier models, and the current island then
        // becomes 0, meaning none, whatever start is asked for.
        world.Manager.OnInit(null, null);
        Assert.Empty(manager.IslandModels);
        Assert.Null(manager.GetLatestUnlockedIslandModel());
        manager.InitializeIslandState(1);
        Assert.Equal(0, manager.CurrentIslandId);
    }
}
