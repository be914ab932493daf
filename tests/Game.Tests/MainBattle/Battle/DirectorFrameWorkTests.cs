/*
 * Counts, frame by frame over a launched battle, the nest ticks, monster respawns and grid state
 * changes that the director lets through. Each test launches its own BattleSession and does its
 * counting inside WithFrozenWorld, so the battle is up before game time stops and the shared
 * respawn rules are back before the session is disposed. The nest and respawn tests put
 * RecordingRules in place of the shipped rules, hand nests a respawn that is due at once, and
 * compare the director's lists between steps. The grid tests move the hero by hand and call the
 * director's refresh directly, so they can read the queue before a frame applies it.
 */
using System.Numerics;
using Engine;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Entity.World;
using global::MainBattle.Model;
using Xunit;

namespace Game.Tests.MainBattle.Battle;

/// <summary>The director's per-frame spreading of nest ticks, respawns and grid states, over the launched battle.</summary>
public sealed class DirectorFrameWorkTests
{
    /// <summary>The shipped rules, with the answer to "may this respawn happen now" chosen by the test and every
    /// question recorded by frame.</summary>
    private sealed class RecordingRules(IMonsterRespawnRules inner, bool allow) : IMonsterRespawnRules
    {
        /// <summary>
        /// Repeated questions are kept, not merged, so counting the entries of one frame gives the
        /// number of times the nests asked in it.
        /// </summary>
        public List<(int Frame, int MonsterId)> Asked { get; } = [];

        public float MarkMonsterDeadAndGetRespawnRemainingTime(MonsterModel.IReadOnly monster) =>
            inner.MarkMonsterDeadAndGetRespawnRemainingTime(monster);

        /// <summary>
        /// The question is recorded before it is answered, so refused ones count too. The remaining
        /// time is 0 whether the answer is yes or no; only the returned value tells them apart.
        /// </summary>
        public bool TryResolvePendingMonsterRespawn(MonsterModel.IReadOnly monster, out float remaining)
        {
            Asked.Add((Time.FrameCount, monster.Id));
            remaining = 0f;
            return allow;
        }

        public bool TryGetPendingMonsterRespawnTiming(MonsterModel.IReadOnly monster, DateTime utcNow,
            out float remaining, out float total) =>
            inner.TryGetPendingMonsterRespawnTiming(monster, utcNow, out remaining, out total);

        /// <summary>
        /// The caller's own fallback comes back and the shipped rules are not consulted, so their
        /// total time has no say in these tests.
        /// </summary>
        public float GetMonsterRespawnTotalTime(MonsterModel.IReadOnly monster, float fallback) => fallback;

        /// <summary>
        /// Not passed on: a granted respawn leaves the shipped rules' own record as it was.
        /// </summary>
        public void ClearMonsterRespawnPending(MonsterModel.IReadOnly monster) { }

        public int GetMonsterRemainingRefreshTimes(int monsterId, int refreshTimes) =>
            inner.GetMonsterRemainingRefreshTimes(monsterId, refreshTimes);
    }

