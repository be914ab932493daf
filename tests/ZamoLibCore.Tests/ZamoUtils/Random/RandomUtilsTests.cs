/*
 * Tests the picks, signs, index arrays and points of RandomUtils, all of which draw from the
 * static RandomUtils.TheRandom. The constructor replaces that generator with a seeded one and
 * Dispose restores the old one, so runs repeat and later tests are not affected. Where an exact
 * result matters, a test puts in a ScriptedRandom with a chosen draw; elsewhere it draws many
 * times and compares the set of results.
 */
using System.Numerics;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Random;

public sealed class RandomUtilsTests : IDisposable
{
    /// <summary>
    /// Enough draws for each of a few values to turn up, so a set of results shows both what can
    /// and what cannot be picked.
    /// </summary>
    private const int Draws = 400;

    private readonly System.Random _previous = RandomUtils.TheRandom;

    public RandomUtilsTests()
    {
        RandomUtils.TheRandom = new System.Random(1234);
    }

    private enum Pair
    {
        Left,
        Right,
    }

    private enum Single
    {
        Only,
    }

    public void Dispose() => RandomUtils.TheRandom = _previous;

    [Fact]
    public void Excluded_values_are_never_picked_and_the_rest_all_are()
    {
        var picks = Enumerable.Range(0, Draws).Select(_ => RandomUtils.RandomPick(["a", "b", "c"], "b")).ToHashSet();
        Assert.Equal(["a", "c"], picks.Order());

        var fromSet = Enumerable.Range(0, Draws)
            .Select(_ => RandomUtils.RandomPick([1, 2, 3, 4, 5], new HashSet<int> { 1, 3, 5 })).ToHashSet();
        Assert.Equal([2, 4], fromSet.Order());
    }

    [Fact]
    public void Nothing_to_pick_gives_the_default()
    {
        // When nothing is left, the result is the type's default: null for strings, but 0 for
        // integers, which a caller cannot tell from a picked 0.
        Assert.Null(RandomUtils.RandomPick(["b", "b"], "b"));
        Assert.Null(RandomUtils.RandomPick(new List<string>()));
        Assert.Null(RandomUtils.RandomPick((IList<string>?)null));
        Assert.Equal(0, RandomUtils.RandomPick([7, 8], new HashSet<int> { 7, 8 }));
    }

    [Theory]
    [InlineData(0.0, "x")] // only a draw of exactly 0 lands on the leading zero weight
    [InlineData(0.000001, "y")]
    [InlineData(0.999999, "y")]
    public void A_weighted_pick_walks_the_table_in_order(double draw, string expected)
    {
        RandomUtils.TheRandom = new ScriptedRandom(draw);
        // The draw is scaled by the sum of the weights and the first element whose running total
        // reaches it wins. A draw of 0 is already reached by x with its total of 0; anything above
        // goes on to y.
        var weights = new Dictionary<string, double> { ["x"] = 0, ["y"] = 1 };

        Assert.Equal(expected, RandomUtils.RandomPick(weights));
    }

    [Fact]
    public void A_boundary_draw_picks_the_earlier_element()
    {
        // The weights add up to 4, so the draw becomes 0.25 * 4 = 1. The running total of a is
        // exactly 1, and reaching it is enough.
        RandomUtils.TheRandom = new ScriptedRandom(0.25);
        var weights = new Dictionary<string, double> { ["a"] = 1, ["b"] = 3 };

        Assert.Equal("a", RandomUtils.RandomPick(weights));
    }

