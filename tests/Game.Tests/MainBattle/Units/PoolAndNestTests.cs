/*
 * Checks the life of monsters outside combat: the pool that hands recycled ones out again, the
 * nest that schedules respawns and picks birth positions, and the registry that lists the units in
 * play. Monsters are made through the battle world, which takes them from the pool, so a recycled
 * object may come back as the next one made for the same row. Nest tests often call the nest
 * directly with a chosen time instead of stepping frames. Rule answers such as refusals and
 * remaining refreshes are set on the world's Rules before the nest asks for them.
 */
using System.Numerics;
using Engine;
using MainBattle;
using MainBattle._3d;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;
using TestSupport;
using ZamoUtils;

namespace Game.Tests.Units;

public sealed class PoolAndNestTests : IDisposable
{
    private readonly BattleFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_reused_monster_keeps_nothing_of_its_previous_life()
    {
        var hero = _world.Hero(new Vector3(1.5f, 0f, 0f));
        var first = UnitWorld.Nest(Vector3.Zero, new Vector2(2f, 2f), pointId: 1);
        var second = UnitWorld.Nest(new Vector3(10f, 0f, 10f), new Vector2(2f, 2f), pointId: 2);
        var row = UnitWorld.Row(1, hp: 30);
        var monster = _world.Monster(row, Vector3.Zero, first);
        var scale = monster.Transform.LocalScale;
        // Recycling has to clear a running attack, so the test waits until one is in progress
        // before it kills the monster.
        _world.StepUntil(() => monster.IsAttacking, 60);

        // a life with a running attack, a flash, a target, a shrink and a grab
        _world.Battle.FixedDamage = 30;
        // The shrunken scale imitates a body being devoured. If reuse did not restore it, the next
        // monster would appear at a tenth of its size.
        monster.Transform.LocalScale = scale * 0.1f;
        _world.Hit(hero, monster);
        Assert.True(monster.PrepareDevourGrab());
        monster.CompleteDevourDeath();
        // Read after the death is complete and before reuse. The number must rise by one when the
        // object is taken again, so the two lives of one object can be told apart.
        var sequence = monster.DeathSequence;
        Assert.False(monster.GameObject.ActiveSelf);
        Assert.Single(MainBattleMonsterPool.GetOrCreatePool(row.Id).Available);

        // The hero moves about 42 units from the second nest, so the reused monster cannot find a
        // target by itself and a target seen below could only be a leftover.
        hero.Transform.Position = new Vector3(40f, 0f, 40f);
        var again = _world.Monster(row, second.Transform.Position, second);
        Assert.Same(monster, again);
        Assert.Equal(sequence + 1, again.DeathSequence);
        Assert.Equal(scale, again.Transform.LocalScale);
        Assert.Same(second, again.MonsterNest);
        Assert.Same(_world.Battle, again.BattleTDInterface);
        Assert.Equal(MainBattleUnitState.Idle, again.BattleUnitState);
        Assert.Equal(again.UnitModel!.MaxHp, again.UnitModel.CurrentHp);
        Assert.Null(again.MainTarget);
        Assert.False(again.IsAttacking);
        Assert.False(again.IsBeHitFlashing);
        Assert.False(again.IsDevourGrabbed);
        Assert.False(again.IsDeathCompleted);
        Assert.True(again.IsRuntimeActive);
        Assert.True(again.CanBeAttacked);
        Assert.Equal(0f, again.UnitEntity!.BeHitMesh[0].Materials[0]!.GetFloat(
            MainBattleUnitEntityController.FlashWhitePropertyId));
        Assert.Contains(again, _world.Battle.BattleUnits);

        // its event listener is held once: one attack lands one hit
        hero.Transform.Position = again.Position + new Vector3(1.5f, 0f, 0f);
        // The count so far is the baseline, so hits from the first life do not matter.
        var hits = _world.Battle.Hits.Count;
        _world.Battle.FixedDamage = null;
        _world.StepUntil(() => _world.Battle.Hits.Count > hits, 120);
        // Ten more frames would expose a second landing from a doubled listener, but are far fewer
        // than the 1.5 s between attacks, so a proper second attack cannot interfere.
        _world.Step(10);
        Assert.Equal(hits + 1, _world.Battle.Hits.Count);
    }

