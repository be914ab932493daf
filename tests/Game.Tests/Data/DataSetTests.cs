/*
 * Validates the game's tables as data: that the compiled file matches the text tables, that rows
 * point at islands, weapons, icons and models that exist, and that the early game can be
 * progressed through. Most tests walk the loaded tables and pass each rule to Check, which
 * collects failures in a list asserted empty at the end, so one run can report many bad rows. The
 * tests only read the shared Data. Rules that several tests rely on, such as VIP levels counting
 * from 1, are checked in one test and taken for granted in the others.
 */
using System.Globalization;
using Art.Audio;
using Art.Battle;
using Art.Hero;
using Common;
using DicDataCompiler;
using Engine;
using Generated;
using Generated.DicData;
using MainBattle;
using MainBattle.Business;
using Shop;
using TestSupport;
using ZamoDicData.Model;

namespace Game.Tests.Data;

/// <summary>The authored data set: in step with its compiled file, and every reference in it resolves.</summary>
public sealed class DataSetTests
{
    /// <summary>
    /// Static, so the tables are loaded once for the class and not again for each test instance.
    /// Changing a row in one test would leak into the others.
    /// </summary>
    private static readonly GameDicData Data = ShippedTables.Load();

    [Fact]
    public void Compiled_file_is_in_step_with_the_text_tables()
    {
        // Compiled in memory from the text tables, then compared byte for byte with the committed
        // file and the packaged bytes. The second compile further down proves that equal input
        // gives equal bytes, without which the first two comparisons would mean little.
        var compiled = GameDicDataCompiler.Serialize(GameDicDataCompiler.CompileFolder(ShippedTables.TablesFolder));

        // rerun the tool (dotnet run --project tools/DicDataCompiler) after editing a table
        Assert.True(compiled.AsSpan().SequenceEqual(File.ReadAllBytes(ShippedTables.CommittedFile)),
            "GameDicData.bytes is out of date with src/Game/Data/Tables");
        Assert.True(compiled.AsSpan().SequenceEqual(ShippedTables.PackagedBytes()));
        Assert.True(compiled.AsSpan().SequenceEqual(GameDicDataCompiler.Serialize(
            GameDicDataCompiler.CompileFolder(ShippedTables.TablesFolder))), "the compiler is not reproducible");
    }

    /// <summary>
    /// The expected width comes from the row type nested in _GameDicData under the table's name, so
    /// a new column is picked up by itself. A row must hold exactly that many cells plus one, the
    /// note.
    /// </summary>
    [Fact]
    public void Every_text_row_has_its_columns_and_at_most_a_note()
    {
        var bad = new List<string>();
        foreach (var name in GameDicDataCompiler.TableNames)
        {
            var type = typeof(_GameDicData).GetNestedType(name)!;
            var columns = GameDicDataCompiler.ColumnCount(type);
            foreach (var row in new DataTable(File.ReadAllText(Path.Combine(ShippedTables.TablesFolder, name + ".txt"))))
            {
                // The count is tested first, so row[columns] is read only when that cell exists.
                if (row.Count != columns + 1 || !row[columns].StartsWith("// ", StringComparison.Ordinal))
                {
                    bad.Add(name + " " + row[0] + ": every row carries its intent as a trailing // note");
                }
            }
        }

        Assert.Empty(bad);
        // The compiler itself must also refuse a malformed table: here PropData has one row of
        // three cells and the other tables are empty.
        Assert.Throws<FormatException>(() => GameDicDataCompiler.Compile(name =>
            name == "PropData" ? "1\tDiamond\t1" : string.Empty));
    }