    /// <summary>
    /// The session must already be launched when this is called, because the launch needs game time
    /// to run. The rules are static and would leak into the next test, so they are put back in the
    /// finally block, even when an assertion in the body throws.
    /// </summary>
    private static void WithFrozenWorld(Action body)
    {
        // game time stands still, so nothing else in the battle comes due while the test counts
        Time.TimeScale = 0f;
        var shipped = MonsterNestEntityController.Rules;
        try
        {
            body();
        }
        finally
        {
            MonsterNestEntityController.Rules = shipped;
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// Nests are reached through the monsters created so far, so a nest without one is not listed.
    /// Several monsters share a nest, hence the Distinct, and the ordinal sort by name makes the
    /// order independent of creation order.
    /// </summary>
    private static List<MonsterNestEntityController> Nests(BattleSession battle) =>
        battle.Director.CreatedUnits.OfType<MainBattleMonsterEntityController>()
            .Select(m => m.MonsterNest).OfType<MonsterNestEntityController>().Distinct()
            .OrderBy(n => n.GameObject.Name, StringComparer.Ordinal).ToList();

    /// <summary>
    /// The share per frame is a quarter of the waiting nests, rounded up: 1 nest gives 1, 4 give 1
    /// a frame over four frames, and 9 give 3 a frame over three.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(4, new[] { 1, 1, 1, 1 })]
    [InlineData(9, new[] { 3, 3, 3 })]
    public void WaitingNestsAreTickedAQuarterAFrameInTurn(int nestCount, int[] askedPerFrame)
    {
        using var battle = new BattleSession();
        WithFrozenWorld(() =>
        {
            var rules = new RecordingRules(MonsterNestEntityController.Rules, allow: false);
            MonsterNestEntityController.Rules = rules;
            var nests = Nests(battle);
            Assert.True(nests.Count >= nestCount, $"{nests.Count} nests in the battle");
            // A nest already waiting here would take a share of the ticks and spoil the counts
            // below.
            Assert.Empty(battle.Director.ScheduledMonsterNests);

            // every nest waits on one respawn due now; refused, each is asked again only a second of game time later
            foreach (var nest in nests.Take(nestCount))
            {
                nest.TrackPendingRespawn(nest.MonsterModels[0], 0f);
            }

            Assert.Equal(nestCount, battle.Director.ScheduledMonsterNests.Count);
            // The frame counter still shows the last finished frame, so the first one stepped is
            // the next number. The two extra frames would reveal a nest asked twice: with 9 nests
            // five frames run, yet the total must stay 9.
            var first = Time.FrameCount + 1;
            battle.Step(askedPerFrame.Length + 2);

            var perFrame = Enumerable.Range(first, askedPerFrame.Length)
                .Select(f => rules.Asked.Count(a => a.Frame == f)).ToArray();
            Assert.Equal(askedPerFrame, perFrame);
            Assert.Equal(nestCount, rules.Asked.Count);
            // A refusal does not take a nest off the schedule.
            Assert.Equal(nestCount, battle.Director.ScheduledMonsterNests.Count);
        });
    }

    [Fact]
    public void ANestThatRunsOutIsDroppedAndTheNextIsNotSkipped()
    {
        using var battle = new BattleSession();
        WithFrozenWorld(() =>
        {
            MonsterNestEntityController.Rules = new RecordingRules(MonsterNestEntityController.Rules, allow: true);
            var nests = Nests(battle).Take(5).ToList();
            Assert.Equal(5, nests.Count);
            foreach (var nest in nests)
            {
                nest.TrackPendingRespawn(nest.MonsterModels[0], 0f);
            }

            // five nests: two this frame; the first is granted and leaves at its tick, the one after moves under
            // the cursor and is ticked next, not passed over
            battle.Step(1);
            // The comparison covers order as well as content: the nests left must stand in the
            // order in which they were tracked.
            Assert.Equal(nests.Skip(2), battle.Director.ScheduledMonsterNests);
            battle.Step(1);
            Assert.Equal(nests.Skip(3), battle.Director.ScheduledMonsterNests);
            // The share follows the nests still waiting: 5 gave two ticks, 3 gave one, and the
            // last 2 go one a frame, so two more frames empty the list.
            battle.Step(2);
            Assert.Empty(battle.Director.ScheduledMonsterNests);
        });
    }

    [Fact]
    public void RespawnsAreMadeTwoAFrameOldestFirst()
    {
        using var battle = new BattleSession();
        WithFrozenWorld(() =>
        {
            var rules = new RecordingRules(MonsterNestEntityController.Rules, allow: true);
            MonsterNestEntityController.Rules = rules;
            var nests = Nests(battle);
            var nest = nests[0];
            // Ids must differ because the units made are matched to the requests by id further
            // down. The models may come from several nests, but all are tracked on the first, so a
            // single tick raises all five.
            var models = nests.SelectMany(n => n.MonsterModels).DistinctBy(m => m.Id).Take(5).ToList();
            Assert.Equal(5, models.Count);
            var before = battle.Director.CreatedUnits.Count;

            // one nest tick raises five requests; the queue runs right after it in the same frame
            foreach (var model in models)
            {
                nest.TrackPendingRespawn(model, 0f);
            }

            var created = new List<int>();
            for (var frame = 0; frame < 4; frame++)
            {
                battle.Step(1);
                // Growth since the start less what earlier frames made leaves this frame's share:
                // totals of 2, 4, 5 and 5 give 2, 2, 1 and 0.
                created.Add(battle.Director.CreatedUnits.Count - before - created.Sum());
            }

            Assert.Equal([2, 2, 1, 0], created);
            Assert.Equal(0, battle.Director.PendingMonsterRespawnCount);
            // New units are appended to the list, so skipping the old count leaves the new ones in
            // the order they were made.
            var made = battle.Director.CreatedUnits.Skip(before).Cast<MainBattleMonsterEntityController>()
                .Select(m => m.Monster!.Id).ToList();
            // the nest asks its newest entry first, so the queue holds them in that order
            Assert.Equal(models.Select(m => m.Id).Reverse(), made);
            Assert.All(battle.Director.CreatedUnits.Skip(before).Cast<MainBattleMonsterEntityController>(),
                m => Assert.Same(nest, m.MonsterNest));
        });
    }

    [Fact]
    public void PendingGridStatesCarryOverWhenTheWindowMovesAgainAndEndAsTheFinalWindowWants()
    {
        using var battle = new BattleSession();
        WithFrozenWorld(() =>
        {
            var grid = GridLandEntityController.Current!;
            var director = battle.Director;
            var hero = battle.Hero;
            void Place(Vector3 at)
            {
                // Transform and agent are moved together, so that the agent does not keep the old
                // position.
                hero.Transform.Position = at;
                if (hero.Agent is { } agent)
                {
                    agent.Warp(at);
                }
            }

            Place(new Vector3(0f, 0f, -45f)); // island 2
            // Enough frames to apply what this move queued; the zero checked next means that a
            // later count comes from the next move alone.
            battle.Step(30);
            Assert.Equal(0, director.PendingMonsterGridStateCount);

            // two borders crossed before a frame applies the first move's states
            Place(new Vector3(0f, 0f, -10f));
            // Called directly with no frame in between, so the first move's states are still
            // queued when the second move arrives.
            director.RefreshMainHeroGridCell(false);
            var afterFirstMove = director.PendingMonsterGridStateCount;
            Assert.True(afterFirstMove > 0, "the first move queued nothing");
            var final = new Vector3(0f, 0f, 10f);
            Place(final);
            director.RefreshMainHeroGridCell(false);
            Assert.True(grid.TryGetCell(final, out var finalCell));
            Assert.Equal(finalCell, director.CurrentMonsterGridCell);

            battle.Step(2);
            Assert.Equal(0, director.PendingMonsterGridStateCount);
            foreach (var monster in director.CreatedUnits.OfType<MainBattleMonsterEntityController>()
                         .Where(m => m.MonsterNest is not null && !m.UnitModel!.IsDead))
            {
                // The cell of the nest, not of the monster itself, decides whether the monster
                // belongs to the active window.
                Assert.True(grid.TryGetCell(monster.MonsterNest!.Transform.Position, out var cell));
                var wanted = GridLandEntityController.IsInActiveWindow(finalCell, cell);
                Assert.True(wanted == monster.IsGridRuntimeDesiredActive, $"{monster.GameObject.Name} in {cell}");
                if (wanted)
                {
                    Assert.True(monster.IsRuntimeActive, $"{monster.GameObject.Name} should be awake");
                }
            }
        });
    }

    [Fact]
    public void AStepAcrossOneBorderTouchesOnlyTheCellsThatEnterOrLeave()
    {
        using var battle = new BattleSession();
        WithFrozenWorld(() =>
        {
            var grid = GridLandEntityController.Current!;
            var director = battle.Director;
            var hero = battle.Hero;
            battle.Step(5);
            Assert.True(director.HasCurrentMonsterGridCell);
            var from = director.CurrentMonsterGridCell;

            // the next cell whose window change touches monsters, one row further along
            var step = grid.GetCellCenter((from.X, from.Y + 1)) - grid.GetCellCenter(from);
            // Adding the distance between two cell centres keeps the hero at the same place within
            // its cell, so it lands in the next row and crosses one border only.
            var to = hero.Position + step;
            Assert.True(grid.TryGetCell(to, out var toCell));
            var monsters = director.CreatedUnits.OfType<MainBattleMonsterEntityController>()
                .Where(m => m.MonsterNest is not null && !m.UnitModel!.IsDead).ToList();
            // A monster counts only when its wanted state differs between the two windows; one
            // that is inside both or outside both must not be queued.
            int Expected() => monsters.Count(m =>
            {
                grid.TryGetCell(m.MonsterNest!.Transform.Position, out var c);
                return GridLandEntityController.IsInActiveWindow(from, c) !=
                       GridLandEntityController.IsInActiveWindow(toCell, c);
            });

            hero.Transform.Position = to;
            director.RefreshMainHeroGridCell(false);
            Assert.Equal(Expected(), director.PendingMonsterGridStateCount);
        });
    }
}
