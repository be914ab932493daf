/*
 * Sends single hits through the director's AttackArrive and compares the HP lost and the damage
 * events with two tables, one for the hero hitting monsters and one for a monster hitting the
 * hero. Both tests launch a battle, set the hero's levels with HeroWithLevels, and then for each
 * row set the row's own levels, call SeedFor and strike. The seeding has to come right before the
 * strike, since any other draw from the engine's random source would shift the rolls. Mismatches
 * are gathered in a list and asserted at the end, so one run shows all the failing rows.
 */
using Common.Business;
using Common.Model;
using global::MainBattle;
using global::MainBattle._3d.Entity.Unit;
using global::MainBattle.Model;
using Xunit;
using ZamoUtils;
using static Generated.DicData._GameDicData;

namespace Game.Tests.MainBattle.Battle;

/// <summary>
/// One hit at a time through the battle's own director, in a launched battle: the damage it does, what the HUD is
/// told and what is left of the target. The crit and dodge rolls come from a seeded engine random source: each case
/// names the rolls it wants, and a seed that gives them is found by replaying the source.
/// </summary>
public sealed class HitDamageTests
{
    // the hero's levels in every case, where the curves' power terms are far from 1:
    // crit and super-crit rate 0.08 × 32^0.2 = 0.16, crit damage 1.5 × 1024^0.1 = 3, super-crit damage 2 × 1024^0.1 = 4,
    // dodge 0.07 × 100^0.15 = 0.139668, global defence 0.0099 × 100^0.35 = 0.049618, global attack (50 + 100) × 0.01
    private const int RateLevel = 32;
    /// <summary>
    /// 1024^0.1 is 2, which gives whole factors: an attack of 10 does 30 on a crit, and 10 × 3 × 4
    /// = 120 on a super crit.
    /// </summary>
    private const int DamageLevel = 1024;
    /// <summary>
    /// The rates here only steer the search for seeds and are not given to the game, so they must
    /// be worked out again when the levels change.
    /// </summary>
    private const float CritRate = 0.16f;
    private const float SuperCritRate = 0.16f;
    /// <summary>
    /// Holds for dodge level 100, which the monster test sets.
    /// </summary>
    private const float DodgeRate = 0.139668f;

    public enum Roll
    {
        /// <summary>The first roll misses every rate: no crit, no dodge.</summary>
        Miss,
        /// <summary>
        /// The first roll falls under the crit rate and the second stays above the super-crit rate.
        /// </summary>
        Crit,
        SuperCrit,
        /// <summary>
        /// Judged on the first roll alone, against the dodge rate; used for hits on the hero.
        /// </summary>
        Dodge,
    }

    private enum Target
    {
        /// <summary>Weak to hammers, resistant to axes, a little weak to knives.</summary>
        Mixed,
        /// <summary>A little resistant to axes; knives and hammers unlisted.</summary>
        Soft,
        /// <summary>A shore soldier as the shipped table has it: weak to hammers.</summary>
        Shipped,
    }

    /// <summary>
    /// Damage and Crit are what the report must say; Damage must also equal the HP the target
    /// loses.
    /// </summary>
    private sealed record HeroHit(string Name, Target Target, MainBattleAttackType Type, double Attack, Roll Roll,
        int GlobalAttackLevel, double Damage, bool Crit);

    /// <summary>
    /// Factors multiply: weakness 1.5, less weakness 1.2, less resistance 0.5, resistance 0.1,
    /// unlisted 1. The crit on a weakness with global attack is thus 10 × 1.5 × 1.5 × 3 = 67.5.
    /// </summary>
    private static readonly HeroHit[] HeroHits =
    [
        new("weakness", Target.Mixed, MainBattleAttackType.Hammer, 10, Roll.Miss, 0, 15, false),
        new("resistance", Target.Mixed, MainBattleAttackType.Axe, 10, Roll.Miss, 0, 1, false),
        new("less weakness", Target.Mixed, MainBattleAttackType.Knife, 10, Roll.Miss, 0, 12, false),
        new("less resistance", Target.Soft, MainBattleAttackType.Axe, 10, Roll.Miss, 0, 5, false),
        new("unlisted", Target.Soft, MainBattleAttackType.Knife, 10, Roll.Miss, 0, 10, false),
        new("shipped soldier, hammer", Target.Shipped, MainBattleAttackType.Hammer, 10, Roll.Miss, 0, 15, false),
        new("shipped soldier, axe", Target.Shipped, MainBattleAttackType.Axe, 10, Roll.Miss, 0, 10, false),
        new("global attack", Target.Soft, MainBattleAttackType.Knife, 10, Roll.Miss, 50, 15, false),
        new("crit", Target.Soft, MainBattleAttackType.Knife, 10, Roll.Crit, 0, 30, true),
        new("super crit", Target.Soft, MainBattleAttackType.Knife, 10, Roll.SuperCrit, 0, 120, true),
        new("crit on a weakness with global attack", Target.Mixed, MainBattleAttackType.Hammer, 10, Roll.Crit, 50, 67.5, true),
        new("crit on a resistance", Target.Mixed, MainBattleAttackType.Axe, 10, Roll.Crit, 0, 3, true),
        // nothing to multiply: no crit is rolled, yet the HUD still hears of the hit
        new("no attack", Target.Mixed, MainBattleAttackType.Hammer, 0, Roll.Crit, 0, 0, false),
    ];