    [Fact]
    public void Islands_open_in_a_chain_of_boss_kills()
    {
        var problems = new List<string>();
        var islands = Data.IslandData!;
        Check(problems, islands.Select(i => i.Id).SequenceEqual([1, 2, 3]), "islands are 1, 2, 3 in order");
        Check(problems, islands[0].UnlockNeedMonsterId <= 0, "island 1 is open from the start");
        foreach (var island in islands)
        {
            var tag = "island " + island.Id;
            Check(problems, island.IslandWeaponType is >= 1 and <= 3 && island.IslandWeaknessType is >= 1 and <= 3
                            && island.IslandWeaponType != island.IslandWeaknessType, tag + ": weapon and weakness types");
            // The first six characters of the constant serve as the prefix, so island 2 must be
            // named with that prefix followed by 2_name.
            Check(problems, RStringsExtension.Key_island1_name[..6] + island.Id + "_name" == island.Name, tag + ": name key");
            Check(problems, island.ShopHealthValue > 0 && island.ShopHealthRegenValue > 0
                            && new[] { island.ShopCutDamageValue, island.ShopPierceDamageValue, island.ShopSmashDamageValue }.Any(v => v > 0),
                tag + ": the VIP chest and the ad offers need health, regeneration and an attack value");
            // -1 is the one value that needs no matching VIP row.
            Check(problems, island.VipAreaUnlockLv == -1 || Data.VipData!.Any(v => v.VipLv == island.VipAreaUnlockLv),
                tag + ": VIP area level");
            if (island.Id > 1)
            {
                // A missing monster gives null, which fails the pattern below and is reported; a
                // duplicate id makes SingleOrDefault throw. Island 3, for example, must be opened
                // by a type 4 or 5 monster of island 2.
                var boss = Data.MonsterData!.SingleOrDefault(m => m.Id == island.UnlockNeedMonsterId);
                Check(problems, boss is { Type: 4 or 5 } && boss.IslandId == island.Id - 1,
                    tag + ": opened by a boss of the island before");
            }
        }

        // the digest's island pairs: island 1 swings axes and is weak to hammers
        Check(problems, (islands[0].IslandWeaponType, islands[0].IslandWeaknessType) == (1, 3), "island 1 types");
        Assert.Empty(problems);
    }

    [Fact]
    public void Monster_rows_reference_what_exists()
    {
        var problems = new List<string>();
        // The folder prefix is cut off so that the rows' bare ModelName can be looked up directly.
        var monsterTemplates = GameDataContent.PrefabPaths
            .Where(p => p.StartsWith("Scene/Monster/", StringComparison.Ordinal))
            .Select(p => p["Scene/Monster/".Length..]).ToHashSet();
        var weaponIds = Data.WeaponData!.Select(w => w.Id).ToHashSet();
        // Opened before the loop because TryParse may log while it reads the reward cells; the
        // check after the loop expects no lines at all.
        using var log = new LogCapture();
        foreach (var m in Data.MonsterData!)
        {
            var tag = "monster " + m.Id;
            Check(problems, Data.IslandData!.Any(i => i.Id == m.IslandId), tag + ": island");
            Check(problems, Enum.IsDefined((MainBattlePointType)m.Type), tag + ": point type");
            Check(problems, monsterTemplates.Contains(m.ModelName), tag + ": model " + m.ModelName);
            Check(problems, m.WeaponType is >= 1 and <= 3, tag + ": weapon type");
            Check(problems, new[] { m.WeaknessType, m.LessWeaknessType, m.ResistanceType, m.LessResistanceType }
                .All(list => list.All(t => t is >= 1 and <= 3)), tag + ": type lists");
            Check(problems, m.HealthPoint > 0 && m.CoolDown >= 0 && m.RefreshTimes >= 0, tag + ": counts");
            // A negative attack marks a monster that does not fight; 0 still counts as a fighter
            // and needs the fighter's values.
            var attacks = m.Attack >= 0;
            // Read "!attacks || ..." as "if it attacks, then". The length is tested before the
            // values, so an empty range list cannot pass through All.
            Check(problems, !attacks || (m.CombatRange.Length == 2 && m.CombatRange.All(r => r > 0) && m.AttackSpeed > 0
                                         && m.MoveSpeed > 0), tag + ": a fighter needs ranges, speed and an attack interval");
            Check(problems, m.Type != 2 || (!attacks && m.MoveSpeed == 0), tag + ": resource points stand still and never attack");
            Check(problems, MainBattleReward.TryParse(m.Reward, out var reward), tag + ": reward " + m.Reward);
            // When parsing failed, the line above has already reported the row, and this check
            // runs on whatever TryParse left in reward.
            Check(problems, reward.Type != MainBattleRewardType.WeaponLevelUp || weaponIds.Contains(reward.IntValue),
                tag + ": reward weapon");
            // The list pattern matches exactly three characters, so 1_2, 1_3 and 1_4 pass and 1_22
            // does not.
            Check(problems, m.SpecialReward is "-1" || m.SpecialReward is ['1', '_', '2' or '3' or '4'],
                tag + ": special reward unlocks a tentacle slot or is -1");
        }

        Check(problems, log.Lines.Count == 0, "reward cells parse without warnings");
        // The set is used up as nests are matched. Remove returns false for a nest without a spot,
        // and whatever is left after the loop is a spot without a monster, so the match is checked
        // both ways.
        var spots = BattleWorldLayout.Nests.Select(n => (n.IslandId, n.PointId)).ToHashSet();
        foreach (var point in Data.MonsterData!.GroupBy(m => (m.IslandId, m.IslandPointId)))
        {
            Check(problems, point.Select(m => m.Type).Distinct().Count() == 1, $"nest {point.Key}: one kind per nest");
            Check(problems, spots.Remove(point.Key), $"nest {point.Key}: a spot in the world layout, or it never spawns");
        }

        Check(problems, spots.Count == 0, "nest spots no monster uses: " + string.Join(", ", spots));

        foreach (var island in Data.MonsterData!.GroupBy(m => m.IslandId))
        {
            Check(problems, island.Any(m => m.Type == 1) && island.Any(m => m.Type == 2) && island.Any(m => m.Type == 3)
                            && island.Any(m => m.Type is 4 or 5), $"island {island.Key}: groups, a resource point, an elite and a boss");
        }

        Check(problems, Data.MonsterData!.Select(m => m.Id).Distinct().Count() == Data.MonsterData!.Count, "monster ids");
        // Equal counts with and without Distinct mean that no special reward appears twice; rows
        // with -1 are left out because they may repeat.
        Check(problems, Data.MonsterData!.Where(m => m.SpecialReward != "-1").Select(m => m.SpecialReward).Distinct().Count()
                        == Data.MonsterData!.Count(m => m.SpecialReward != "-1"), "each tentacle slot is unlocked once");
        Assert.Empty(problems);
    }