    [Fact]
    public void The_pool_reuses_in_recycling_order_once_per_unit_and_skips_destroyed_ones()
    {
        var row = UnitWorld.Row(1);
        var a = _world.Monster(row, Vector3.Zero);
        var b = _world.Monster(row, new Vector3(3f, 0f, 0f));
        var c = _world.Monster(row, new Vector3(6f, 0f, 0f));
        MainBattleMonsterPool.RecycleMonster(a);
        // Recycling the same unit again must not add it twice, or two later requests would share
        // one object. Four calls therefore give three entries.
        MainBattleMonsterPool.RecycleMonster(a);
        MainBattleMonsterPool.RecycleMonster(b);
        MainBattleMonsterPool.RecycleMonster(c);
        Assert.Equal(3, MainBattleMonsterPool.GetOrCreatePool(row.Id).Available.Count);
        // The destroyed unit still sits in the pool between a and c. The next two requests must
        // give a, then c, which shows both the first-in, first-out order and the skipping.
        EngineObject.Destroy(b.GameObject);
        _world.Step();

        Assert.Same(a, _world.Monster(row, Vector3.Zero));
        Assert.Same(c, _world.Monster(row, Vector3.Zero));
        // The pool is now used up, so a new object has to be built.
        var fresh = _world.Monster(row, Vector3.Zero);
        Assert.NotSame(a, fresh);
        Assert.NotSame(c, fresh);
    }

    [Fact]
    public void A_unit_that_is_no_known_monster_is_destroyed_instead_of_pooled()
    {
        var monster = _world.Monster(UnitWorld.Row(1), Vector3.Zero);
        // The new model is not a monster row, so the pool has no row id to file the unit under.
        // The unit is destroyed within the call, without a step in between.
        monster.Init(new TestUnitModel(5, MainBattleUnitGroup.Monster));
        MainBattleMonsterPool.RecycleMonster(monster);
        Assert.True(monster.IsDestroyed);
    }

    [Fact]
    public void A_dead_monster_respawns_from_its_nest_after_its_cooldown()
    {
        var nest = UnitWorld.Nest(Vector3.Zero, new Vector2(4f, 4f));
        _world.Battle.BindNest(nest);
        var availability = new List<bool>();
        nest.PendingRespawnAvailabilityChanged += (_, on) => availability.Add(on);
        var row = UnitWorld.Row(1, hp: 10, coolDown: 3);
        var monster = _world.Battle.Spawn(nest, row)!;
        // Deaths finish within the hit, without the dying clip, so the time noted below is the
        // moment the cooldown starts.
        _world.Battle.CompleteDeathsAtOnce = true;
        _world.Hit(_world.Hero(new Vector3(40f, 0f, 0f)), monster);
        Assert.False(nest.HasAliveMonsters);
        Assert.True(nest.HasPendingRespawns);
        var diedAt = Time.GameTime;

        _world.StepUntil(() => nest.HasAliveMonsters, 400);
        // The upper bound leaves three frames of 1/60 s after the cooldown of 3 s for the nest to
        // notice and spawn.
        Assert.InRange(Time.GameTime - diedAt, 3f, 3.05f);
        Assert.Same(monster, nest.AliveMonsters[0]);
        // Listeners hear true when the first respawn starts to wait and false when none is left,
        // not one call per frame.
        Assert.Equal([true, false], availability);
        Assert.Contains(row.Id, _world.Rules.Cleared);
    }

    [Fact]
    public void A_refused_respawn_is_asked_again_no_sooner_than_a_second_later()
    {
        var nest = UnitWorld.Nest(Vector3.Zero, new Vector2(4f, 4f));
        var requested = 0;
        nest.RespawnRequested += (_, _) => requested++;
        var row = UnitWorld.Row(1, coolDown: 0);
        _world.Rules.Refuse = _ => true;
        // The rules propose a wait of 0.2 s, but the nest must stretch it to at least one second,
        // as the ready time below shows.
        _world.Rules.RefusedWait = 0.2f;
        nest.TrackPendingRespawn(row, 0f);
        // The tick returns whether respawns are still waiting: true after a refusal, false once
        // the last one has been requested.
        Assert.True(nest.TickScheduledRespawns(Time.GameTime));
        Assert.Equal(Time.GameTime + 1f, nest.PendingRespawns[0].ReadyAt, 3);

        _world.Rules.Refuse = _ => false;
        // The rules would agree by now, but half a second is too soon, so no request goes out and
        // the entry stays.
        Assert.True(nest.TickScheduledRespawns(Time.GameTime + 0.5f));
        Assert.Equal(0, requested);
        Assert.False(nest.TickScheduledRespawns(Time.GameTime + 1f));
        Assert.Equal(1, requested);
    }