    /// <summary>
    /// An empty table has the sum 0 and nothing to walk. With the single weight -2 the seed is 0.5
    /// * -2 = -1, which the total of -2 never reaches.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0.5, "NoSelect! randomSeed: 0, sumPercent: 0")]
    [InlineData(new[] { -2.0 }, 0.5, "NoSelect! randomSeed: -1, sumPercent: -2")]
    public void A_weighted_pick_with_nothing_to_select_fails(double[] weights, double draw, string message)
    {
        RandomUtils.TheRandom = new ScriptedRandom(draw);
        // Attributes cannot hold a dictionary, so the weights come as an array and their positions
        // become the keys.
        var table = weights.Select((w, i) => (w, i)).ToDictionary(p => p.i, p => p.w);

        var error = Assert.Throws<InvalidOperationException>(() => RandomUtils.RandomPick(table));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void An_enumeration_pick_avoids_the_excluded_value()
    {
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(Pair.Right, RandomUtils.RandomPick<Pair>(Pair.Left)));
        Assert.Equal([Pair.Left, Pair.Right],
            Enumerable.Range(0, Draws).Select(_ => RandomUtils.RandomPick<Pair>()).ToHashSet().Order());

        // Excluding the only member leaves nothing to choose. This throws, unlike the list picks,
        // since a default would be a valid enumeration value.
        var error = Assert.Throws<InvalidOperationException>(() => RandomUtils.RandomPick<Single>(Single.Only));
        Assert.Equal("Can't random from null enum!", error.Message);
        Assert.Equal(Single.Only, RandomUtils.RandomPick<Single>());
    }

    [Fact]
    public void A_pick_list_takes_distinct_positions_outside_the_set()
    {
        int[] list = [1, 2, 3, 4];

        // The values in the list all differ, so two distinct values prove two distinct positions.
        var two = RandomUtils.RandomPickList(list, 2, null);
        Assert.Equal(2, two.Distinct().Count());
        Assert.All(two, v => Assert.Contains(v, list));
        // The count is an upper limit: three of the four values are excluded, so one comes back
        // instead of two, and a count of 10 gives all four.
        Assert.Equal([4], RandomUtils.RandomPickList(list, 2, new HashSet<int> { 1, 2, 3 }));
        Assert.Equal(list, RandomUtils.RandomPickList(list, 10, null).Order());
        Assert.Empty(RandomUtils.RandomPickList(list, 0, null));
        // The caller's list must keep its order, so picking may not shuffle it in place.
        Assert.Equal([1, 2, 3, 4], list);

        Assert.Throws<ArgumentNullException>(() => RandomUtils.RandomPickList<int>(null!, 1, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomUtils.RandomPickList(list, -1, null));
    }

    [Fact]
    public void Signs_points_and_index_arrays()
    {
        Assert.Equal([-1f, 1f], Enumerable.Range(0, Draws).Select(_ => RandomUtils.RandomSign).ToHashSet().Order());
        Assert.Empty(RandomUtils.BuildIndexArray(0));
        Assert.Equal([0, 1, 2], RandomUtils.BuildIndexArray(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomUtils.BuildIndexArray(-1));

        var p = new Vector3(1, 2, 3);
        Assert.Equal(p, RandomUtils.GetRandomVector3InLine(p, p));
        RandomUtils.TheRandom = new ScriptedRandom(0.25);
        // A quarter of the way from (1, 2, 3) to (5, 2, 11) is (1 + 1, 2, 3 + 2). The scripted
        // generator repeats its last draw, so this holds however many draws are taken.
        Assert.Equal(new Vector3(2, 2, 5), RandomUtils.GetRandomVector3InLine(p, new Vector3(5, 2, 11)));
    }

    [Fact]
    public void Points_in_the_circle_keep_height_and_stay_within_the_radius()
    {
        var centre = new Vector3(10, -4.25f, 3);
        for (var i = 0; i < Draws; i++)
        {
            var point = RandomUtils.GetRandomVector3InCircleXZ(centre, 2.5f);
            Assert.Equal(centre.Y, point.Y);
            // Distance is measured in the XZ plane only, and the small allowance covers float
            // rounding at the rim.
            Assert.True(Vector2.Distance(new(point.X, point.Z), new(centre.X, centre.Z)) <= 2.5f + 1e-4f);
        }
    }
}