    [Fact]
    public void Weapons_follow_the_icon_map_and_can_all_be_won()
    {
        var problems = new List<string>();
        var weapons = Data.WeaponData!;
        Check(problems, weapons.Select(w => w.Id).SequenceEqual(Enumerable.Range(1, 15)), "weapons 1 to 15");
        // Types and rarities start at 1, so an empty entry fills index 0 and the table numbers can
        // be used as indexes.
        string[] typeNames = ["", "axe", "knife", "hammer"];
        string[] rarityNames = ["", "white", "green", "blue", "purple", "yellow"];
        // A reward that cannot be parsed becomes the default here; the monster test is the one
        // that reports it.
        var won = Data.MonsterData!.Select(m => MainBattleReward.TryParse(m.Reward, out var r) ? r : default)
            .Where(r => r.Type == MainBattleRewardType.WeaponLevelUp).Select(r => r.IntValue).ToHashSet();
        var sold = SoldChestQualities();
        foreach (var w in weapons)
        {
            var tag = "weapon " + w.Id;
            var icon = ResourcesHelper.GetWeaponIconPath(w.Id); // "Texture/WeaponIcon/Knife3"
            // Takes the text between the last slash and the final character, so Knife3 gives
            // knife, and the digit minus '0' gives tier 3. This works only while tiers have one
            // digit.
            var iconType = icon[(icon.LastIndexOf('/') + 1)..^1].ToLowerInvariant();
            var iconTier = icon[^1] - '0';
            // there are blue icons and models at most: a rarer weapon wears its type's blue ones
            Check(problems, typeNames[w.WeaponType] == iconType && Math.Min(w.Rarity, 3) == iconTier,
                tag + ": type and rarity of " + icon);
            // The look is compared with the icon's tier, not the weapon's own rarity: a weapon of
            // rarity 5 expects a look of rarity 3.
            Check(problems, WeaponRecipes.Weapons.TryGetValue(w.Id, out var look)
                            && ((int)look.Kind, look.Rarity) == (w.WeaponType, iconTier), tag + ": the look the hero's tentacles build");
            // The bound is tested first, so a rarity above 5 is reported and does not run past the
            // array.
            Check(problems, w.Rarity < rarityNames.Length && w.NameKey == $"weapon_{typeNames[w.WeaponType]}_{rarityNames[w.Rarity]}",
                tag + ": name key");
            Check(problems, w.AttackCoolDown >= 0.1f && w.EvolveLv >= 0, tag + ": cool-down and evolve level");
            // Zip pairs each level with the next: 10, 20, 30 gives (10, 20) and (20, 30). A list
            // with one level has no pairs and passes.
            Check(problems, w.Attack.Length > 0 && w.Attack[0] > 0 && w.Attack.Zip(w.Attack.Skip(1)).All(p => p.Second > p.First),
                tag + ": attack rises with every level");
            // Weapon 1 is exempt from having a source. For the others the rarity number is cast to
            // a chest quality, so the two numberings must agree.
            Check(problems, w.Id == 1 || won.Contains(w.Id) || sold.Contains((ShopChestRewardQuality)w.Rarity),
                tag + ": some monster drops it or a chest on sale rolls its rarity");
            Check(problems, ResourcesHelper.GetWeaponQualityBgPath(w.Rarity).Length > 0
                            && ResourcesHelper.GetWeaponQualityTypeIconPath(w.WeaponType, w.Rarity).Length > 0
                            && ResourcesHelper.HandleWeaponPath.ContainsKey(w.Id), tag + ": icons and hand template");
        }

        Assert.Empty(problems);
    }

