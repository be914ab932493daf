using System.Numerics;
using Art.Battle;
using Common.Business;
using Common.Preference;
using Game.Tests.Launch;
using global::MainBattle;
using global::MainBattle._3d.Entity.Unit;
using global::MainBattle.Business;
using global::MainBattle.Model;
using global::MainBattle.Preference;
using Manager;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.MainBattle.Battle;

/// <summary>A player's first session, played by dragging the pointer, then the game started again.</summary>
public sealed class ScriptedBattleRunTests(ITestOutputHelper output)
{
    private static readonly int[] IslandOneMonsters = [101, 102, 103, 104, 105, 106, 107, 108, 111, 112];

    [Fact]
    public void ClearIslandOneOpenIslandTwoDieRespawnAndResumeAfterARestart()
    {
        // owned here: a session's own fresh folder is removed when that session ends
        using var folder = new TestSupport.TempHome();
        var home = folder.Folder;
        var killed = new HashSet<int>();
        HugeNumberSnapshot progress;
        using (var battle = new BattleSession(home))
        {
            var bot = new DragBot(battle);
            var rewards = new List<string>();
            battle.Director.MonsterRewardApplied += r => rewards.Add(r.Type.ToString());
            battle.Director.MonsterWeaponLevelUpApplied += w => rewards.Add("weapon " + w.WeaponId);
            battle.Director.MonsterDefeated += (_, _) => { };
            var unlocked = false;
            MainBattleManager.Instance.IslandUnlocked += id => unlocked |= id == 2;

            // hunt every monster of the shore, the boss last
            foreach (var id in IslandOneMonsters)
            {
                var frames = bot.HuntUntilDead(id, maxFrames: 60 * 240);
                output.WriteLine($"monster {id} down after {frames} frames, hero HP {battle.Hero.UnitModel!.CurrentHp}");
                killed.Add(id);
            }

            Assert.True(unlocked);
            Assert.True(MainBattleManager.Instance.IsIslandUnlocked(2));
            Assert.True(PlayerPreference.HeroMaxHpRewardBonus > 0, "max-HP rewards reach the Player store");
            Assert.Contains("weapon 2", rewards);
            Assert.True(PlayerManager.Instance.IsOwnedWeapon(2));

            // the gate is presented: input off while the camera is away, then the gate stands open
            var presentation = battle.Scenario.GateUnlockPresentation!;
            var gate = battle.Director.SceneEntityController!.IslandGates.Single(g => g.IslandAId == 1 && g.IslandBId == 2);
            battle.Launch.Game.Host.RunUntil(() => presentation.IsPresenting || gate.IsOpen, 120);
            battle.Launch.Game.Host.RunUntil(() => !presentation.IsPresenting, 600);
            Assert.True(gate.IsOpen);
            Assert.True(battle.Scenario.UIDirector!.IsMainBattleInputEnabled);

            // cross the bridge: the boundary makes island 2 current, and its brutes finish the hero
            bot.WalkTo(new Vector3(0f, 0f, -27f), maxFrames: 60 * 30);
            battle.Step(30);
            Assert.Equal(2, MainBattleManager.Instance.CurrentIslandId);
            var died = 0;
            battle.Director.MainHeroDied += () => died++;
            var firstHero = battle.Hero;
            bot.WalkTo(new Vector3(-6f, 0f, -31f), maxFrames: 60 * 20);
            // the brutes' own blows, nothing else: a hero that outlasts them is a finding, not something to help along
            Assert.True(battle.Launch.Game.StepUntil(() => died > 0, TimeSpan.FromMinutes(3)),
                $"the brutes did not finish the hero: HP {battle.Hero.UnitModel!.CurrentHp} of {battle.Hero.UnitModel.MaxHp} " +
                $"at {battle.Hero.Position} (random seed {battle.Launch.Game.Seed})");
            Assert.Equal(1, died);
            battle.Step(2);
            Assert.NotSame(firstHero, battle.Hero);
            Assert.True(Vector3.Distance(BattleWorldLayout.RespawnPoint, battle.Hero.Position) < 0.3f,
                $"respawned at {battle.Hero.Position}, respawn point {BattleWorldLayout.RespawnPoint}, " +
                $"state {battle.Hero.BattleUnitState}, first hero at {firstHero.Position}");
            Assert.Equal(1, MainBattleManager.Instance.CurrentIslandId);
            Assert.Same(battle.Hero.Transform, CameraManager.Instance.FollowTarget);
            Assert.True(PlayerPreference.TryGetSavedMainHeroLocation(out var saved, out var savedIsland));
            Assert.Equal(1, savedIsland);
            Assert.True(Vector3.Distance(BattleWorldLayout.RespawnPoint, saved) < 0.3f);
            progress = HugeNumberSnapshot.Take();
        }

        // the same user data folder: everything kept
        using (var again = new BattleSession(home))
        {
            Assert.Equal(progress, HugeNumberSnapshot.Take());
            Assert.True(MainBattleManager.Instance.IsIslandUnlocked(2));
            var gate = again.Director.SceneEntityController!.IslandGates.Single(g => g.IslandAId == 1 && g.IslandBId == 2);
            Assert.True(gate.IsOpen);
            Assert.True(Vector3.Distance(BattleWorldLayout.RespawnPoint, again.Hero.Position) < 0.5f);
            Assert.True(PlayerManager.Instance.IsOwnedWeapon(2));
            Assert.True(MainBattlePreference.IsMonsterKilledOnce(112));
            // the boss waits out its respawn rather than standing there again
            Assert.DoesNotContain(again.Monsters(1), m => m.Monster!.Id == 112 && m.IsRuntimeActive);
        }
    }

