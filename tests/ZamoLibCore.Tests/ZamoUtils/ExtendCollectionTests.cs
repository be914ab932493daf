/*
 * Checks the ZamoUtils helpers for lists, dictionaries, arrays and reflection on small data that
 * each test builds for itself. Most cases sit at the edges: empty or null input, missing keys,
 * ranges that do not fit and elements of the wrong type. Where a helper works in random order,
 * only the set of elements is compared. Several tests also fix the exact exception type or
 * message, so changing either in a helper breaks them.
 */
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils;

public sealed class ExtendCollectionTests
{
    [Fact]
    public void List_helpers()
    {
        var list = new List<string> { "a", "b", "a" };
        // Only the first match is taken out before the item is appended: a, b, a becomes b, a, a.
        // An item that is not in the list is simply appended.
        list.MoveToEnd("a");
        Assert.Equal(["b", "a", "a"], list);
        var single = new List<string> { "b" };
        single.MoveToEnd("a");
        Assert.Equal(["b", "a"], single);

        single.AddIfNotContain("a");
        single.AddIfNotContain("c");
        Assert.Equal(["b", "a", "c"], single);

        Assert.Equal("c", ((IReadOnlyList<string>)single).End());
        // An empty list has no last element, and End throws instead of returning a default.
        Assert.Throws<ArgumentOutOfRangeException>(() => ((IReadOnlyList<int>)new List<int>()).End());
        // The cast matters: on a List the compiler would pick the list's own IndexOf and the
        // helper would go untested.
        Assert.Equal(-1, ((IReadOnlyList<string>)single).IndexOf("z"));
        Assert.Equal(1, ((IReadOnlyList<string>)single).IndexOf("a"));
        Assert.Equal(-1, ((IReadOnlyList<int>)Array.Empty<int>()).FindIndex(_ => true));
    }

    [Fact]
    public void WithOut_drops_that_very_object_only()
    {
        // Two separate objects with equal text; literals would be one shared object. WithOut
        // compares references and drops every occurrence, so a comparison by value would lose this
        // one too.
        var kept = new string('x', 2);
        var dropped = new string('x', 2);
        var result = new List<string> { dropped, kept, dropped }.WithOut(dropped);
        Assert.Same(kept, Assert.Single(result));
    }

    [Fact]
    public void Take_copies_a_range_or_names_the_shortfall()
    {
        IReadOnlyList<int> list = [1, 2, 3];
        Assert.Equal([2, 3], list.Take(1, 2));
        // Start 2 plus length 2 needs four elements and there are three. The result is never
        // enumerated here, so the range must be checked by the call itself.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => list.Take(2, 2));
        Assert.StartsWith("start: 2, length: 2, count: 3", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Take(-1, 1));
    }

    [Fact]
    public void ForEachOrBreak_stops_after_the_first_true()
    {
        var seen = new List<int>();
        new[] { 1, 2, 3, 4 }.ForEachOrBreak(i =>
        {
            seen.Add(i);
            return i == 2;
        });
        Assert.Equal([1, 2], seen);
    }

    [Fact]
    public void Convert_keeps_only_elements_of_the_type()
    {
        Array mixed = new object[] { "a", 1, null!, "b" };
        // The result is as long as the source: an element of another type leaves null at its own
        // index, just as a null does.
        Assert.Equal(new[] { "a", null, null, "b" }, mixed.Convert<string>().AsEnumerable());
    }

    [Fact]
    public void Shuffle_and_Randomly_permute_without_losing_elements()
    {
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal([7], one);

        var many = Enumerable.Range(0, 50).ToList();
        many.Shuffle();
        // The order is random, so the elements are sorted before comparing; this proves that none
        // is lost or doubled, not that the order changed.
        Assert.Equal(Enumerable.Range(0, 50), many.Order());

        // The arguments are elements to leave out, so "b" must not appear in the walk.
        var walk = new List<string> { "a", "b", "c" }.Randomly("b").ToList();
        Assert.Equal(["a", "c"], walk.Order());
        Assert.Empty(new List<string>().Randomly());
        Assert.Empty(((List<string>?)null).Randomly());
        Assert.Throws<ArgumentNullException>(() => new List<string> { "a" }.Randomly(null!).ToList());
    }

    [Fact]
    public void Randomly_reads_the_list_at_each_step()
    {
        var list = new List<int> { 1, 2, 3 };
        using var walk = list.Randomly().GetEnumerator();
        Assert.True(walk.MoveNext());
        // The walk holds no copy of the list. After the clear, the next step indexes into an empty
        // list and throws, so callers must not shrink a list during a walk.
        list.Clear();
        Assert.Throws<ArgumentOutOfRangeException>(() => walk.MoveNext());
        Assert.Throws<NotSupportedException>(() => walk.Reset());
    }

    [Fact]
    public void Dictionary_getters_accept_only_their_own_types()
    {
        // Values are not converted: GetDouble accepts a boxed double only, so the float 2.5 and
        // the int 2 both give null. A missing key, a null key and a null dictionary give null too.
        var p = new Dictionary<string, object?> { ["d"] = 2.5, ["f"] = 2.5f, ["i"] = 2, ["s"] = "USD" };
        Assert.Equal(2.5, p.GetDouble("d"));
        Assert.Null(p.GetDouble("f"));
        Assert.Null(p.GetDouble("i"));
        Assert.Null(p.GetDouble("missing"));
        Assert.Null(p.GetDouble(null));
        Assert.Null(((Dictionary<string, object?>?)null).GetDouble("d"));
        Assert.Equal("USD", p.GetString("s"));
        Assert.Null(p.GetString("d"));
    }