    [Fact]
    public void Prop_scenario_shop_and_vip_rows_are_well_formed()
    {
        var problems = new List<string>();
        // Assert.Single stops the test at once, since the following checks need this one row.
        var diamond = Assert.Single(Data.PropData!);
        Check(problems, (diamond.Id, diamond.Type) == (1, 1) && ResourcesHelper.GetPropIconPath(1).Length > 0, "prop 1 is the diamond");
        Check(problems, Data.ScenarioData!.Single(s => s.Id == 1001).SceneName == "MainBattleScene", "scenario 1001");

        var goods = Data.ShopGoodsData!;
        Check(problems, goods.Select(g => g.Id).Distinct().Count() == goods.Count, "goods ids");
        foreach (var g in goods)
        {
            var tag = "goods " + g.Id;
            var group = (ShopGoodsGroupType)g.ShopGroupType;
            var type = (ShopGoodsType)g.ShopGoodsType;
            // Casting an int to an enum accepts any number, so IsDefined is what catches an
            // unknown group or type.
            Check(problems, Enum.IsDefined(group) && group != ShopGoodsGroupType.None && Enum.IsDefined(type), tag + ": group and type");
            Check(problems, TryParseConsume(g.Consume, out var consumeType, out var amount) && amount >= 0, tag + ": consume " + g.Consume);
            Check(problems, g.VipExp >= 0 && (g.UnlockNeedIslandId == 0 || Data.IslandData!.Any(i => i.Id == g.UnlockNeedIslandId)), tag + ": exp and unlock");
            Check(problems, ResourcesHelper.GetShopGoodsBackgroundPath(group).Length > 0, tag + ": background");
            switch (type)
            {
                // A diamond pack is paid with consume type 3 and a USD price above 0. It holds one
                // reward starting with 1_, and [2..] leaves the amount behind that prefix.
                case ShopGoodsType.Diamond:
                    Check(problems, consumeType == 3 && ResourcesHelper.GetShopGoodsIconPath(g.Id).Length > 0
                                    && decimal.TryParse(g.PaymentAmoutUSD, NumberStyles.Number, CultureInfo.InvariantCulture, out var usd) && usd > 0
                                    && g.Rewards.Length == 1 && g.Rewards[0].StartsWith("1_", StringComparison.Ordinal)
                                    && float.Parse(g.Rewards[0][2..], CultureInfo.InvariantCulture) > 0, tag + ": a priced pack of diamonds with its icon");
                    break;
                case ShopGoodsType.Chest1 or ShopGoodsType.Chest2:
                    Check(problems, consumeType == 1 && amount > 0 && g.Rewards.Length == 0, tag + ": chests cost diamonds");
                    break;
                // The range compares the enum's numbers, so a member placed between these two
                // would fall under this rule.
                case >= ShopGoodsType.AxeAttack and <= ShopGoodsType.HammerDefense:
                    Check(problems, consumeType is 1 or 4 && g.Rewards.Length == 0, tag + ": attribute goods are free or cost diamonds");
                    break;
                // Goods of a type not listed above are reported, so selling a new type needs its
                // own case here.
                default:
                    problems.Add(tag + ": no goods of this type can be bought with the weapons and islands there are");
                    break;
            }
        }

        foreach (var chests in goods.Where(g => g.ShopGroupType == 2).GroupBy(g => g.ShopGoodsType))
        {
            var ordered = chests.OrderBy(g => g.Id).ToList();
            // Within one chest type the lower id is the single chest and the next the pack of
            // five, so the order of ids decides which icon is asked for.
            for (var i = 0; i < ordered.Count; i++)
            {
                Check(problems, ResourcesHelper.GetShopChestIconPath((ShopGoodsType)chests.Key, i == 0 ? 1 : 5).Length > 0 && ordered.Count <= 2,
                    "chest " + ordered[i].Id + ": a single and a pack of five at most");
            }
        }

        foreach (var tiers in goods.Where(g => g.ShopGoodsType is >= 5 and <= 12).GroupBy(g => g.ShopGoodsType))
        {
            // The free item is the one whose consume cell is exactly 4_0; each attribute type on
            // sale needs one, no more and no fewer.
            Check(problems, tiers.Count() <= 4 && tiers.Count(g => g.Consume == "4_0") == 1, $"attribute type {tiers.Key}: one free item, four tiers at most");
        }

        // a chest on sale rolls a quality, then a weapon of that rarity: every quality it can roll must have one
        foreach (var quality in SoldChestQualities())
        {
            Check(problems, Data.WeaponData!.Any(w => w.Id > 0 && w.Rarity == (int)quality), "chest weapon pool " + quality);
        }

        var vip = Data.VipData!;
        // Levels must run 1, 2, 3 without gaps and in row order. The first-hour test relies on
        // this when it takes index 0 as VIP 1.
        Check(problems, vip.Select(v => v.VipLv).SequenceEqual(Enumerable.Range(1, vip.Count)), "VIP levels from 1");
        Check(problems, vip.Zip(vip.Skip(1)).All(p => p.Second.VipExp > p.First.VipExp) && vip[0].VipExp > 0, "VIP thresholds rise");
        foreach (var level in vip)
        {
            var tag = "VIP " + level.VipLv;
            // Rewards and tags are parallel lists, so their lengths must match.
            Check(problems, level.VipRewards.Length == level.RewardsTag.Length && level.RewardsTag.All(t => t is >= 1 and <= 3), tag + ": one tag per perk");
            foreach (var cell in level.VipRewards)
            {
                var parts = cell.Split('_');
                // A cell is a perk number and a value: 6_1 is perk 6 with value 1. Perks 4, 6, 7
                // and 8 accept only 1, the rest any positive decimal. Each && guards the next
                // step, so perk and value are used only after they were parsed.
                var ok = parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var perk) && perk is >= 1 and <= 8
                         && decimal.TryParse(parts[1], NumberStyles.Number, CultureInfo.InvariantCulture, out var value) && value > 0
                         && (perk is not (4 or 6 or 7 or 8) || value == 1);
                Check(problems, ok, tag + ": perk " + cell);
            }

            // The pattern covers just the first character, and the underscore test is joined to it
            // afterwards. Perks 1, 2 and 3 therefore share one place per level.
            Check(problems, level.VipRewards.Count(c => c[0] is '1' or '2' or '3' && c[1] == '_') <= 1, tag + ": one drop perk");
        }

