using App;
using Engine;
using Game.Tests.MainBattle.Battle;
using global::MainBattle._3d.Entity.Unit;
using global::MainBattle._3d.Entity.World;
using TestSupport;
using ZamoUtils;

namespace Game.Tests.MainBattle.World;

/// <summary>The respawn point of the launched battle healing the real hero reborn on it.</summary>
public sealed class RespawnPointTests : IDisposable
{
    private const double Frame = 0.1;

    private readonly BattleSession _battle = new();
    private readonly Dictionary<TDAudioSourceReference, float> _healSounds = [];
    private int _healSoundsPlayed;

    public RespawnPointTests() => _battle.Launch.Game.Host.Clock.DeltaTime = Frame;

    public void Dispose() => _battle.Dispose();

    private HeroRespawnPointEntityController Point => MainBattleSceneEntityController.Current!.HeroRespawnPoint!;

    private MainBattleHeroEntityController Hero => _battle.Hero;

    private double Hp => (double)Hero.UnitModel!.CurrentHp;

    private double MaxHp => (double)Hero.UnitModel!.MaxHp;

    /// <summary>Steps, counting every heal sound that started meanwhile (a source that starts again counts again).</summary>
    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _battle.Step();
            foreach (var sound in EngineObject.FindObjectsByType<TDAudioSourceReference>(FindObjectsInactive.Include))
            {
                if (!sound.SoundConfig.Equals(TDSounds.HeroHeal) || sound.AudioSource is not { IsPlaying: true } source)
                {
                    _healSounds.Remove(sound);
                    continue;
                }

                if (!_healSounds.TryGetValue(sound, out var before) || source.Time < before)
                {
                    _healSoundsPlayed++;
                }

                _healSounds[sound] = source.Time;
            }
        }
    }

    /// <summary>The hero falls and the battle brings it back on the respawn point with 1 HP.</summary>
    private MainBattleHeroEntityController Reborn()
    {
        var fallen = Hero;
        Nudge(fallen);
        fallen.TakeDamage(fallen.UnitModel!.MaxHp * 10);
        Step(1);
        Assert.NotSame(fallen, Hero);
        Assert.Same(Hero, Point.TriggeredHero);
        return Hero;
    }

    /// <summary>A nudge of the stick, let go at once: a hero the player has not moved yet cannot be hit.</summary>
    private static void Nudge(MainBattleHeroEntityController hero)
    {
        hero.SetMoveInput(new System.Numerics.Vector2(0.5f, 0f));
        hero.StopControlMove();
    }

    [Fact]
    public void A_reborn_hero_heals_after_a_quiet_second_at_its_rate_a_hit_restarts_the_wait_and_the_sound_plays_once_per_entry()
    {
        var hero = Reborn();
        Assert.True(Hp < 1 + (0.007 * MaxHp), "not reborn with 1 HP: " + Hp);
        Assert.False(hero.IsHeroRespawnRecoveryActive);

        // the first second: no glow, no healing from the point (the hero's own regeneration may add a little)
        Step(8);
        Assert.False(hero.IsHeroRespawnRecoveryActive);
        Assert.True(Hp < 1 + (0.007 * MaxHp), "healed before the second was over: " + Hp);
        Step(2);
        Assert.True(hero.IsHeroRespawnRecoveryActive, "the recovery glow did not come on");
        Assert.Equal(1, _healSoundsPlayed);

        // 0.7 % of max HP every 0.05 s: 14 % a second
        var before = Hp;
        Step(5);
        var healed = (Hp - before) / MaxHp;
        Assert.InRange(healed, 0.07 - 0.0071, 0.07 + 0.0071 + 0.01);
        Assert.Equal(1, _healSoundsPlayed);

        // a hit stops it; a second without hits starts it again, without a second sound in the same stay
        Nudge(hero);
        hero.TakeDamage(1);
        Step(1);
        Assert.False(hero.IsHeroRespawnRecoveryActive);
        var hit = Hp;
        Step(8);
        Assert.False(hero.IsHeroRespawnRecoveryActive);
        Assert.True(Hp < hit + (0.007 * MaxHp), "healed before the second after the hit was over");
        Step(3);
        Assert.True(hero.IsHeroRespawnRecoveryActive);
        Assert.True(Hp > hit + (0.007 * MaxHp));

        // healed up, the glow goes off
        Assert.True(_battle.Launch.Game.StepUntil(() => Hp >= MaxHp, TimeSpan.FromSeconds(60)), "never healed up: " + Hp);
        Step(1);
        Assert.False(hero.IsHeroRespawnRecoveryActive);
        Assert.Equal(1, _healSoundsPlayed);

        // a new entry plays the sound again; a hero taken off the field is forgotten and its glow goes off
        var second = Reborn();
        Step(13);
        Assert.True(second.IsHeroRespawnRecoveryActive);
        Assert.Equal(2, _healSoundsPlayed);
        second.GameObject.SetActive(false);
        Step(1);
        Assert.Null(Point.TriggeredHero);
        Assert.False(second.IsHeroRespawnRecoveryActive);
    }

    [Fact]
    public void A_second_scene_root_or_grid_warns_and_the_first_stays_current()
    {
        var scene = MainBattleSceneEntityController.Current;
        var grid = GridLandEntityController.Current;
        Assert.NotNull(scene);
        Assert.NotNull(grid);
        using var log = new LogCapture();

        new GameObject("SecondScene").AddComponent<MainBattleSceneEntityController>();
        new GameObject("SecondGrid").AddComponent<GridLandEntityController>();

        Assert.Contains("Duplicate MainBattleSceneEntityController found, use the first active instance.", log.Warnings);
        Assert.Contains("Duplicate GridLandEntityController found, use the first active instance.", log.Warnings);
        Assert.Same(scene, MainBattleSceneEntityController.Current);
        Assert.Same(grid, GridLandEntityController.Current);
    }
}
