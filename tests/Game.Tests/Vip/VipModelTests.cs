/*
 * Checks how the VIP table is read, from a single reward cell up to the level list and the
 * progress shown for a given experience. VipRewardModel parses one cell with its tag, VipModel
 * builds a row from such cells, and the manager sorts the rows and keeps those that rise. Bad data
 * is dropped with a warning instead of throwing, so the exact warning texts are part of what is
 * checked. Where a LogCapture opens relative to the scope decides whether the warnings of the
 * first load are seen.
 */
using Engine;
using TestSupport;
using Vip;
using static Generated.DicData._GameDicData;

namespace Game.Tests.Meta;

public sealed class VipModelTests
{
    /// <summary>
    /// A cell is type_value, trimmed, with thousands separators allowed and a value above 0. Types
    /// without a parameter, such as 4, 6 and 8, accept only the value 1; 8_1.0 passes because a
    /// decimal 1.0 equals 1, yet it keeps its written form. The tag must be 1 to 3 and is checked
    /// first: an empty cell with tag 4 is reported for its tag, not for being empty.
    /// </summary>
    [Theory]
    [InlineData("1_20", 1, "DoubleMonsterAttributeDrop 20 New", null)]
    [InlineData("  5_50 ", 2, "DailyChestBonus 50 Up", null)]
    [InlineData("3_12.5", 3, "QuadrupleMonsterAttributeDrop 12.5 Regular", null)]
    [InlineData("2_1,000", 1, "TripleMonsterAttributeDrop 1000 New", null)]
    [InlineData("4_1", 1, "DailyChest 1 New", null)]
    [InlineData("8_1.0", 1, "ExtraWeaponSlot 1.0 New", null)]
    [InlineData("4_2", 1, null, "Invalid parameterless VIP reward value. vipLevel:7, reward:4_2.")]
    [InlineData("6_0.5", 1, null, "Invalid parameterless VIP reward value. vipLevel:7, reward:6_0.5.")]
    [InlineData("1_0", 1, null, "Invalid VIP reward. vipLevel:7, reward:1_0.")]
    [InlineData("1_-5", 1, null, "Invalid VIP reward. vipLevel:7, reward:1_-5.")]
    [InlineData("1_2_3", 1, null, "Invalid VIP reward. vipLevel:7, reward:1_2_3.")]
    [InlineData("0_5", 1, null, "Invalid VIP reward. vipLevel:7, reward:0_5.")]
    [InlineData("9_1", 1, null, "Invalid VIP reward. vipLevel:7, reward:9_1.")]
    [InlineData("x_1", 1, null, "Invalid VIP reward. vipLevel:7, reward:x_1.")]
    [InlineData(" ", 1, null, "VIP reward is empty. vipLevel:7.")]
    [InlineData("1_20", 0, null, "Invalid VIP reward tag. vipLevel:7, tag:0.")]
    [InlineData("", 4, null, "Invalid VIP reward tag. vipLevel:7, tag:4.")]
    public void A_reward_cell_parses_or_is_dropped_with_its_warning(string cell, int tag, string? expected, string? warning)
    {
        using var log = new LogCapture();
        var ok = VipRewardModel.TryCreate(cell, tag, 7, out var model);
        Assert.Equal(expected is not null, ok);
        Assert.Equal(expected, model is null ? null : $"{model.Type} {model.Value} {model.Tag}");
        // A good cell logs no warning and a bad one exactly one.
        Assert.Equal(warning is null ? [] : [warning], log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text));
    }

    [Fact]
    public void A_row_keeps_its_good_cells_in_order_and_a_count_mismatch_loses_it_whole()
    {
        using var log = new LogCapture();
        Assert.True(VipModel.TryCreate(new VipData { VipLv = 2, VipExp = 50, VipRewards = ["2_5", "bad", "1_9"], RewardsTag = [1, 1, 2] },
            out var model));
        // The unreadable middle cell goes alone, and the order of the row is kept rather than
        // sorted by type.
        Assert.Equal([VipRewardType.TripleMonsterAttributeDrop, VipRewardType.DoubleMonsterAttributeDrop],
            model!.Rewards.Select(r => r.Type));
        Assert.Equal(9m, model.GetReward(VipRewardType.DoubleMonsterAttributeDrop)!.Value);
        Assert.Null(model.GetReward(VipRewardType.DailyChest));

        // All three cells are valid here, but with two tags there is no telling which tag belongs
        // to which, so nothing is kept.
        Assert.False(VipModel.TryCreate(new VipData { VipLv = 3, VipExp = 90, VipRewards = ["1_1", "4_1", "8_1"], RewardsTag = [1, 1] },
            out _));
        // A missing row is reported like one with level 0 and experience 0. Both numbers must be
        // above 0, as the two rows after it show.
        Assert.False(VipModel.TryCreate(null, out _));
        Assert.False(VipModel.TryCreate(new VipData { VipLv = 0, VipExp = 5 }, out _));
        Assert.False(VipModel.TryCreate(new VipData { VipLv = 1, VipExp = 0 }, out _));
        // The whole log is compared, so the order counts and any additional line fails the test.
        Assert.Equal(
            ["Invalid VIP reward. vipLevel:2, reward:bad.", "VIP rewards and tags count mismatch. level:3, rewards:3, tags:2.",
                "Invalid VIP data row. level:0, exp:0.", "Invalid VIP data row. level:0, exp:5.", "Invalid VIP data row. level:1, exp:0."],
            log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void The_level_table_sorts_rows_and_drops_levels_whose_threshold_does_not_rise()
    {
        using var scope = new MetaScope(data => data.VipData =
        [
            new VipData { VipLv = 3, VipExp = 600 },
            new VipData { VipLv = 1, VipExp = 100 },
            new VipData { VipLv = 4, VipExp = 500 },  // below level 3: dropped, level 5 is compared with level 3
            new VipData { VipLv = 5, VipExp = 700 },
            new VipData { VipLv = 2, VipExp = 300 },
            new VipData { VipLv = 2, VipExp = 350 },  // a second level 2
        ]);
        using var log = new LogCapture();
        // The scope has already loaded the table before the log opened, so loading again brings
        // the warnings into view. It must also replace the earlier list, or levels would appear
        // twice.
        scope.Vip.OnInit();
        Assert.Equal([(1, 100m), (2, 300m), (3, 600m), (5, 700m)], scope.Vip.Models.Select(m => (m.Level, m.RequiredExp)));
        // Warnings come in sorted order, level 2 before level 4, although level 4 stands earlier
        // in the data.
        Assert.Equal(["Invalid VIP level order or threshold. level:2, exp:350.", "Invalid VIP level order or threshold. level:4, exp:500."],
            log.Lines.Where(l => l.Text.StartsWith("Invalid VIP level", StringComparison.Ordinal)).Select(l => l.Text));
        // Lookup goes by level number, not position: the fourth model in the list is level 5.
        Assert.Null(scope.Vip.GetVipModel(4));
    }

    /// <summary>
    /// Progress is the total experience over the next threshold, not the share gained since the
    /// last level: 100 gives 100 / 300 = 0.333, not 0. Negative experience counts as 0. At the top
    /// level the target is that level's own threshold and the display stops there, so 5000 shows as
    /// 600 of 600.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 0, 100, 0)]
    [InlineData(0, 0, 0, 100, 0)]
    [InlineData(99.9, 0, 99.9, 100, 0.999)]
    [InlineData(100, 1, 100, 300, 0.333)]
    [InlineData(200, 1, 200, 300, 0.667)]
    [InlineData(599, 2, 599, 600, 0.998)]
    [InlineData(600, 3, 600, 600, 1)]
    [InlineData(5000, 3, 600, 600, 1)]
    public void Level_and_progress_count_the_total_exp_against_the_next_threshold(double exp, int level, double display,
        double target, double progress)
    {
        using var scope = new MetaScope(data => data.VipData =
            [new VipData { VipLv = 1, VipExp = 100 }, new VipData { VipLv = 2, VipExp = 300 }, new VipData { VipLv = 3, VipExp = 600 }]);
        // The values arrive as double because attribute arguments cannot be decimal.
        Assert.Equal(level, scope.Vip.GetVipLevel((decimal)exp));
        var p = scope.Vip.GetVipProgress((decimal)exp);
        Assert.Equal((level, (decimal)display, (decimal)target), (p.Level, p.DisplayExp, p.TargetExp));
        Assert.Equal(progress, p.NormalizedProgress, 0.001);
    }

    [Fact]
    public void Without_levels_everyone_is_level_zero_with_no_target()
    {
        // Opened before the scope, unlike in the level table test, because the message comes from
        // the load during its construction.
        using var log = new LogCapture();
        using var scope = new MetaScope(data => data.VipData = []);
        Assert.Contains("VipManager init failed, VIP data is empty.", log.Lines.Select(l => l.Text));
        // The experience is still displayed, but with a target of 0 the progress is 0 rather than
        // the result of a division.
        Assert.Equal(new VipProgress(0, 40m, 0m, 0f), scope.Vip.GetVipProgress(40));
        Assert.Equal(0, scope.Vip.GetVipLevel(1_000_000));
    }
}
