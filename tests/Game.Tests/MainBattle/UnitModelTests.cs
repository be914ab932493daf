/*
 * Covers the rules of the battle's unit models: hp bounds and recovery, search ranges, weakness
 * factors, cleaning of monster rows, hero stats, critical hits and small value records. Monster
 * rows are built by a helper with overridable defaults and wrapped in a runtime unit, while heroes
 * and weapons come from the builders in WeaponAndHeroModelTests. The tests call the models
 * directly, without a scene or a host; the critical hit test seeds the engine's random generator
 * itself.
 */
using Game.Tests.Common;
using MainBattle;
using MainBattle.Model;
using ZamoUtils;
using static Generated.DicData._GameDicData;

namespace Game.Tests.MainBattle;

public sealed class UnitModelTests
{
    /// <summary>
    /// Each test overrides just the values it is about. CoolDown and RefreshTimes are negative on
    /// purpose, because the sanitising test expects the model to turn them into 0.
    /// </summary>
    private static MonsterModel Monster(int attack = 5, float[]? ranges = null, int[]? weak = null, int[]? resist = null,
        int[]? lessWeak = null, float hp = 100) =>
        new("m", hp, 0, new MonsterData
        {
            Id = 1,
            ModelName = "monster_soldier_001",
            Attack = attack,
            MoveSpeed = 3,
            AttackSpeed = 1.5f,
            WeaponType = 1,
            CombatRange = ranges ?? [8, 12],
            WeaknessType = weak ?? [],
            ResistanceType = resist ?? [],
            LessWeaknessType = lessWeak ?? [],
            CoolDown = -5,
            RefreshTimes = -1,
        });

    private static MainBattleMonsterModel Unit(MonsterModel monster) => new(1, MainBattleUnitGroup.Monster, monster);

    [Fact]
    public void Damage_and_healing_keep_hp_within_bounds()
    {
        var unit = Unit(Monster());
        // 150 damage against 100 hp stops at 0 instead of going to -50, and a further hit leaves
        // it there.
        unit.ApplyDamage(150);
        Assert.True(unit.IsDead);
        Assert.Equal(new HugeNumber(0), unit.CurrentHp);
        unit.ApplyDamage(10);
        // Both ways of healing refuse a dead unit and report that nothing changed.
        Assert.False(unit.RecoverHp(50));
        Assert.False(unit.ApplyHpRecovery(1f));
        Assert.Equal(new HugeNumber(0), unit.CurrentHp);

        // Unlike healing, setting the hp directly works on a dead unit. The value is held between
        // 0 and the maximum, so 250 becomes 100 and -5 becomes 0.
        unit.SetCurrentHp(250);
        Assert.Equal(new HugeNumber(100), unit.CurrentHp);
        unit.SetCurrentHp(-5);
        Assert.Equal(new HugeNumber(0), unit.CurrentHp);
    }

    [Fact]
    public void Monsters_heal_six_percent_of_their_maximum()
    {
        var unit = Unit(Monster());
        Assert.Equal(6.0, (double)unit.GetHpRecoveryPerSecond(), 5);
        // The rate follows the runtime maximum, not the one in the row: 6 percent of 200 is 12.
        unit.SetRuntimeMaxHp(200, true);
        Assert.Equal(12.0, (double)unit.GetHpRecoveryPerSecond(), 5);

        // 60 of 200 is 30 percent. With false the share is kept when the maximum changes, so 400
        // gives 120.
        unit.SetCurrentHp(60);
        unit.SetRuntimeMaxHp(400, false);
        Assert.Equal(120.0, (double)unit.CurrentHp, 4);
        // A maximum of 0 is raised to 1, which leaves a nonzero divisor for hp shares.
        unit.SetRuntimeMaxHp(0, true);
        Assert.Equal(new HugeNumber(1), unit.MaxHp);
    }

    [Fact]
    public void Hero_regenerates_in_steps_up_to_its_maximum()
    {
        var hero = new MainBattleHeroModel(0, MainBattleUnitGroup.Hero, WeaponAndHeroModelTests.Hero());
        // At 200 hp per second, 0.05 seconds are worth 10 hp, more than the 5 missing. The call
        // reports a change and stops at 100; at full hp the next call reports none.
        hero.HpRecoveryPerSecond = 200;
        hero.SetCurrentHp(95);
        Assert.True(hero.CanRecoverHpOverTime);
        Assert.True(hero.ApplyHpRecovery(0.05f));
        Assert.Equal(new HugeNumber(100), hero.CurrentHp);
        Assert.False(hero.ApplyHpRecovery(0.05f));
        Assert.False(hero.CanRecoverHpOverTime);
    }

    /// <summary>
    /// The first entry is the search range and the second the give-up range. A give-up range that
    /// is missing or smaller than the search range is replaced by it, so {8, 5} gives 8 and 8. A
    /// negative search range becomes 0, and an empty row gives 0 for both.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 8, 5 }, 8, 8)]
    [InlineData(new float[] { 8, 12 }, 8, 12)]
    [InlineData(new float[] { 8 }, 8, 8)]
    [InlineData(new float[] { 8, 0 }, 8, 8)]
    [InlineData(new float[] { }, 0, 0)]
    [InlineData(new float[] { -2, 6 }, 0, 6)]
    public void Search_and_give_up_ranges_come_from_the_row(float[] ranges, float search, float disengage)
    {
        var unit = Unit(Monster(ranges: ranges));
        Assert.Equal((search, disengage), (unit.SearchRange, unit.DisengageRange));
    }