    [Fact]
    public void Tracking_a_row_twice_keeps_one_entry_with_the_newer_timing()
    {
        var nest = UnitWorld.Nest(Vector3.Zero, new Vector2(4f, 4f));
        var availability = new List<bool>();
        nest.PendingRespawnAvailabilityChanged += (_, on) => availability.Add(on);
        var row = UnitWorld.Row(1);
        nest.TrackPendingRespawn(row, 10f);
        // The later call wins even though its time is earlier: the entry is due 4 s from now, not
        // 10. Listeners are not told twice, because the nest already had a waiting respawn.
        nest.TrackPendingRespawn(row, 4f);
        Assert.Single(nest.PendingRespawns);
        Assert.Equal(Time.GameTime + 4f, nest.PendingRespawns[0].ReadyAt, 3);
        Assert.Equal([true], availability);

        // a reset tells the old listeners, then forgets them; state listeners stay
        var states = 0;
        nest.RuntimeStateChanged += _ => states++;
        nest.ResetRuntimeState();
        Assert.Equal([true, false], availability);
        nest.TrackPendingRespawn(row, 1f);
        Assert.Equal([true, false], availability);
        // The count of 2 covers the reset and the new tracking, so this listener survived the
        // reset while the availability listener heard nothing more.
        Assert.Equal(2, states);
    }

    [Fact]
    public void A_row_that_never_refreshes_is_not_tracked_after_its_death()
    {
        var nest = UnitWorld.Nest(Vector3.Zero, new Vector2(4f, 4f));
        var states = 0;
        nest.RuntimeStateChanged += _ => states++;
        // The monster itself may be null; the row alone decides. With zero refreshes nothing is
        // scheduled, yet the state change is still announced once.
        nest.NotifyMonsterDead(null, UnitWorld.Row(1, refreshTimes: 0));
        Assert.False(nest.HasPendingRespawns);
        Assert.Equal(1, states);
    }

    /// <summary>
    /// Where rows can refresh, the expected refresh monster is the one with the lowest id, whatever
    /// the order of registration: 5 before 7, 3 before 4. A row with zero refreshes never
    /// qualifies, so the last case has none. On the mini-map a boss goes first, which is why the
    /// second case gives 1 for the refresh but 9 for the map.
    /// </summary>
    public static TheoryData<(int Id, int Refresh, MainBattlePointType Type)[], int, int> RefreshCases => new()
    {
        // rows; the refresh monster's id; the mini-map monster's id
        { [(7, 3, MainBattlePointType.SmallMonsterOrGroup), (5, 3, MainBattlePointType.SmallMonsterOrGroup)], 5, 5 },
        { [(1, 30, MainBattlePointType.SmallMonsterOrGroup), (9, 2, MainBattlePointType.OrangeIconBoss)], 1, 9 },
        { [(4, 5, MainBattlePointType.SpecialEliteMonster), (3, 5, MainBattlePointType.EliteMonster)], 3, 3 },
        { [(2, 0, MainBattlePointType.ResourcePoint), (8, 0, MainBattlePointType.RedIconBoss)], -1, 8 },
    };

    [Theory]
    [MemberData(nameof(RefreshCases))]
    public void The_refresh_and_mini_map_monsters_follow_their_rules(
        (int Id, int Refresh, MainBattlePointType Type)[] rows, int refreshId, int miniMapId)
    {
        var nest = UnitWorld.Nest(Vector3.Zero, new Vector2(4f, 4f));
        foreach (var (id, refresh, type) in rows)
        {
            nest.RegisterMonsterModel(UnitWorld.Row(id, type: type, refreshTimes: refresh));
        }

        // Having no refresh monster is a valid result and is written as -1 in the table, an id
        // none of the rows uses.
        Assert.Equal(refreshId, nest.RefreshMonsterModel?.Id ?? -1);
        Assert.Equal(miniMapId, nest.MiniMapMonsterModel!.Id);
    }

    [Fact]
    public void The_refresh_state_counts_the_days_refreshes_and_the_running_cooldown()
    {
        var nest = UnitWorld.Nest(Vector3.Zero, new Vector2(4f, 4f));
        var row = UnitWorld.Row(5, type: MainBattlePointType.EliteMonster, refreshTimes: 3, coolDown: 20);
        // One refresh left out of three means two were used, the middle number expected below.
        _world.Rules.RemainingRefreshTimes[5] = 1;
        nest.RegisterMonsterModel(row);
        Assert.True(nest.ShouldShowRefreshBubble);
        // Waiting 10 s out of a cooldown of 20 puts the progress at one half.
        nest.TrackPendingRespawn(row, 10f);
        var state = nest.GetRefreshState();
        Assert.Equal((3, 2, true), (state.TotalTimes, state.RefreshedTimes, state.IsCoolingDown));
        Assert.Equal(0.5f, state.CooldownProgress, 3);
        Assert.True(nest.TryGetMiniMapCooldownProgress(out var progress));
        Assert.Equal(0.5f, progress, 3);
    }