    [Fact]
    public void A_heros_hit_on_a_monster_does_attack_times_global_weakness_and_crit_and_is_reported()
    {
        using var battle = new BattleSession();
        var hero = HeroWithLevels(battle);
        MainBattleMonsterEntityController Soldier(int id) => battle.Monsters(1).Single(m => m.Monster!.Id == id);
        // The lists hold attack types as numbers; in these rows 3 matches the hammer, 2 the knife
        // and 1 the axe.
        var targets = new Dictionary<Target, MainBattleMonsterEntityController>
        {
            [Target.Mixed] = Retype(Soldier(102), weak: [3], resist: [1], lessWeak: [2], lessResist: []),
            [Target.Soft] = Retype(Soldier(103), weak: [], resist: [], lessWeak: [], lessResist: [1]),
            [Target.Shipped] = Soldier(101),
        };
        ((MainBattleMonsterModel)targets[Target.Shipped].UnitModel!).SetRuntimeMaxHp(1e9, true);
        var reports = new List<HeroCauseDamageInfo>();
        battle.Director.HeroCauseDamage += reports.Add;
        var failures = new List<string>();
        var slot = 0;
        foreach (var hit in HeroHits)
        {
            // Set for every row, zero included, so that the level of an earlier row does not carry
            // over.
            hero.GlobalAttackPercentLevel = hit.GlobalAttackLevel;
            var target = targets[hit.Target];
            var model = (MainBattleMonsterModel)target.UnitModel!;
            var hp = (double)model.CurrentHp;
            // Runs through 1 to 5 and back to 1, so neighbouring rows use different slots and a
            // report with a stale slot is noticed.
            slot = slot % 5 + 1;
            reports.Clear();
            SeedFor(hit.Roll);
            battle.Director.AttackArrive(battle.Hero, MainBattleAttackContext.FromWeapon(slot, hit.Type, hit.Attack), target);

            // The hit lands within the call, so the HP can be read at once without stepping a
            // frame.
            var dealt = hp - (double)model.CurrentHp;
            // Exactly one report is wanted, even for the row that does no damage. Without it there
            // is nothing to compare, so the row ends here.
            if (reports.Count != 1)
            {
                failures.Add($"{hit.Name}: {reports.Count} damage reports");
                continue;
            }

            var report = reports[0];
            Check(failures, hit.Name, "damage reported", hit.Damage, (double)report.Damage);
            Check(failures, hit.Name, "damage taken", hit.Damage, dealt);
            if (report.IsCriticalHit != hit.Crit || report.WeaponIndex != slot || report.AttackType != hit.Type)
            {
                failures.Add($"{hit.Name}: reported crit {report.IsCriticalHit}, slot {report.WeaponIndex}, " +
                             $"type {report.AttackType}; wanted crit {hit.Crit}, slot {slot}, type {hit.Type}");
            }

            // Compared by reference: the report must hand over the target's own lists, not copies
            // with equal content.
            if (!ReferenceEquals(report.EnemyWeaknessTypes, model.WeaknessTypes) ||
                !ReferenceEquals(report.EnemyLessWeaknessTypes, model.LessWeaknessTypes) ||
                !ReferenceEquals(report.EnemyResistanceTypes, model.ResistanceTypes) ||
                !ReferenceEquals(report.EnemyLessResistanceTypes, model.LessResistanceTypes))
            {
                failures.Add($"{hit.Name}: the report does not carry the target's type lists");
            }
        }

        Assert.Empty(failures);
    }

