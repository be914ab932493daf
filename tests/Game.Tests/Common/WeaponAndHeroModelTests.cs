/*
 * Pins down how WeaponModel reads table rows and how HeroModel combines weapons, bonuses and
 * levels. Weapon and Hero build the models with neutral defaults, so a test names only the values
 * it is about. Weapon slots count from 1: the first list element is slot 1, and 0 means no slot or
 * not found. Bad input is expected to be clamped or treated as absent, except in ToAttackType,
 * which throws.
 */
using Common.Model;
using MainBattle;
using ZamoUtils;
using static Generated.DicData._GameDicData;

namespace Game.Tests.Common;

public sealed class WeaponAndHeroModelTests
{
    internal static WeaponModel Weapon(int id, int type, float[] attack, float coolDown = 1f, int level = 1) =>
        new(new WeaponData { Id = id, WeaponType = type, Attack = attack, AttackCoolDown = coolDown }, level, false);

    /// <summary>
    /// The constructor takes a long run of positional numbers, where two swapped arguments would
    /// still compile. Keeping the call here gives the tests named arguments instead.
    /// </summary>
    internal static HeroModel Hero(IEnumerable<WeaponModel?>? weapons = null,
        Dictionary<MainBattleAttackType, HugeNumber>? attack = null,
        Dictionary<MainBattleAttackType, float>? attackPercent = null,
        int baseMoveSpeedLevel = 1, int dodge = 0, int superCrit = 0, int globalAttack = 0, int globalDefense = 0,
        double maxHp = 100) =>
        new("hero", maxHp, baseMoveSpeedLevel, 0.5, 1, 1, weapons, attack, null, dodge, attackPercent, null, 0, 0,
            superCrit, 1, globalAttack, globalDefense);

    /// <summary>
    /// Level 2 reads the second entry, 20; levels past the end read the last and levels below 1 the
    /// first. int.MinValue guards the subtraction: level - 1 would wrap to a huge positive number
    /// and pick 30 if it ran before the clamp.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 30)]
    [InlineData(5, 30)]
    [InlineData(-4, 10)]
    [InlineData(int.MinValue, 10)]
    public void Weapon_attack_reads_its_level_clamped_to_the_list(int level, float expected) =>
        Assert.Equal(expected, Weapon(1, 1, [10, 20, 30]).GetAttackPower(level));

    [Fact]
    public void Weapon_rows_are_sanitised()
    {
        Assert.Equal(0f, Weapon(1, 1, []).GetAttackPower(1));
        Assert.Equal(0f, Weapon(1, 1, [-5]).GetAttackPower(1));
        // A cool-down of 0 is raised to 0.1, the negative evolve level and level become 0, and the
        // unset name key becomes an empty string.
        var weapon = new WeaponModel(new WeaponData { Id = 3, WeaponType = 2, AttackCoolDown = 0, EvolveLv = -2 }, -1, true);
        Assert.Equal((0.1f, 0, 0, true, "", MainBattleAttackType.Knife),
            (weapon.AttackCoolDown, weapon.EvolveLv, weapon.Level, weapon.IsPinned, weapon.NameKey, weapon.AttackType));
        // Without a row the model is blank: the level of 5 and the pin passed in are ignored.
        var blank = new WeaponModel(null, 5, true);
        Assert.Equal((0, 0, false), (blank.Id, blank.Level, blank.IsPinned));
        // The Level setter stores what it is given; only SetLevel floors at 0.
        weapon.Level = -3;
        Assert.Equal(-3, weapon.Level);
        weapon.SetLevel(-3);
        Assert.Equal(0, weapon.Level);
    }