    [Fact]
    public void Dictionary_ranges_and_key_checks()
    {
        var dic = new Dictionary<string, int> { ["k"] = 1 };
        var add = new Dictionary<string, int> { ["k"] = 2, ["m"] = 3 };
        // AddRange keeps the value of a key that is already there, while AddRangeOverride replaces
        // it.
        dic.AddRange(add);
        Assert.Equal(1, dic["k"]);
        Assert.Equal(3, dic["m"]);
        dic.AddRangeOverride(add);
        Assert.Equal(2, dic["k"]);
        // A missing key gives the type's default, which looks the same as a stored 0.
        Assert.Equal(0, dic.GetValue("none"));

        var x = new Dictionary<string, int> { ["x"] = 1 };
        // One matching key is enough for true, so an empty list of keys gives false.
        Assert.False(x.ContainsKeys([]));
        Assert.True(x.ContainsKeys(["y", "x"]));
        Assert.False(x.ContainsKeys(["y", "z"]));
    }

    [Fact]
    public void Two_dimensional_concat_and_part()
    {
        int[,] a = { { 1, 2 }, { 3, 4 } };
        int[,] b = { { 5, 6 } };
        // Concat0 puts the second array below the first and needs equal column counts; Concat1
        // puts it to the right and needs equal row counts.
        Assert.Equal(new[,] { { 1, 2 }, { 3, 4 }, { 5, 6 } }, a.Concat0(b));
        Assert.Equal(new[,] { { 1, 2, 9 }, { 3, 4, 8 } }, a.Concat1(new[,] { { 9 }, { 8 } }));
        Assert.Equal("Two arrays have different lengths of second dimension",
            Assert.Throws<ArgumentException>(() => a.Concat0(new int[1, 3])).Message);
        Assert.Equal("Two arrays have different lengths of first dimension",
            Assert.Throws<ArgumentException>(() => a.Concat1(b)).Message);

        int[,] grid = { { 1, 2, 3 }, { 4, 5, 6 }, { 7, 8, 9 } };
        // The arguments are the two starts, then the two lengths. From row 1 a length of 2 fits
        // the three rows, while the length of 3 below would need a fourth.
        Assert.Equal(new[,] { { 5, 6 }, { 8, 9 } }, grid.GetPart(1, 1, 2, 2));
        Assert.Equal("索引超出范围", Assert.Throws<ArgumentException>(() => grid.GetPart(1, 1, 3, 1)).Message);
    }

    [Fact]
    public void Three_dimensional_concat_and_part()
    {
        // The three lengths differ, so swapped dimensions show up. The first array is all zeros,
        // so a marked cell of the second is found again at its index plus the first array's
        // length: 0 becomes 4 and 4 becomes 8.
        var a = new int[2, 3, 4];
        var b = new int[2, 3, 5];
        b[1, 2, 4] = 42;
        b[0, 0, 0] = 7;
        var c = a.Concat2(b);
        Assert.Equal((2, 3, 9), (c.GetLength(0), c.GetLength(1), c.GetLength(2)));
        Assert.Equal(7, c[0, 0, 4]);
        Assert.Equal(42, c[1, 2, 8]);

        var rows = new int[1, 3, 4];
        rows[0, 1, 2] = 5;
        Assert.Equal(5, a.Concat0(rows)[2, 1, 2]);
        var columns = new int[2, 1, 4];
        columns[1, 0, 3] = 6;
        Assert.Equal(6, a.Concat1(columns)[1, 3, 3]);

        // The arrays differ only in the third length, so joining along the first or second
        // dimension must fail. The last case differs in the first length instead.
        Assert.Equal("两个数组二三维的长度要相等", Assert.Throws<ArgumentException>(() => a.Concat0(b)).Message);
        Assert.Equal("两个数组一三维的长度要相等", Assert.Throws<ArgumentException>(() => a.Concat1(b)).Message);
        Assert.Equal("两个数组一二维的长度要相等", Assert.Throws<ArgumentException>(() => a.Concat2(rows)).Message);

        Assert.Equal(42, c.GetPart(1, 2, 8, 1, 1, 1)[0, 0, 0]);
        // Start 8 plus length 2 is 10, beyond the 9 cells. This overload throws
        // ArgumentOutOfRangeException, where the two-dimensional one throws ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.GetPart(0, 0, 8, 1, 1, 2));
    }

    private sealed class Probe
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Private on purpose of the test: Invoke has to find non-public methods. It is looked up
        /// by the string "Bump", so a rename must change both.
        /// </summary>
        private void Bump(int by) => Calls += by;
    }

    /// <summary>
    /// LeafThing has to stay the only type derived from this one in the test assembly, because the
    /// test expects exactly one name.
    /// </summary>
    private abstract class BaseThing;

    private sealed class LeafThing : BaseThing;

    [Fact]
    public void Reflection_helpers()
    {
        var probe = new Probe();
        probe.Invoke("Bump", 3);
        Assert.Equal(3, probe.Calls);
        Assert.Throws<MissingMethodException>(() => probe.Invoke("Nope"));

        var names = typeof(BaseThing).GetSonNames(typeof(ExtendCollectionTests).Assembly.GetName().Name!);
        Assert.Equal([typeof(LeafThing).FullName!], names);
        // An assembly name that cannot be found gives an empty result, not an exception.
        Assert.Empty(typeof(BaseThing).GetSonNames("No.Such.Library"));
    }
}
