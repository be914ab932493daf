/*
 * Checks how hero attributes are divided and sorted into the dialog's top and bottom groups, and
 * how their values are written. With no settings, types 1001 to 1018 go to the top and 1019 to
 * 1024 to the bottom, in number order; a setting can change both group and position. The other
 * tests cover the percent and number texts, including those for a missing hero.
 */
using MainBattle;
using MainBattle.UI.Bag;
using G = MainBattle.UI.Bag.HeroAttributeDialogAttributeGroup;
using T = MainBattle.MainBattleHeroAttributeType;

namespace Game.Tests.MainBattle.Bag;

public sealed class HeroAttributeRowsTests
{
    private static HeroAttributeDialogSortSetting S(T type, G group, int order) => new(type, group, order);

    /// <summary>
    /// Each case gives a label, the settings, then the expected top and bottom types. In the third,
    /// the later setting for MoveSpeed, 1001, puts it at 5000, so it follows 1002 to 1018.
    /// </summary>
    public static TheoryData<string, HeroAttributeDialogSortSetting[], T[], T[]> Cases => new()
    {
        {
            "built-in rule", [],
            Enumerable.Range(1001, 18).Select(i => (T)i).ToArray(), Enumerable.Range(1019, 6).Select(i => (T)i).ToArray()
        },
        {
            "a setting moves crit rate first into the bottom; equal orders go by type",
            [S(T.CritRate, G.Bottom, 0), S(T.SuperCritDamage, G.Bottom, 0)],
            Enumerable.Range(1001, 18).Where(i => i != 1017).Select(i => (T)i).ToArray(),
            [T.CritRate, T.SuperCritDamage, T.UniversalDefense, T.UniversalDefensePercent, T.SuperCritRate,
                T.GlobalAttackPercent, T.GlobalDefensePercent]
        },
        {
            "a setting for dps is ignored and the later of two counts",
            [S(T.Dps, G.Top, 0), S(T.MoveSpeed, G.Bottom, 0), S(T.MoveSpeed, G.Top, 5000)],
            Enumerable.Range(1002, 17).Append(1001).Select(i => (T)i).ToArray(),
            Enumerable.Range(1019, 6).Select(i => (T)i).ToArray()
        },
        {
            "everything in one group",
            Enumerable.Range(1019, 6).Select(i => S((T)i, G.Top, i)).ToArray(),
            Enumerable.Range(1001, 24).Select(i => (T)i).ToArray(), []
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rows_split_into_two_sorted_groups(string _, HeroAttributeDialogSortSetting[] settings, T[] top, T[] bottom)
    {
        var (t, b) = HeroAttributeRows.Build(null, settings, x => x.ToString());
        Assert.Equal(top, t.Select(r => r.AttributeType));
        Assert.Equal(bottom, b.Select(r => r.AttributeType));
    }

    /// <summary>
    /// The rate times 100, rounded to at most two decimals, without trailing zeros.
    /// </summary>
    [Theory]
    [InlineData(1.25f, "125%")]
    [InlineData(0.05f, "5%")]
    [InlineData(0.125f, "12.5%")]
    [InlineData(1f / 3f, "33.33%")]
    public void Percent_form(float rate, string text) => Assert.Equal(text, BagText.Percent(rate));

    [Theory]
    [InlineData(1f, "1")]
    [InlineData(1.25f, "1.25")]
    [InlineData(0.333f, "0.33")]
    [InlineData(3.5f, "3.5")]
    public void Number_form(float value, string text) => Assert.Equal(text, BagText.Float(value));

    [Fact]
    public void An_absent_hero_shows_zero_forms()
    {
        // The attribute picks the form: a rate keeps its percent sign even at zero.
        Assert.Equal("0", HeroAttributeRows.GetAttributeValue(null, T.MoveSpeed));
        Assert.Equal("0%", HeroAttributeRows.GetAttributeValue(null, T.CritRate));
    }
}
