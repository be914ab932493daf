/*
 * Tests the main hero in a battle the tests control: worn weapons, joystick movement, targeting,
 * strikes, the devour tentacle and death. PlayerScope supplies the player's saved data and
 * BattleFixture the world, whose Battle records hits and reported deaths. CreateHero joins the
 * two, after which a test equips through PlayerManager and the hero, steps the world and reads the
 * records. Tentacles count from 1 and use the weapon slot one higher, since slot 1 is the hand;
 * the Tentacles list counts from 0.
 */
using System.Numerics;
using Common.Business;
using Engine;
using Engine.Hosting;
using Game.Tests.Common.Player;
using Game.Tests.Units;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;
using TestSupport;

namespace Game.Tests.MainBattle._3d.Hero;

/// <summary>The hero from its template with the player's saved weapons, in a scripted battle.</summary>
public sealed class HeroControllerTests : IDisposable
{
    private readonly PlayerScope _player = new();
    private readonly BattleFixture _world = new();

    /// <summary>
    /// The battle goes before the player, in reverse order of creation, so the player's data is
    /// still there while the battle is taken down.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _player.Dispose();
    }

    private MainBattleHeroEntityController CreateHero(Vector3 position)
    {
        var hero = _player.Start().CreateMainHero(position, Quaternion.Identity, _world.Battle)!;
        // The scripted battle has to be given its hero here, before the first step runs.
        _world.Battle.MainHero = hero;
        return hero;
    }

    [Fact]
    public void The_hero_wears_its_saved_hand_weapon_and_shows_only_tentacles_that_carry_one()
    {
        var hero = CreateHero(Vector3.Zero);
        var entity = hero.UnitEntity!;
        Assert.Equal(1, hero.CurrentHandleWeaponId);
        // Expected values: the count is tentacles times known weapons, because the slots exist
        // from the start. WeaponControllers lists just the equipped ones and is therefore still
        // empty.
        Assert.Same(entity.HandleWeaponRoot, hero.HandleWeaponInstance!.Transform.Parent);
        // every tentacle holds a slot for every weapon
        Assert.Equal(entity.Tentacles.Count * global::Art.Hero.WeaponRecipes.Weapons.Count, entity.WeaponControllersForTentacle.Count);
        Assert.Empty(entity.WeaponControllers);
        Assert.All(entity.Tentacles, t => Assert.False(t.ActiveSelf));

        // Equipping needs a weapon the player owns and an unlocked slot, so the reward and the
        // unlock come first. Slot 2 belongs to tentacle 1, which is Tentacles[0].
        Assert.True(PlayerManager.Instance.TryApplyMonsterReward("7_3", hero));
        Assert.True(PlayerManager.Instance.TryUnlockMainHeroWeaponSlot(2));
        Assert.True(hero.TryEquipTentacleWeapon(1, 3));
        var worn = Assert.Single(entity.WeaponControllers);
        Assert.True(worn.IsBound);
        Assert.True(entity.Tentacles[0].ActiveSelf);
        Assert.Equal(2, worn.AttackContext.WeaponIndex);
        Assert.Same(worn.Slot!.WeaponRotationTransform, worn.Slot.Weapon!.Transform.Parent);
    }

    [Fact]
    public void A_refused_equip_leaves_the_weapon_where_it_was()
    {
        var hero = CreateHero(Vector3.Zero);
        var player = PlayerManager.Instance;
        player.TryApplyMonsterReward("7_3", hero);
        player.TryUnlockMainHeroWeaponSlot(2);
        Assert.True(hero.TryEquipTentacleWeapon(1, 3));
        using var log = new LogCapture();

        Assert.False(hero.TryEquipTentacleWeapon(2, 3)); // slot 3 is still locked
        Assert.False(hero.TryEquipTentacleWeapon(5, 3));
        Assert.False(hero.TryEquipTentacleWeapon(1, 0));
        Assert.False(hero.TryEquipTentacleWeapon(1, 8)); // not owned
        // Four refusals later, both the saved model and the visible tentacle must be unchanged; a
        // refusal that cleared the old place first would fail here.
        Assert.Equal(3, player.MainHeroModel!.GetWeaponByIndex(2)?.Id);
        Assert.True(hero.UnitEntity!.Tentacles[0].ActiveSelf);
        Assert.Single(hero.UnitEntity.WeaponControllers);
        var warnings = log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text).ToArray();
        Assert.Contains("MainBattleHeroEntityController cannot equip tentacle weapon, tentacle index 5 is out of range.", warnings);
        Assert.Contains("MainBattleHeroEntityController cannot equip tentacle 1, weapon id is invalid.", warnings);
        Assert.Contains("MainBattleHeroEntityController cannot equip tentacle weapon 8, weapon is not owned.", warnings);

        // once slot 4 opens, moving the weapon to tentacle 3 clears tentacle 1, saved and shown
        player.TryUnlockMainHeroWeaponSlot(4);
        // Tentacle 3 uses slot 4. A weapon is worn in one place at a time, so slot 2 must be empty
        // afterwards and Tentacles[0] hidden.
        Assert.True(hero.TryEquipTentacleWeapon(3, 3));
        Assert.Null(player.MainHeroModel.GetWeaponByIndex(2));
        Assert.Equal(3, player.MainHeroModel.GetWeaponByIndex(4)?.Id);
        Assert.False(hero.UnitEntity.Tentacles[0].ActiveSelf);
        Assert.True(hero.UnitEntity.Tentacles[2].ActiveSelf);
    }

    /// <summary>
    /// Input is capped at length 1, so 2 walks no faster than 1, and a deflection of 0.005 is too
    /// small to count. Input Y drives world Z.
    /// </summary>
    [Theory]
    // joystick input -> world step per second (applied speed × deflection, opposite to the input)
    [InlineData(0.6f, 0.8f, -0.6f, -0.8f)]
    [InlineData(0.3f, 0f, -0.3f, 0f)]
    [InlineData(2f, 0f, -1f, 0f)]
    [InlineData(0.005f, 0f, 0f, 0f)]
    public void The_joystick_walks_the_hero_opposite_to_its_deflection(float x, float y, float ex, float ez)
    {
        var hero = CreateHero(Vector3.Zero);
        hero.SuppressTargetingUntilControlMove();
        _world.Step(2);
        var start = hero.Position;
        hero.SetMoveInput(new Vector2(x, y));
        _world.Step(30);
        // Thirty frames make 0.5 s, so this is the speed as a share of the applied speed: an input
        // of 0.3 to the right must come out as -0.3 in X.
        var moved = (hero.Position - start) / 0.5f / hero.AppliedNavMeshMoveSpeed;
        Assert.Equal(ex, moved.X, 2);
        Assert.Equal(ez, moved.Z, 2);
        // only a real deflection lifts the respawn protection
        Assert.Equal(ex == 0f && ez == 0f, hero.IsTargetingSuppressed);
        hero.StopControlMove();
        _world.Step(1);
        Assert.Equal(MainBattleUnitState.Idle, hero.BattleUnitState);
    }

    [Fact]
    public void A_target_in_range_is_kept_until_it_leaves_and_the_hand_weapon_strikes_it()
    {
        var hero = CreateHero(Vector3.Zero);
        // Plenty of HP, almost no speed and no attack keep the monster alive, in place and
        // harmless, so the target can change for reasons of distance alone.
        var first = _world.Monster(UnitWorld.Row(1, hp: 100000, moveSpeed: 0.01f, attack: 0), new Vector3(0f, 0f, 2f));
        _world.Step(2);
        Assert.Same(first, hero.CombatTarget);
        var nearer = _world.Monster(UnitWorld.Row(2, hp: 100000, moveSpeed: 0.01f, attack: 0), new Vector3(1f, 0f, 0f));
        _world.Step(2);
        // The second monster is at distance 1 and the first at 2, yet the hero holds on to the
        // first while it stays in range.
        Assert.Same(first, hero.CombatTarget);

        _world.StepUntil(() => _world.Battle.Hits.Any(h => h.Origin == hero), 120);
        Assert.All(_world.Battle.Hits, h => Assert.Same(first, h.Target));

        // At distance 3 the first target is out of range, and one step is enough to turn to the
        // other.
        first.Transform.Position = new Vector3(0f, 0f, 3f);
        _world.Step(1);
        Assert.Same(nearer, hero.CombatTarget);
    }

    [Fact]
    public void Tentacles_hit_monsters_in_range_and_the_devour_tentacle_swallows_the_dead()
    {
        var hero = CreateHero(Vector3.Zero);
        var player = PlayerManager.Instance;
        player.TryApplyMonsterReward("7_3", hero);
        player.TryApplyMonsterReward("7_6", hero);
        player.TryUnlockMainHeroWeaponSlot(2);
        player.TryUnlockMainHeroWeaponSlot(3);
        hero.TryEquipTentacleWeapon(1, 3);
        hero.TryEquipTentacleWeapon(2, 6);
        // Without the hand weapon, a recorded hit by the hero must come from a tentacle.
        hero.ClearCurrentHandleWeapon(); // tentacles only
        var monster = _world.Monster(UnitWorld.Row(1, hp: 30, moveSpeed: 0.01f, attack: 0), new Vector3(0.5f, 0f, 2f));
        var controllers = hero.UnitEntity!.WeaponControllers.ToArray();

        _world.StepUntil(() => monster.BattleUnitState == MainBattleUnitState.Dying, 300);
        Assert.Contains(_world.Battle.Hits, h => h.Origin == hero);
        // A strike may already be over when the monster dies, so a running cooldown counts as
        // proof of an attack as well.
        Assert.Contains(controllers, c => c.IsAttacking || c.AttackCoolDownTimer > 0f);
        var devour = hero.DevourTentacleController!;
        Assert.True(devour.IsDevouring);
        Assert.True(hero.UnitEntity.DevourTentacleMesh!.ActiveSelf);

        // A dying monster is reported dead when the tentacle has finished with it, not when its HP
        // runs out. Three phases of 0.2 s are 0.6 s, or 36 frames at 60 a second.
        var frames = _world.StepUntil(() => _world.Battle.Dead.Contains(monster), 120);
        Assert.True(frames >= 36, $"swallowed after {frames} frames"); // 0.2 s each: flight, lift, return
        Assert.Single(_world.Battle.Dead, monster);
        _world.Step(2);
        Assert.False(devour.IsDevouring);
        Assert.False(hero.UnitEntity.DevourTentacleMesh.ActiveSelf);
    }

    [Fact]
    public void Deaths_are_swallowed_in_order_once_each_and_the_heros_end_completes_the_rest()
    {
        var hero = CreateHero(Vector3.Zero);
        var devour = hero.DevourTentacleController!;
        // The monsters stand at x = 4, 8 and 12 with z = 6, beyond the hero's reach, so they die
        // by the direct damage below and in a known order.
        var monsters = Enumerable.Range(1, 3)
            .Select(i => _world.Monster(UnitWorld.Row(i, hp: 10, moveSpeed: 0.01f, attack: 0), new Vector3(i * 4f, 0f, 6f)))
            .ToArray();
        _world.Step(1);
        foreach (var m in monsters)
        {
            m.TakeDamage(100);
        }

        // The damage has already queued this monster. The second report is accepted with true but
        // must not add an entry, so the count stays at 3.
        Assert.True(devour.TryStartDevour(monsters[0])); // reported twice: queued once
        Assert.Equal(3, devour.PendingCount);
        _world.StepUntil(() => _world.Battle.Dead.Count == 1, 120);
        Assert.Same(monsters[0], _world.Battle.Dead[0]);

        // Two monsters are still waiting. Losing the hero must report them as dead, in their order
        // and without repeating the first, or they would stay dying for good.
        EngineObject.Destroy(hero.GameObject);
        _world.Step(1);
        Assert.Equal(monsters, _world.Battle.Dead);
    }

    [Fact]
    public void The_heros_death_puts_its_tentacles_back_and_is_reported_at_once()
    {
        var hero = CreateHero(Vector3.Zero);
        PlayerManager.Instance.TryApplyMonsterReward("7_3", hero);
        PlayerManager.Instance.TryUnlockMainHeroWeaponSlot(2);
        hero.TryEquipTentacleWeapon(1, 3);
        var weapon = hero.UnitEntity!.WeaponControllers[0];
        _world.Monster(UnitWorld.Row(1, hp: 100000, moveSpeed: 0.01f, attack: 0), new Vector3(0f, 0f, 2f));
        _world.StepUntil(() => weapon.IsAttacking, 60);

        // No step follows: the hero skips the swallowing that monsters go through, and the state,
        // the interrupted strike and the report must be right when TakeDamage returns.
        hero.TakeDamage(hero.UnitModel!.MaxHp);
        Assert.Equal(MainBattleUnitState.Dead, hero.BattleUnitState);
        Assert.False(weapon.IsAttacking);
        Assert.Contains(hero, _world.Battle.Dead);
    }
}

/// <summary>A game without the hero's template: no hero, a warning, no exception.</summary>
public sealed class HeroTemplateMissingTests
{
    [Fact]
    public void Without_its_template_there_is_no_hero_and_a_warning()
    {
        // A bare host, without the player and battle fixtures, has no hero template to offer.
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var model = new MainBattleHeroModel(0, MainBattleUnitGroup.Hero, Common.WeaponAndHeroModelTests.Hero());
        Assert.Null(MainBattleHeroEntityController.CreateHero(Vector3.Zero, model, new ScriptedBattle()));
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning
                                        && l.Text.Contains("cannot create hero, template Scene/Hero/Hero is missing."));
    }
}