    /// <summary>
    /// Damage is the value before any dodge, so a dodged row still names the full amount.
    /// </summary>
    private sealed record MonsterHit(string Name, double Attack, double Defence, int GlobalDefenceLevel, Roll Roll,
        double Damage);

    /// <summary>
    /// Defence 150 against attack 100 gives 10000 / 250 = 40, times 0.7 = 28; global defence at
    /// level 100 then leaves 28 × (1 − 0.049618) = 26.6107. The rows sit on both sides of two band
    /// edges: 89 and 90, 400 and 401.
    /// </summary>
    private static readonly MonsterHit[] MonsterHits =
    [
        // attack² / (attack + defence) × the band of defence / attack
        new("no defence", 100, 0, 0, Roll.Miss, 100),
        new("defence 50, band 1", 100, 50, 0, Roll.Miss, 66.6667),
        new("defence 89, band 1", 100, 89, 0, Roll.Miss, 52.9101),
        new("defence 90, just past 0.9: band 0.7", 100, 90, 0, Roll.Miss, 36.8421),
        new("defence 150, band 0.7", 100, 150, 0, Roll.Miss, 28),
        new("defence 200, band 0.5", 100, 200, 0, Roll.Miss, 16.6667),
        new("defence 400, band 0.25", 100, 400, 0, Roll.Miss, 5),
        new("defence 401, no damage", 100, 401, 0, Roll.Miss, 0),
        new("global defence", 100, 0, 100, Roll.Miss, 95.0382),
        new("global defence and a band", 100, 150, 100, Roll.Miss, 26.6107),
        // a monster never crits, whatever the roll
        new("a crit roll, the hero unable to dodge", 100, 0, 0, Roll.Crit, 100),
        new("dodged", 100, 50, 0, Roll.Dodge, 66.6667),
        new("nothing to dodge", 100, 401, 0, Roll.Dodge, 0),
    ];

    [Fact]
    public void A_monsters_hit_on_the_hero_follows_the_defence_bands_and_global_defence_or_is_dodged()
    {
        using var battle = new BattleSession();
        var hero = HeroWithLevels(battle);
        hero.SetRewardBonuses(1e6, 0, 0);
        var unit = (MainBattleHeroModel)battle.Hero.UnitModel!;
        unit.RefreshPlayerRewardStats(0);
        // Universal defence would lower the damage beyond the table's formula, so it has to be
        // zero.
        Assert.Equal((0.0, 0f), ((double)hero.UniversalDefense, hero.UniversalDefensePercent));
        // Serves only as the attacker; the strength of the hit comes from the attack context built
        // for the row.
        var brute = battle.Monsters(1).First(m => m.Monster!.Id == 105);
        var taken = new List<HeroTakeDamageInfo>();
        var caused = 0;
        battle.Director.HeroTakeDamage += taken.Add;
        battle.Director.HeroCauseDamage += _ => caused++;
        var failures = new List<string>();
        foreach (var hit in MonsterHits)
        {
            var type = MainBattleAttackType.Knife;
            hero.GlobalDefensePercentLevel = hit.GlobalDefenceLevel;
            // A roll low enough for a crit, under 0.14, is nearly always under the dodge rate of
            // 0.139668 too, so the crit row takes the hero's dodge away.
            hero.DodgeLevel = hit.Roll == Roll.Crit ? 0 : 100;
            hero.SetBattleAttributes(null, new Dictionary<MainBattleAttackType, HugeNumber> { [type] = hit.Defence }, null, null);
            // Refilled for each row, so that losses do not add up over the table.
            unit.SetCurrentHp(unit.MaxHp);
            var hp = (double)unit.CurrentHp;
            taken.Clear();
            SeedFor(hit.Roll);
            battle.Director.AttackArrive(brute, new MainBattleAttackContext(type, 0, hit.Attack, true), battle.Hero);

            // A hit without damage does not count as dodged, even when the roll would allow it.
            var dodged = hit.Roll == Roll.Dodge && hit.Damage > 0;
            Check(failures, hit.Name, "HP lost", dodged ? 0 : hit.Damage, hp - (double)unit.CurrentHp);
            // Unlike the hero's hits, a monster's hit that does no damage must raise no report at
            // all.
            if (hit.Damage <= 0)
            {
                if (taken.Count != 0)
                {
                    failures.Add($"{hit.Name}: {taken.Count} reports of no damage");
                }

                continue;
            }

            if (taken.Count != 1)
            {
                failures.Add($"{hit.Name}: {taken.Count} reports");
                continue;
            }

            // A dodged hit still reports what it would have done: 66.6667 reported, 0 HP lost.
            Check(failures, hit.Name, "damage reported", hit.Damage, (double)taken[0].Damage);
            if (taken[0].IsDodged != dodged)
            {
                failures.Add($"{hit.Name}: reported dodged {taken[0].IsDodged}, wanted {dodged}");
            }
        }

        Assert.Empty(failures);
        // Hits taken by the hero must not be announced as damage the hero caused.
        Assert.Equal(0, caused);
    }

