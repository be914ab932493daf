/*
 * Drives monsters through a simulated battle world and checks how they sense, chase, attack,
 * wander, sleep, flash and die. The usual path is to place a hero and a monster, advance time with
 * Step or StepUntil, then read the monster's state or the lists kept by the battle double. The
 * world is shared by the helpers of one test and disposed after it, as xUnit builds a new class
 * instance per test case. Distances, frame counts and clip lengths depend on each other, so
 * changing one number usually means working out the others again.
 */
using System.Numerics;
using Engine;
using MainBattle;
using MainBattle._3d;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;
using TestSupport;
using ZamoUtils;

namespace Game.Tests.Units;

public sealed class MonsterBehaviourTests : IDisposable
{
    private readonly BattleFixture _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The distances lie on either side of two limits: at 20 the hero is out of the monster's
    /// sight, at 5 he is seen but out of reach, and at 2 he can be struck. The two slow rows repeat
    /// the far and near distances to show that speed decides about wandering but not about
    /// attacking.
    /// </summary>
    public static TheoryData<float, float, MainBattleUnitState, bool> StateCases => new()
    {
        // hero distance, move speed, state after a second, whether the hero is its target
        { 20f, 3f, MainBattleUnitState.Wander, false },
        { 5f, 3f, MainBattleUnitState.Chase, true },
        { 2f, 3f, MainBattleUnitState.Attack, true },
        // a monster that cannot run never leaves Idle, yet still attacks what is in reach
        { 20f, 0.01f, MainBattleUnitState.Idle, false },
        { 2f, 0.01f, MainBattleUnitState.Attack, true },
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void The_state_follows_the_heros_distance(float distance, float moveSpeed, MainBattleUnitState expected,
        bool targeted)
    {
        var hero = _world.Hero(new Vector3(distance, 0f, 0f));
        var monster = _world.Monster(UnitWorld.Row(1, moveSpeed: moveSpeed), Vector3.Zero);
        var seen = new HashSet<MainBattleUnitState>();
        // Only changes after this subscription are recorded, so the Idle a monster starts in is
        // not in the set. That is why the Idle case can demand an empty set.
        monster.SetBattleUnitStateChangeCallback((_, _, to) => seen.Add(to));
        if (expected == MainBattleUnitState.Chase)
        {
            // it closes in fast: look at what it did, not where it ended
            _world.Step(6);
            Assert.Contains(MainBattleUnitState.Chase, seen);
        }
        else if (expected == MainBattleUnitState.Idle)
        {
            // Waiting for Idle would succeed at once, since the monster starts there. A fixed
            // second of 60 frames gives it time to make a wrong move.
            _world.Step(60);
        }
        else
        {
            _world.StepUntil(() => seen.Contains(expected), 90);
        }

        Assert.Equal(targeted, monster.MainTarget == hero);
        if (expected == MainBattleUnitState.Idle)
        {
            Assert.Empty(seen);
        }
    }

    [Fact]
    public void A_target_is_kept_within_the_disengage_range_and_dropped_beyond_it()
    {
        var hero = _world.Hero(new Vector3(5f, 0f, 0f));
        var monster = _world.Monster(UnitWorld.Row(1), Vector3.Zero);
        _world.Step(3);
        Assert.Same(hero, monster.MainTarget);

        // beyond the search range (7) but inside the disengage range (11): still chased
        hero.Transform.Position = monster.Position + new Vector3(9f, 0f, 0f);
        // One frame is enough to re-evaluate the target but too short for the monster to close the
        // gap of 9, so the distance checked is still between both ranges.
        _world.Step(1);
        Assert.Same(hero, monster.MainTarget);
        Assert.Equal(MainBattleUnitState.Chase, monster.BattleUnitState);

        // The offset is taken from the monster's present position because it has been moving while
        // it chased. A fixed world position would not guarantee a distance of 12, just past the
        // limit of 11.
        hero.Transform.Position = monster.Position + new Vector3(12f, 0f, 0f);
        _world.Step(1);
        Assert.Null(monster.MainTarget);
        Assert.Equal(MainBattleUnitState.Idle, monster.BattleUnitState);
        _world.StepUntil(() => monster.BattleUnitState == MainBattleUnitState.Wander, 30);
    }

    [Fact]
    public void A_reached_wander_destination_is_followed_by_an_idle_pause()
    {
        var nest = UnitWorld.Nest(Vector3.Zero, new Vector2(8f, 8f));
        var monster = _world.Monster(UnitWorld.Row(1), Vector3.Zero, nest);
        // A stay-until time above zero marks that a destination was reached and a pause began. The
        // limit of 600 frames is ten seconds of walking.
        _world.StepUntil(() => monster.WanderStayUntilTime > 0f, 600);
        var pauseEnd = monster.WanderStayUntilTime;
        Assert.Equal(MainBattleUnitState.Idle, monster.BattleUnitState);
        Assert.InRange(pauseEnd - Time.GameTime, 0f, MainBattleMonsterEntityController.CommonMonsterMaxWanderStayDuration);
        var still = monster.Position;
        // The margin of 0.02 s is longer than one frame of 1/60 s (about 0.0167 s), so the step
        // inside the loop cannot run past the end of the pause and meet a monster that has rightly
        // started walking.
        while (Time.GameTime + 0.02f < pauseEnd)
        {
            _world.Step();
            Assert.Equal(MainBattleUnitState.Idle, monster.BattleUnitState);
            Assert.Equal(still, monster.Position);
        }

        _world.StepUntil(() => monster.BattleUnitState == MainBattleUnitState.Wander, 20);
        Assert.True(nest.ContainsWorldPosition(monster.Position));
    }

    public static TheoryData<MainBattlePointType, float> PauseCases => new()
    {
        { MainBattlePointType.SmallMonsterOrGroup, 2f },
        { MainBattlePointType.EliteMonster, 2f },
        { MainBattlePointType.SpecialEliteMonster, 2f },
        { MainBattlePointType.OrangeIconBoss, 4f },
        { MainBattlePointType.RedIconBoss, 4f },
    };

    [Theory]
    [MemberData(nameof(PauseCases))]
    public void Bosses_pause_up_to_four_seconds_and_everyone_else_up_to_two(MainBattlePointType type, float longest)
    {
        // The prefab name is the same boss name in all five cases, so the differing results can
        // come only from the point type.
        var monster = _world.Monster(UnitWorld.Row(1, "monster_boss_001", type), Vector3.Zero);
        Assert.Equal(longest, monster.GetMaxWanderStayDuration());
    }

    [Fact]
    public void The_hit_lands_on_the_frame_the_attack_clip_reaches_its_marker()
    {
        // The coarse frame makes the marker fall between two frames: 12 frames are 0.48 s and 13
        // are 0.52 s. A marker that fired early or a frame late would therefore show in the frame
        // number.
        using var world = new BattleFixture(frameTime: 0.04);
        var hero = world.Hero(new Vector3(1.5f, 0f, 0f));
        var monster = world.Monster(UnitWorld.Row(1, attack: 4), Vector3.Zero);
        var attackFrames = new List<int>();
        // The frame is noted on entry into Attack. The second entry is needed below, so the
        // callback must report Attack again for the second swing.
        monster.SetBattleUnitStateChangeCallback((_, _, to) =>
        {
            if (to == MainBattleUnitState.Attack)
            {
                attackFrames.Add(Time.FrameCount);
            }
        });
        world.StepUntil(() => world.Battle.Hits.Count == 2, 200);

        // the marker sits 0.5 s into the clip: 12.5 frames of 0.04 s, so the 13th frame after the start
        Assert.Equal(attackFrames[0] + 13, world.Battle.Hits[0].Frame);
        // The second hit is measured from its own swing, which shows that the clip starts over.
        // The interval of 1.5 s is 37.5 frames, so the swings may lie 37 or 38 frames apart, 1.48
        // s or 1.52 s; the tolerance is one frame plus a little for rounding.
        Assert.Equal(attackFrames[1] + 13, world.Battle.Hits[1].Frame);
        // attacks start once per attack interval (1.5 s)
        Assert.InRange((attackFrames[1] - attackFrames[0]) * 0.04, 1.5 - 0.041, 1.5 + 0.041);
        // Two hits of attack 4 take 8 from the hero's 1000, so a hit that was listed but not
        // applied, or applied twice, would fail here.
        Assert.Equal(new HugeNumber(1000 - 8), hero.UnitModel!.CurrentHp);
    }

    [Fact]
    public void Hp_returns_in_steps_only_five_seconds_after_the_last_hit()
    {
        var hero = _world.Hero(new Vector3(40f, 0f, 0f));
        // A fixed 20 leaves the monster at half of its 40 HP. The hero stands about 40 units off,
        // so no fight of their own adds hits and restarts the wait.
        _world.Battle.FixedDamage = 20;
        var fresh = _world.Monster(UnitWorld.Row(2, hp: 40), new Vector3(0f, 0f, 5f));
        _world.Hit(hero, fresh);
        var hitAt = Time.GameTime;
        // Stopping at 4.9 s checks the last moment before recovery may begin; the HP must still be
        // exactly 20.
        _world.StepUntil(() => Time.GameTime - hitAt >= 4.9f, 400);
        Assert.Equal(new HugeNumber(20), fresh.UnitModel!.CurrentHp);
        _world.StepUntil(() => Time.GameTime - hitAt >= 6.0f, 100);
        // 6 % of 40 per second, in 0.05 s steps: about one second's worth
        var hp = (double)fresh.UnitModel.CurrentHp;
        // One step gives 0.06 * 40 * 0.05 = 0.12 HP. The bounds thus allow roughly two steps too
        // few or one too many around the expected 22.4, which absorbs frame timing.
        Assert.InRange(hp, 20 + 2.4 - 0.25, 20 + 2.4 + 0.13);

        // a new hit restarts the wait
        _world.Hit(hero, fresh);
        var after = (double)fresh.UnitModel.CurrentHp;
        // The second hit brings about 22.4 down to 2.4, so the monster survives. These 120 frames
        // are two seconds, well short of the new five-second wait, hence no HP may return.
        _world.Step(120);
        Assert.Equal(after, (double)fresh.UnitModel.CurrentHp);
    }

    [Fact]
    public void A_monster_sleeps_only_inside_its_nest_and_wakes_idle_with_full_hp()
    {
        var suspended = new List<MainBattleUnitEntityController>();
        // The event is static and outlives the test, so the handler has a name by which the
        // finally block can remove it, even when an assertion fails.
        void OnSuspended(MainBattleUnitEntityController u) => suspended.Add(u);
        MainBattleHpBubbles.Suspended += OnSuspended;
        try
        {
            var hero = _world.Hero(new Vector3(40f, 0f, 0f));
            var nest = UnitWorld.Nest(Vector3.Zero, new Vector2(4f, 4f));
            var inside = _world.Monster(UnitWorld.Row(1, hp: 40), Vector3.Zero, nest);
            var outside = _world.Monster(UnitWorld.Row(2, hp: 40), new Vector3(8f, 0f, 0f), nest);
            // The monster is wounded first, down to 30 of 40, so that the full HP seen after
            // falling asleep proves a refill and not just an untouched value.
            _world.Battle.FixedDamage = 10;
            _world.Hit(hero, inside);
            foreach (var m in (MainBattleMonsterEntityController[])[inside, outside])
            {
                // Both monsters get the same two calls, so their position relative to the nest is
                // what separates them: one stands at its centre, the other 8 units away from a 4
                // by 4 area.
                m.SetGridRuntimeDesiredActive(false);
                m.AllowGridRuntimeSleep();
            }

            _world.Step();
            Assert.False(inside.GameObject.ActiveSelf);
            Assert.False(inside.IsRuntimeActive);
            Assert.DoesNotContain(inside, _world.Battle.BattleUnits);
            Assert.DoesNotContain(inside, _world.Battle.GetEnemyUnits(MainBattleUnitGroup.Hero));
            Assert.Equal([inside], suspended);
            Assert.Equal(inside.UnitModel!.MaxHp, inside.UnitModel.CurrentHp);
            Assert.False(inside.CanBeAttacked);

            // the one outside its nest's area stays awake
            Assert.True(outside.GameObject.ActiveSelf);
            Assert.Contains(outside, _world.Battle.BattleUnits);

            inside.SetGridRuntimeDesiredActive(true);
            inside.WakeFromRuntimeSleep();
            // Sleep took the monster out of the battle's lists, so it is registered again after
            // waking and must then come last in the unit list.
            _world.Battle.RegisterUnit(inside);
            Assert.True(inside.GameObject.ActiveSelf);
            Assert.Equal(MainBattleUnitState.Idle, inside.BattleUnitState);
            Assert.Same(inside, _world.Battle.BattleUnits[^1]);
            // The next AI tick must lie within 0.1 s from now. A time left over from before the
            // sleep would be in the past and fail the lower bound.
            Assert.InRange(inside.NextDefaultAiTickTime - Time.GameTime, 0f, 0.1f);
            _world.StepUntil(() => inside.BattleUnitState == MainBattleUnitState.Wander, 30);
        }
        finally
        {
            MainBattleHpBubbles.Suspended -= OnSuspended;
        }
    }

    [Fact]
    public void A_second_hit_does_not_restart_the_flash_which_ends_with_the_old_values()
    {
        var hero = _world.Hero(new Vector3(40f, 0f, 0f));
        var monster = _world.Monster(UnitWorld.Row(1, hp: 400), Vector3.Zero);
        var renderer = monster.UnitEntity!.BeHitMesh[0];
        var id = MainBattleUnitEntityController.FlashWhitePropertyId;
        _world.Hit(hero, monster);
        _world.Step(3);
        var peakish = renderer.Materials[0]!.GetFloat(id);
        Assert.True(peakish > 0.3f);
        // The second hit comes 3 frames into the flash. With the 8 frames below, 11 frames or
        // 0.183 s have passed since the first hit, just over the 0.18 s. Had the second hit
        // restarted the flash, only 0.133 s would have passed and it would still be running.
        _world.Hit(hero, monster);
        Assert.True(monster.IsBeHitFlashing);
        // 0.18 s in all from the first hit: 11 frames at 1/60
        _world.Step(8);
        Assert.False(monster.IsBeHitFlashing);
        Assert.Equal(0f, renderer.Materials[0]!.GetFloat(id));
    }

    [Fact]
    public void A_grabbed_monster_ignores_its_die_event_and_reports_its_death_once()
    {
        var hero = _world.Hero(new Vector3(40f, 0f, 0f));
        var monster = _world.Monster(UnitWorld.Row(1, hp: 10), Vector3.Zero);
        // With recycling off, the dead monster is not reset for reuse, so its final state can
        // still be read.
        _world.Battle.RecycleDead = false;
        _world.Hit(hero, monster);
        Assert.Equal(MainBattleUnitState.Dying, monster.BattleUnitState);
        Assert.Equal([monster], _world.Battle.DeathsStarted);
        Assert.True(monster.PrepareDevourGrab());
        Assert.False(monster.PrepareDevourGrab());
        // These 90 frames are 1.5 s, well past the 0.8 s death clip, so the clip's end event has
        // had its chance to complete the death and was ignored.
        _world.Step(90);
        Assert.Empty(_world.Battle.Dead);
        monster.CompleteDevourDeath();
        // The repeated call must change nothing: the list below still holds the monster once.
        monster.CompleteDevourDeath();
        Assert.Equal([monster], _world.Battle.Dead);
        Assert.Equal(MainBattleUnitState.Dead, monster.BattleUnitState);
    }

    [Fact]
    public void Without_a_devour_the_die_event_completes_the_death()
    {
        var hero = _world.Hero(new Vector3(40f, 0f, 0f));
        var monster = _world.Monster(UnitWorld.Row(1, hp: 10), Vector3.Zero);
        _world.Battle.RecycleDead = false;
        _world.Hit(hero, monster);
        // After 30 frames, 0.5 s, the clip of 48 frames is still running, so a death reported now
        // would be too early.
        _world.Step(30);
        Assert.Empty(_world.Battle.Dead);
        // the "Die" marker ends the 0.8 s clip
        _world.StepUntil(() => _world.Battle.Dead.Count == 1, 30);
        Assert.Equal(MainBattleUnitState.Dead, monster.BattleUnitState);
        monster.CompleteAnimationDeath();
        Assert.Single(_world.Battle.Dead);
    }

    [Fact]
    public void A_resource_point_stands_blocks_the_mesh_and_shakes_once_per_hit()
    {
        var hero = _world.Hero(new Vector3(1.5f, 0f, 0f));
        // The hero is about 2.06 units from the tree, well within the monsters' search range of 7,
        // yet the tree must still be Idle and in place at the end.
        var tree = _world.Monster(UnitWorld.Row(7, "resource_tree_001", MainBattlePointType.ResourcePoint, hp: 400,
            attack: -1, moveSpeed: 0f), new Vector3(2f, 0f, 2f));
        Assert.Equal(new Vector3(2f, 0f, 2f), tree.Position);
        Assert.True(tree.UnitEntity!.NavMeshObstacle!.Enabled);
        var visual = tree.UnitEntity.VisualRoot;
        var rest = visual.LocalRotation;
        _world.Hit(hero, tree);
        _world.Step(5);
        var swing = Engine.QuaternionX.Angle(rest, visual.LocalRotation);
        Assert.InRange(swing, 1f, 7f);
        _world.Hit(hero, tree);
        // The pose must equal the rest rotation exactly, 12 frames after the first hit and 7 after
        // the second. A second shake that took the tilted pose as its rest would leave the tree
        // crooked.
        _world.Step(7);
        Assert.Equal(rest, visual.LocalRotation);
        _world.Step(60);
        Assert.Equal(new Vector3(2f, 0f, 2f), tree.Position);
        Assert.Equal(MainBattleUnitState.Idle, tree.BattleUnitState);
    }
}