    /// <summary>
    /// The first list containing the attack type decides: weakness 1.5, then resistance 0.1, then
    /// lesser weakness 1.2, otherwise 1. Type 1 stands in two lists in the first two rows to show
    /// which one wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, new[] { 1 }, new int[0], 1.5f)]
    [InlineData(new int[0], new[] { 1 }, new[] { 1 }, 0.1f)]
    [InlineData(new int[0], new int[0], new[] { 1 }, 1.2f)]
    [InlineData(new[] { 2 }, new[] { 3 }, new int[0], 1f)]
    public void Weakness_lists_are_searched_in_order(int[] weak, int[] resist, int[] lessWeak, float factor)
    {
        var monster = Monster(weak: weak, resist: resist, lessWeak: lessWeak);
        Assert.Equal(factor, monster.GetIncomingDamageFactor(MainBattleAttackType.Axe));
        // The unit multiplies the incoming damage by the same factor, so 10 against a resistance
        // becomes 1.
        Assert.Equal(10.0 * factor, (double)Unit(monster).CalculateIncomingDamage(MainBattleAttackType.Axe, 10), 5);
    }

    [Fact]
    public void Monster_rows_are_sanitised()
    {
        // A negative attack marks a monster that cannot attack and has no attack power. Zero still
        // counts as able to attack, so the limit lies below 0.
        var quiet = Monster(attack: -1);
        Assert.Equal((false, 0, 0), (quiet.CanAttack, quiet.CoolDown, quiet.RefreshTimes));
        Assert.Equal(new HugeNumber(0), quiet.GetAttackPower());
        var zero = Monster(attack: 0);
        Assert.True(zero.CanAttack);
        // Without a data row the name passed to the constructor stands, speed is 0 and the
        // weakness list is empty rather than null, so callers can read its count.
        var blank = new MonsterModel("ghost", 5, -2, null);
        Assert.Equal(("ghost", 0f, false, 0), (blank.ModelName, blank.MoveSpeed, blank.CanMove, blank.WeaknessTypes.Count));
        Assert.False(MonsterModel.ContainsWeaponType(null, MainBattleAttackType.Axe));
    }

    [Fact]
    public void Hero_model_reads_the_hero_and_refreshes_without_overhealing()
    {
        // The hero has one weapon, and its type and 0.7 interval are what the battle model reports
        // as its own.
        var heroModel = WeaponAndHeroModelTests.Hero([WeaponAndHeroModelTests.Weapon(2, 2, [10], 0.7f)], maxHp: 200);
        var hero = new MainBattleHeroModel(0, MainBattleUnitGroup.Hero, heroModel);
        Assert.Equal((MainBattleAttackType.Knife, 0.7f, 6f, 2.5f), (hero.AttackType, hero.AttackInterval, hero.SearchRange, hero.AttackRange));

        hero.SetCurrentHp(180);
        heroModel.SetRewardBonuses(0, 0, 0);
        var smaller = new MainBattleHeroModel(0, MainBattleUnitGroup.Hero, WeaponAndHeroModelTests.Hero(maxHp: 150));
        smaller.SetCurrentHp(150);
        // Assigned directly because SetCurrentHp clamps to the maximum; the refresh has to end at
        // 150 whatever it starts from.
        smaller.CurrentHp = 180;
        smaller.RefreshPlayerRewardStats(0);
        Assert.Equal(new HugeNumber(150), smaller.CurrentHp);
        smaller.SetCurrentHp(120);
        // 120 and 50 would make 170, but the maximum of 150 holds.
        smaller.RefreshPlayerRewardStats(50);
        Assert.Equal(new HugeNumber(150), smaller.CurrentHp);

        // Number 1 finds the single weapon with its power of 10. Number 2 has none, so the call
        // returns false and leaves a default context.
        Assert.True(hero.TryGetWeaponAttackContext(1, out var context));
        Assert.Equal(MainBattleAttackContext.FromWeapon(1, MainBattleAttackType.Knife, 10), context);
        Assert.False(hero.TryGetWeaponAttackContext(2, out var none));
        Assert.Equal(default, none);
    }

    [Fact]
    public void Crit_draws_its_second_roll_only_after_a_crit()
    {
        var hero = new MainBattleHeroModel(0, MainBattleUnitGroup.Hero, WeaponAndHeroModelTests.Hero());
        var seen = new HashSet<float>();
        // A fixed seed makes the 400 draws repeatable. They are enough to show both outcomes, and
        // the set keeps each distinct factor once: 1 without a crit and 1.5 with one.
        Engine.Random.InitState(7);
        for (var i = 0; i < 400; i++)
        {
            hero.TryCalculateCriticalHit(out var factor);
            seen.Add(factor);
        }

        Assert.Equal([1f, 1.5f], seen.Order());
    }

    [Fact]
    public void Value_records_keep_their_rules()
    {
        Assert.Equal(new MainBattleAttackContext(MainBattleAttackType.Hammer, 0, 0, false),
            MainBattleAttackContext.FromAttackType(MainBattleAttackType.Hammer));
        // An attack power of 0 from a weapon is still an override; the flag tells it apart from a
        // context that has no power of its own.
        Assert.True(MainBattleAttackContext.FromWeapon(2, MainBattleAttackType.Axe, 0).HasAttackPowerOverride);
        // A previous level of -1 means the weapon was not owned: it is reported as level 0 and the
        // weapon as new.
        var fresh = new MainBattleWeaponLevelUpInfo(4, -1, 10);
        Assert.Equal((0, true), (fresh.PreviousLevel, fresh.IsNewWeapon));
        Assert.False(new MainBattleWeaponLevelUpInfo(4, 3, 13).IsNewWeapon);
        Assert.True(new HeroCauseDamageInfo(1, 5, MainBattleAttackType.Axe, false, null, null, null, null).HasDamage);
        Assert.False(default(HeroCauseDamageInfo).HasDamage);
    }
}