    /// <summary>The player's hero model at the table's levels (no frame runs between the hits).</summary>
    private static HeroModel HeroWithLevels(BattleSession battle)
    {
        // Only the four crit levels are set here; the tests set global attack, global defence and
        // dodge row by row. The model comes from the player manager, so a battle must have been
        // launched first.
        var hero = (HeroModel)PlayerManager.Instance.MainHeroModel!;
        hero.CritRateLevel = RateLevel;
        hero.SuperCritRateLevel = RateLevel;
        hero.CritDamageLevel = DamageLevel;
        hero.SuperCritDamageLevel = DamageLevel;
        return hero;
    }

    /// <summary>A live monster given other type lists, and HP no hit of the table can take.</summary>
    private static MainBattleMonsterEntityController Retype(MainBattleMonsterEntityController monster, int[] weak,
        int[] resist, int[] lessWeak, int[] lessResist)
    {
        var model = (MainBattleMonsterModel)monster.UnitModel!;
        // Id, island, point, name and type are copied from the live monster, so it can still be
        // found by its id; the type lists are the part the tests rely on.
        var row = new MonsterData
        {
            Id = model.Monster.Id,
            IslandId = model.Monster.IslandId,
            IslandPointId = model.Monster.IslandPointId,
            ModelName = model.Monster.ModelName,
            Type = (int)model.Monster.PointType,
            HealthPoint = 1_000_000_000,
            Attack = 4,
            MoveSpeed = 0,
            AttackSpeed = 1.5f,
            CombatRange = [7, 11],
            WeaponType = 1,
            WeaknessType = weak,
            ResistanceType = resist,
            LessWeaknessType = lessWeak,
            LessResistanceType = lessResist,
        };
        // Resets the model in place under its old unit id and group, so the controller and the
        // director go on using the same object.
        model.ResetForSpawn(model.UnitIdInScenario, model.UnitGroup, new MonsterModel(model.Name, 1e9f, 0, row));
        return monster;
    }

    /// <summary>Seeds the engine's random source so that its next rolls give what the case wants.</summary>
    private static void SeedFor(Roll roll)
    {
        // Tries seeds in order and replays two rolls from each. This rests on the game drawing the
        // crit or dodge roll first and the super-crit roll second.
        for (var seed = 1; seed < 100_000; seed++)
        {
            Engine.Random.InitState(seed);
            var first = Engine.Random.Value;
            var second = Engine.Random.Value;
            // The 0.02 margins keep the rolls clear of the rates, so rounding in the curves cannot
            // flip a case: a crit needs a first roll under 0.14 and a second of at least 0.18. A
            // miss needs 0.25 or more, above all three rates, and its second roll is free.
            var wanted = roll switch
            {
                Roll.Miss => first >= 0.25f,
                Roll.Crit => first < CritRate - 0.02f && second >= SuperCritRate + 0.02f,
                Roll.SuperCrit => first < CritRate - 0.02f && second < SuperCritRate - 0.02f,
                _ => first < DodgeRate - 0.02f,
            };
            if (wanted)
            {
                // The search has used up two rolls, so the source is set back; otherwise the hit
                // would draw the third and fourth.
                Engine.Random.InitState(seed);
                return;
            }
        }

        throw new InvalidOperationException("no seed gives " + roll);
    }

    private static void Check(List<string> failures, string name, string what, double expected, double actual)
    {
        // The tolerance is a thousandth of the expected value, but at least 0.001: 120 may be off
        // by 0.12 and 0 by 0.001. It absorbs the table's four-decimal rounding.
        if (Math.Abs(expected - actual) > 1e-3 * Math.Max(1, Math.Abs(expected)))
        {
            failures.Add($"{name}: {what} {actual}, wanted {expected}");
        }
    }
}
