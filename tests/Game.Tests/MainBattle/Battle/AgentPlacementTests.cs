using System.Numerics;
using Art.Battle;
using Common.Business;
using Engine.Navigation;
using global::MainBattle;
using global::MainBattle.Business;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.MainBattle.Battle;

/// <summary>Every unit of the battle is born and woken on the walkable ground, so no navigation agent fails to land.</summary>
public sealed class AgentPlacementTests(ITestOutputHelper output)
{
    // the agent's own lines when it is switched on, or moved, where no ground is within its reach
    private const string OffTheGround = "not close enough to the NavMesh";

    private static readonly Vector3 IslandThreeLanding = new(0f, 0f, -78f);

    [Fact]
    public void Every_nests_birth_area_and_the_heros_points_lie_on_the_walkable_ground()
    {
        using var battle = new BattleSession();
        var off = new List<string>();
        foreach (var nest in battle.Director.SceneEntityController!.MonsterNests)
        {
            // a resource point stands on the nest itself and carves the ground under it: it has no agent
            if (nest.MonsterModels.Any(m => m.PointType == MainBattlePointType.ResourcePoint))
            {
                continue;
            }

            var size = nest.RandomAreaSize;
            // a lattice over the area, its edges included
            for (var i = 0; i <= 20; i++)
            {
                for (var j = 0; j <= 20; j++)
                {
                    var local = new Vector3(((i / 20f) - 0.5f) * size.X, 0f, ((j / 20f) - 0.5f) * size.Y);
                    var p = nest.Transform.TransformPoint(nest.RandomAreaOffset + local);
                    if (!OnGround(p))
                    {
                        off.Add($"nest {nest.IslandId}-{nest.IslandPointId} at {p}");
                    }
                }
            }
        }

        foreach (var p in new[] { BattleWorldLayout.FirstBornPoint, BattleWorldLayout.RespawnPoint })
        {
            if (!OnGround(p))
            {
                off.Add($"hero point {p}");
            }
        }

        Assert.True(off.Count == 0, $"{off.Count} birth points off the walkable ground, such as {string.Join("; ", off.Take(5))}");
    }

    [Fact]
    public void A_battle_started_on_island_three_and_ten_minutes_of_fighting_there_log_no_agent_off_the_ground()
    {
        using var folder = new TestSupport.TempHome();
        using (var first = new BattleSession(folder.Folder))
        {
            // every island open and a hero no island-3 crowd can fell, left on island 3 when the game quits
            Assert.True(MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112));
            Assert.True(MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(129));
            foreach (var reward in new[] { "1_1000000000", "2_10000000", "3_10000000", "4_10000000", "5_10000000" })
            {
                Assert.True(PlayerManager.Instance.TryApplyMonsterReward(reward, first.Hero));
            }

            Assert.True(first.Hero.Agent!.Warp(IslandThreeLanding));
            MainBattleManager.Instance.TryChangeCurrentIsland(3, 0);
            first.Step(2);
        }

        // respawns are due by the device's clock: it runs with the stepped frames, not with the machine's
        var started = DateTime.UtcNow;
        using var battle = new BattleSession(folder.Folder,
            utcClock: () => started + TimeSpan.FromSeconds(Engine.Time.RealtimeSinceStartupAsDouble));
        Assert.Equal(3, MainBattleManager.Instance.CurrentIslandId);
        Assert.True(Vector3.Distance(IslandThreeLanding, battle.Hero.Position) < 0.5f, $"hero at {battle.Hero.Position}");
        var atStart = battle.Launch.Log.Warnings.Count(w => w.Contains(OffTheGround, StringComparison.Ordinal));

        var islandThree = battle.Director.SceneEntityController!.MonsterNests.Where(n => n.IslandId == 3).ToList();
        var respawns = new Dictionary<int, int>();
        foreach (var nest in islandThree)
        {
            nest.RespawnRequested += (n, _) => respawns[n.IslandPointId] = respawns.GetValueOrDefault(n.IslandPointId) + 1;
        }

        var kills = 0;
        battle.Director.MonsterDefeated += (_, _) => kills++;

        // a player's round of the island's nests, standing a while at each so their monsters come, fall and return
        const float frame = 1f / 30f;
        battle.Launch.Game.Host.Clock.DeltaTime = frame;
        var tour = islandThree.Where(n => n.IslandPointId != 7).Select(n => n.BirthPosition).ToArray();
        var elapsed = 0f;
        for (var leg = 0; elapsed < 600f; leg++)
        {
            elapsed += WalkTo(battle, tour[leg % tour.Length], frame, maxSeconds: 15f);
            var stand = MathF.Min(20f, 600f - elapsed);
            battle.Hero.StopControlMove();
            battle.Step((int)(stand / frame));
            elapsed += stand;
        }

        var lines = battle.Launch.Log.Warnings.Where(w => w.Contains(OffTheGround, StringComparison.Ordinal)).ToList();
        output.WriteLine($"kills {kills}, respawns {string.Join(", ", respawns.OrderBy(r => r.Key).Select(r => $"{r.Key}: {r.Value}"))}, " +
                         $"agent lines at the start {atStart}, in all {lines.Count}");
        Assert.Equal(3, MainBattleManager.Instance.CurrentIslandId);
        // the crowds by the bridge, at the island's edge, fell and came back more than once
        Assert.True(respawns.GetValueOrDefault(1) >= 3 && respawns.GetValueOrDefault(2) >= 3,
            $"respawns by nest: {string.Join(", ", respawns.Select(r => $"{r.Key}: {r.Value}"))}; kills {kills}");
        Assert.Empty(lines);
    }

    private static bool OnGround(Vector3 p) => NavMesh.SamplePosition(p, out var hit, 1f, NavMesh.AllAreas) && hit.Distance < 0.01f;

    /// <summary>Steers the hero toward the point until it is there or the time is up; the seconds it took.</summary>
    private static float WalkTo(BattleSession battle, Vector3 point, float frame, float maxSeconds)
    {
        var spent = 0f;
        while (spent < maxSeconds)
        {
            var gap = point - battle.Hero.Position;
            gap.Y = 0f;
            if (gap.Length() < 1f)
            {
                break;
            }

            // the hero walks against its input, as the joystick hands it over
            battle.Hero.SetMoveInput(-Vector3.Normalize(gap));
            battle.Step(1);
            spent += frame;
        }

        battle.Hero.StopControlMove();
        return spent;
    }
}