    [Fact]
    public void A_nest_of_no_size_gives_its_offset_point_and_holds_only_that_column()
    {
        var nest = UnitWorld.Nest(new Vector3(3f, 0f, 4f), Vector2.Zero);
        // The offset is in the nest's own space, so the quarter turn below carries it from the X
        // axis to the Z axis. Adding it to the world position without the rotation would give
        // another point.
        nest.RandomAreaOffset = new Vector3(1f, 0f, 0f);
        nest.Transform.Rotation = Engine.QuaternionX.Euler(0f, 90f, 0f);
        var point = nest.GetRandomBirthPosition();
        Assert.Equal(nest.Transform.TransformPoint(new Vector3(1f, 0f, 0f)), point);
        // Height is ignored, so 5 units up still counts as inside, while a hundredth of a unit
        // sideways is already outside an area of no size.
        Assert.True(nest.ContainsWorldPosition(point + new Vector3(0f, 5f, 0f)));
        Assert.False(nest.ContainsWorldPosition(point + new Vector3(0.01f, 0f, 0f)));
        // A resource point is born at the nest itself, without the offset or any random spread.
        Assert.Equal(nest.Transform.Position, nest.GetBirthPosition(MainBattlePointType.ResourcePoint));
    }

    [Fact]
    public void Moving_monsters_of_one_nest_get_distinct_priorities_in_rotation()
    {
        var nest = UnitWorld.Nest(Vector3.Zero, new Vector2(6f, 6f));
        var row = UnitWorld.Row(1);
        var priorities = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            var m = _world.Monster(row, new Vector3(i, 0f, 0f), nest);
            // The priority is read after registration with the nest, which deals the numbers out
            // from 10 upwards so that neighbours do not yield to each other equally.
            nest.RegisterAliveMonster(m);
            priorities.Add(m.NavMeshAvoidancePriority);
        }

        Assert.Equal([10, 11, 12], priorities);
        var tree = _world.Monster(UnitWorld.Row(2, "resource_tree_001", MainBattlePointType.ResourcePoint,
            moveSpeed: 0f), new Vector3(2f, 0f, 2f), nest);
        nest.RegisterAliveMonster(tree);
        // A tree does not move, so it takes no number from the rotation and keeps -1.
        Assert.Equal(-1, tree.NavMeshAvoidancePriority);
    }

    [Fact]
    public void The_registry_holds_each_unit_once_and_a_sleeper_leaves_the_lists()
    {
        var removed = new List<MainBattleUnitEntityController>();
        void OnRemoved(MainBattleUnitEntityController u) => removed.Add(u);
        MainBattleHpBubbles.Removed += OnRemoved;
        try
        {
            var registry = _world.Battle.Registry;
            var hero = _world.Hero(new Vector3(40f, 0f, 0f));
            var monster = _world.Monster(UnitWorld.Row(1, hp: 40), Vector3.Zero);
            // The world has already registered the monster on creation, so this second call must
            // leave the list as it was.
            registry.RegisterUnit(monster);
            Assert.Equal([hero, monster], registry.BattleUnits);
            Assert.Equal([monster], registry.GetEnemyUnits(MainBattleUnitGroup.Hero));
            Assert.Equal([hero], registry.GetEnemyUnits(MainBattleUnitGroup.Monster));

            _world.Battle.FixedDamage = 5;
            _world.Hit(hero, monster);
            registry.RefreshUnitHpRecovery(monster);
            // The wounded monster, at 35 of 40 HP, qualifies for recovery both times but may be
            // listed only once, or it would heal at double speed.
            registry.RefreshUnitHpRecovery(monster);
            Assert.Equal([monster], registry.HpRecoveryUnits);

            // not asleep: busy monsters (here: not at a nest) stay in play
            registry.TrySleepInactiveMonster(monster);
            Assert.Contains(monster, registry.BattleUnits);

            var stranger = _world.Monster(UnitWorld.Row(2), new Vector3(5f, 0f, 0f));
            registry.UnregisterUnit(stranger);
            // Unregistering twice is allowed: the removal is announced both times, while the list
            // of the others stays untouched.
            registry.UnregisterUnit(stranger);
            Assert.Equal([stranger, stranger], removed);
            Assert.Equal([hero, monster], registry.BattleUnits);
        }
        finally
        {
            MainBattleHpBubbles.Removed -= OnRemoved;
        }
    }
}
