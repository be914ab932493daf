/*
 * Checks how MainBattleReward.TryParse turns a "type_value" cell into a reward, and how it refuses
 * a bad one. A LogCapture opened before the parse collects the log, so the tests can tell a silent
 * refusal from one that warns. The last test parses under another culture to show that the number
 * format is fixed.
 */
using Engine;
using MainBattle.Business;
using TestSupport;

namespace Game.Tests.MainBattle;

public sealed class MainBattleRewardTests
{
    /// <summary>
    /// The number before the underscore is the reward type. Types 6 and 7 count whole levels and
    /// also fill IntValue; the other types here leave it at 0. Spaces around the cell or the value
    /// are dropped, and exponents are accepted: "1_1e3" is 1000.
    /// </summary>
    [Theory]
    [InlineData("1_50", MainBattleRewardType.MaxHp, 50, 0)]
    [InlineData("  7_4 ", MainBattleRewardType.WeaponLevelUp, 4, 4)]
    [InlineData("6_1", MainBattleRewardType.MoveSpeedLevel, 1, 1)]
    [InlineData("3_2.5", MainBattleRewardType.AxeAttack, 2.5, 0)]
    [InlineData("1_1e3", MainBattleRewardType.MaxHp, 1000, 0)]
    [InlineData("10_ 3 ", MainBattleRewardType.HammerDefense, 3, 0)]
    public void Reward_cells_parse(string cell, MainBattleRewardType type, double value, int intValue)
    {
        using var log = new LogCapture();
        Assert.True(MainBattleReward.TryParse(cell, out var reward));
        Assert.Equal((type, intValue, true), (reward.Type, reward.IntValue, reward.HasReward));
        Assert.Equal(value, (double)reward.Value, 6);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A null, blank or "-1" cell means no reward and stays silent. Otherwise the single warning
    /// names the part that failed: the type must lie in 1 to 10, there must be exactly two parts,
    /// and the value must be finite and above 0, whole for types 6 and 7, without thousands
    /// separators.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(" -1 ", null)]
    [InlineData("0_5", "type")]
    [InlineData("11_5", "type")]
    [InlineData("x_5", "type")]
    [InlineData("1_5_6", "format")]
    [InlineData("15", "format")]
    [InlineData("1_", "value")]
    [InlineData("6_0", "value")]
    [InlineData("6_-2", "value")]
    [InlineData("7_1.5", "value")]
    [InlineData("1_0", "value")]
    [InlineData("1_-3", "value")]
    [InlineData("1_NaN", "value")]
    [InlineData("1_Infinity", "value")]
    [InlineData("1_1,000", "value")]
    public void Bad_cells_give_the_empty_reward_and_at_most_one_warning(string? cell, string? warning)
    {
        using var log = new LogCapture();
        Assert.False(MainBattleReward.TryParse(cell, out var reward));
        Assert.Equal(default, reward);
        Assert.False(reward.HasReward);
        if (warning is null)
        {
            Assert.Empty(log.Lines);
        }
        else
        {
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogType.Warning, line.Type);
            // The message quotes the trimmed cell, so the expected text has to be trimmed as well.
            Assert.StartsWith("Invalid monster reward " + warning + ": " + cell!.Trim() + ".", line.Text);
        }
    }

    [Fact]
    public void Parsing_ignores_the_device_language()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes the decimal mark as a comma, so a parse bound to the current culture would
        // not read "2.5" as 2.5.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.True(MainBattleReward.TryParse("3_2.5", out var reward));
            Assert.Equal(2.5, (double)reward.Value, 6);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}