    [Fact]
    public void Unknown_weapon_types_are_refused_and_never_throw_from_the_hero()
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => WeaponModel.ToAttackType(4));
        Assert.Equal("weaponType", ex.ParamName);
        Assert.False(WeaponModel.TryCreate(new WeaponData { Id = 9, WeaponType = 0 }, 1, false, out var refused));
        Assert.Null(refused);

        // a badly typed weapon that slipped into a slot counts as no weapon
        var odd = Weapon(9, 7, [100]);
        var hero = Hero([odd, Weapon(2, 2, [10], 0.8f)]);
        Assert.Equal(new HugeNumber(10), hero.GetAttackPower(MainBattleAttackType.Knife));
        Assert.Equal(new HugeNumber(0), hero.GetWeaponAttackPower(1));
        Assert.Equal(MainBattleAttackType.Axe, hero.GetWeaponAttackType(1));
        Assert.Equal(0.8f, hero.GetAttackCoolDown(MainBattleAttackType.Axe));
        Assert.Equal(2, hero.GetWeaponIndex(MainBattleAttackType.Knife));
    }

    [Fact]
    public void Hero_attack_sums_its_type_while_one_slot_counts_only_its_weapon()
    {
        var hero = Hero([Weapon(1, 1, [50]), Weapon(3, 1, [20]), null, Weapon(2, 2, [7])],
            new() { [MainBattleAttackType.Axe] = 10 },
            new() { [MainBattleAttackType.Axe] = 1.2f });

        // Both axes and the flat bonus count: (50 + 20 + 10) * 1.2 = 96. A single slot takes its
        // own weapon plus the same bonus: (50 + 10) * 1.2 = 72 and (20 + 10) * 1.2 = 36. The empty
        // third slot gives 0, without any bonus.
        Assert.Equal(96.0, (double)hero.GetAttackPower(MainBattleAttackType.Axe), 4);
        Assert.Equal(72.0, (double)hero.GetWeaponAttackPower(1), 4);
        Assert.Equal(36.0, (double)hero.GetWeaponAttackPower(2), 4);
        Assert.Equal(new HugeNumber(0), hero.GetWeaponAttackPower(3));
        // The cast value 4 yields 0, whereas hammer, merely missing from the dictionary, yields
        // the neutral factor 1.
        Assert.Equal(0f, hero.GetAttackPowerPercent((MainBattleAttackType)4));
        Assert.Equal(1f, hero.GetAttackPowerPercent(MainBattleAttackType.Hammer));
    }

    [Fact]
    public void Cool_downs_fall_back_to_any_weapon_then_one()
    {
        Assert.Equal(0.8f, Hero([Weapon(2, 2, [1], 0.8f)]).GetAttackCoolDown(MainBattleAttackType.Hammer));
        Assert.Equal(1f, Hero().GetAttackCoolDown(MainBattleAttackType.Hammer));
        Assert.Equal(1f, Hero().GetWeaponAttackCoolDown(1));
    }

    [Fact]
    public void Slots_grow_and_are_searched_in_range()
    {
        var hero = Hero();
        Assert.False(hero.SetWeaponByIndex(0, Weapon(1, 1, [1])));
        Assert.Equal(0, hero.WeaponCount);
        // Filling slot 3 of an empty hero grows the list to three, with slots 1 and 2 left null.
        Assert.True(hero.SetWeaponByIndex(3, Weapon(7, 3, [1])));
        Assert.Equal(3, hero.WeaponCount);
        Assert.Null(hero.GetWeaponByIndex(1));
        Assert.Null(hero.GetWeaponByIndex(9));

        hero.SetWeaponByIndex(1, Weapon(7, 3, [1]));
        // Slots 1 and 3 both hold id 7. Searching from 2 skips the first, and an end of 5 beyond
        // the last slot is tolerated. Clearing a slot later empties it without shrinking the
        // count.
        Assert.Equal(3, hero.FindWeaponIndexById(7, 2, 5));
        Assert.Equal(0, hero.FindWeaponIndexById(0, 1, 5));
        hero.ClearWeaponByIndex(3);
        Assert.Equal((0, 3), (hero.FindWeaponIndexById(7, 2, 5), hero.WeaponCount));
    }

    [Fact]
    public void Hero_values_are_clamped_when_built_and_derived_on_read()
    {
        var hero = Hero(maxHp: 0, baseMoveSpeedLevel: 0);
        Assert.Equal(new HugeNumber(1), hero.MaxHp);
        Assert.Equal((1, 4.6f), (hero.MoveSpeedLevel, hero.MoveSpeed));
        Assert.Equal((0f, 0f, 1f, 0f), (hero.DodgeRate, hero.SuperCritRate, hero.GlobalAttackPercent, hero.GlobalDefensePercent));

        var leveled = Hero(dodge: 1, superCrit: 1, globalAttack: 50, globalDefense: 1);
        Assert.Equal(0.07f, leveled.DodgeRate, 5);
        Assert.Equal(0.08f, leveled.SuperCritRate, 5);
        Assert.Equal(1.5f, leveled.GlobalAttackPercent, 5);
        Assert.Equal(0.0099f, leveled.GlobalDefensePercent, 5);
        // An extreme level must cap the rate at 1 and not overflow.
        leveled.DodgeLevel = int.MaxValue;
        Assert.Equal(1f, leveled.DodgeRate);

        HeroModel.IReadOnly view = leveled;
        // The view is the same object, so it shows the bonuses at once: 100 + 50 = 150 health and
        // level 1 + 9 = 10. The negative recovery bonus counts as 0 and leaves 0.5.
        leveled.SetRewardBonuses(50, -3, 9);
        Assert.Equal((150.0, 0.5, 10), ((double)view.MaxHp, (double)view.HpRecoveryPerSecond, view.MoveSpeedLevel));
        Assert.Equal(5.9946f, view.MoveSpeed, 3);
    }

    /// <summary>
    /// Flat values add first, 100 + 20 = 120, then each percent is taken off in turn: 120 * 0.75 *
    /// 0.5 = 45. A percent of 1.5 gives 0, not a negative defence.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 45)]
    [InlineData(1.5f, 0.5f, 0)]
    [InlineData(0f, 0f, 120)]
    public void Final_defense_takes_both_percents_off(float typePercent, float universalPercent, double expected)
    {
        var hero = new HeroModel("hero", 100, 1, 0, 1, 1, null, null,
            new Dictionary<MainBattleAttackType, HugeNumber> { [MainBattleAttackType.Axe] = 100 }, 0, null,
            new Dictionary<MainBattleAttackType, float> { [MainBattleAttackType.Axe] = typePercent }, 20, universalPercent,
            0, 1, 0, 0);
        Assert.Equal(expected, (double)hero.GetFinalDefensePower(MainBattleAttackType.Axe), 4);
    }

    [Fact]
    public void Battle_attributes_reset_to_defaults_and_floor_negatives()
    {
        var hero = Hero(attack: new() { [MainBattleAttackType.Knife] = -4 }, attackPercent: new() { [MainBattleAttackType.Knife] = -1f });
        Assert.Equal((new HugeNumber(0), 0f), (hero.GetAttackPowerBonus(MainBattleAttackType.Knife), hero.GetAttackPowerPercent(MainBattleAttackType.Knife)));
        // Null dictionaries restore defaults, so the percent returns to 1 and not to the floored
        // 0.
        hero.SetBattleAttributes(null, null, null, null);
        Assert.Equal(1f, hero.GetAttackPowerPercent(MainBattleAttackType.Knife));
    }
}