        var island3Area = Data.IslandData!.Single(i => i.Id == 3).VipAreaUnlockLv;
        // A level does not inherit the perk: each one from the unlock level up must list 6_1
        // itself, and none below may. With an unlock level of 3, levels 1 and 2 go without it.
        Check(problems, vip.Where(v => v.VipLv >= island3Area).All(v => v.VipRewards.Contains("6_1"))
                        && vip.Where(v => v.VipLv < island3Area).All(v => !v.VipRewards.Contains("6_1")), "island 3 VIP area perk");
        Assert.Empty(problems);
    }

    [Fact]
    public void A_vip_level_and_a_chest_come_within_the_first_hour()
    {
        var goods = Data.ShopGoodsData!;
        // Each free item is counted once, as one claim a day.
        var freeExp = goods.Where(g => g.Consume == "4_0").Sum(g => g.VipExp);
        // Prices are text and are compared as decimals, since as strings 10 would sort before 9.
        var cheapestPack = goods.Where(g => g.ShopGoodsType == 1).MinBy(g => decimal.Parse(g.PaymentAmoutUSD, CultureInfo.InvariantCulture))!;
        // [2..] drops the consume type and its underscore, leaving the price in diamonds; it
        // assumes a type of one digit.
        var cheapestChest = goods.Where(g => g.ShopGoodsType == 2).Min(g => int.Parse(g.Consume[2..], CultureInfo.InvariantCulture));

        // one day's free claims reach VIP 1; so does the smallest pack, whose diamonds buy a chest
        Assert.True(freeExp >= Data.VipData![0].VipExp);
        Assert.True(cheapestPack.VipExp >= Data.VipData![0].VipExp);
        Assert.True(int.Parse(cheapestPack.Rewards[0][2..], CultureInfo.InvariantCulture) >= cheapestChest);
    }

    [Fact]
    public void Every_path_the_rows_lead_to_is_registered()
    {
        // Only audio and data content are registered here, so each path must be provided by one of
        // those two.
        var registry = new ContentRegistry();
        GameAudioContent.Register(registry);
        GameDataContent.Register(registry);

        var paths = new List<string>();
        paths.AddRange(Data.MonsterData!.Select(m => "Scene/Monster/" + m.ModelName));
        foreach (var w in Data.WeaponData!)
        {
            paths.Add(ResourcesHelper.GetWeaponIconPath(w.Id));
            paths.Add(ResourcesHelper.GetWeaponQualityBgPath(w.Rarity));
            paths.Add(ResourcesHelper.GetWeaponQualityTypeIconPath(w.WeaponType, w.Rarity));
            paths.Add(ResourcesHelper.HandleWeaponPath[w.Id]);
        }

        paths.AddRange(Data.PropData!.Select(p => ResourcesHelper.GetPropIconPath(p.Id)));
        paths.AddRange(Data.ShopGoodsData!.Where(g => g.ShopGoodsType == 1).Select(g => ResourcesHelper.GetShopGoodsIconPath(g.Id)));
        paths.AddRange(Data.ShopGoodsData!.Select(g => ResourcesHelper.GetShopGoodsBackgroundPath((ShopGoodsGroupType)g.ShopGroupType)));

        // A path counts as registered when it is either an asset or a template; it is reported
        // only if both lookups fail.
        Assert.DoesNotContain(paths, p => !registry.HasAsset(p) && !registry.HasTemplate(p));
    }

    [Fact]
    public void Every_hero_attribute_icon_is_drawn_not_a_stand_in_tile()
    {
        // Uses the whole game's registration, unlike the test above. The global:: prefix starts
        // the name lookup at the root, since this class itself sits inside a Game namespace.
        var registry = global::Game.GameContent.Register(new ContentRegistry());
        // An empty path is let through as an attribute without an icon. A path that is not
        // registered fails before IsPlaceholder is asked about it.
        Assert.DoesNotContain(ResourcesHelper.HeroAttributeIconPath.Values,
            p => p.Length > 0 && (!registry.HasAsset(p) || GameDataContent.IsPlaceholder(registry, p)));
    }

    /// <summary>
    /// Merges the qualities of the chest types on sale into one set, so a quality offered by two
    /// chests appears once. With no chests on sale the set is empty, and a loop over it checks
    /// nothing.
    /// </summary>
    private static HashSet<ShopChestRewardQuality> SoldChestQualities() =>
    [
        .. Data.ShopGoodsData!.Where(g => g.ShopGroupType == (int)ShopGoodsGroupType.Chest)
            .SelectMany(g => ShopChestRewardConfig.GetPossibleQualities((ShopGoodsType)g.ShopGoodsType)),
    ];

    /// <summary>
    /// Splits a cell such as 4_0 into type 4 and amount 0. Both outputs are set up front because
    /// &amp;&amp; may skip either parse. When only the amount is unreadable the result is false but
    /// type keeps its parsed value, which the caller's switch still uses.
    /// </summary>
    private static bool TryParseConsume(string text, out int type, out decimal amount)
    {
        amount = 0;
        var parts = text.Split('_');
        type = 0;
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out type)
               && decimal.TryParse(parts[1], NumberStyles.Number, CultureInfo.InvariantCulture, out amount);
    }

    /// <summary>
    /// Records a failure and lets the test go on, so later checks still run on a row that has
    /// already failed. Arguments are evaluated before the call, so an expression that throws ends
    /// the test and is not listed; conditions therefore need their own bounds and null guards.
    /// </summary>
    private static void Check(List<string> problems, bool ok, string what)
    {
        if (!ok)
        {
            problems.Add(what);
        }
    }
}