    private readonly record struct HugeNumberSnapshot(string MaxHp, string Attack, int Owned, bool FirstBorn)
    {
        public static HugeNumberSnapshot Take() => new(PlayerPreference.HeroMaxHpRewardBonus.ToString(),
            PlayerManager.Instance.MainHeroModel!.GetAttackPower(MainBattleAttackType.Axe).ToString(),
            PlayerManager.Instance.WeaponModels.Count, PlayerPreference.HasExperiencedMainHeroFirstBorn);
    }

    /// <summary>Plays with the pointer on the floating joystick: presses low on the screen and drags where it wants to go.</summary>
    private sealed class DragBot(BattleSession battle)
    {
        // past the joystick's handle radius at any canvas scale: a full deflection
        private const float FullDeflectionPixels = 100f;

        private readonly Vector2 _origin = new(225f, 300f);
        private bool _pressed;
        private int _stuck;
        private Vector3 _last;

        public int HuntUntilDead(int monsterId, int maxFrames)
        {
            for (var frame = 0; frame < maxFrames; frame++)
            {
                // down means killed: a monster asleep in a far grid cell (its object off) is walked to and woken
                if (MainBattlePreference.IsMonsterKilledOnce(monsterId))
                {
                    Release();
                    battle.Step(90);
                    return frame;
                }

                var target = battle.Monsters(1).FirstOrDefault(m => m.Monster!.Id == monsterId &&
                                                                     m.BattleUnitState is not (MainBattleUnitState.Dying or MainBattleUnitState.Dead));
                if (target is null)
                {
                    Release();
                    battle.Step(1);
                    continue;
                }

                var hero = battle.Hero;
                if ((double)hero.UnitModel!.CurrentHp < 0.35 * (double)hero.UnitModel.MaxHp)
                {
                    // back to the respawn point to heal, as a player would
                    Release();
                    WalkTo(BattleWorldLayout.RespawnPoint, 60 * 30);
                    battle.Launch.Game.Host.RunUntil(() => (double)battle.Hero.UnitModel!.CurrentHp >=
                                                            0.95 * (double)battle.Hero.UnitModel.MaxHp, 60 * 60);
                    continue;
                }

                var gap = target.Position - hero.Position;
                gap.Y = 0f;
                // close in, then let go so the hero stands and fights
                if (gap.Length() > 2.2f)
                {
                    // stuck on a tree or rock: step sideways for a moment, as a player would
                    _stuck = Vector3.Distance(hero.Position, _last) < 0.01f ? _stuck + 1 : 0;
                    _last = hero.Position;
                    Drag(_stuck > 20 ? Vector3.Cross(gap, Vector3.UnitY) : gap);
                    if (_stuck > 50)
                    {
                        _stuck = 0;
                    }
                }
                else
                {
                    Release();
                }

                battle.Step(1);
            }

            var t = battle.Monsters(1).First(m => m.Monster!.Id == monsterId);
            throw new Xunit.Sdk.XunitException($"monster {monsterId} still alive after {maxFrames} frames: at {t.Position}, " +
                $"hero at {battle.Hero.Position}, state {t.BattleUnitState}, registered {battle.Director.BattleUnits.Contains(t)}, " +
                $"attackable {t.CanBeAttacked}, hero target {battle.Hero.MainTarget?.GameObject.Name}, hp {t.UnitModel?.CurrentHp}");
        }

        public void WalkTo(Vector3 point, int maxFrames)
        {
            var walker = battle.Hero;
            for (var frame = 0; frame < maxFrames; frame++)
            {
                // a fallen hero ends the walk: a player does not steer the respawned one back into the fight
                if (battle.Director.MainHero != walker)
                {
                    break;
                }

                var gap = point - walker.Position;
                gap.Y = 0f;
                if (gap.Length() < 0.6f)
                {
                    break;
                }

                Drag(gap);
                battle.Step(1);
            }

            Release();
            battle.Step(1);
        }

        // the camera looks north with world -X to the screen's right: a drag to the right walks west
        private void Drag(Vector3 worldGap)
        {
            var dir = Vector2.Normalize(new Vector2(-worldGap.X, -worldGap.Z));
            var input = battle.Launch.Game.Host.Input;
            if (!_pressed)
            {
                _pressed = true;
                input.Press(_origin);
                battle.Step(1);
            }

            input.MoveTo(_origin + (dir * FullDeflectionPixels));
        }

        private void Release()
        {
            _pressed = false;
            battle.Launch.Game.Host.Input.Release();
        }
    }
}
