/*
 * Checks how tab-separated text is cut into rows and how a row's cells are converted when asked
 * for. A table is built from the whole text, and each row keeps a cursor that every Pull moves by
 * one cell, the type of the argument choosing the conversion. The pulls in a test must therefore
 * follow the column order of its literal.
 */
using ZamoDicData.Model;

namespace ZamoLibCore.Tests.ZamoDicData;

public sealed class DataTableTests
{
    private enum Element
    {
        /// <summary>
        /// Single bits, so that "Fire, Ice" can be checked as 1 | 4 = 5, a value without a name of
        /// its own.
        /// </summary>
        Fire = 1,
        Water = 2,
        Ice = 4,
    }

    [Fact]
    public void Crlf_tables_parse_like_lf_tables()
    {
        // The first line begins with // and is dropped, as is the empty one. "  // kept" starts
        // with spaces, so it stays as a row of one cell, which makes three rows.
        const string lf = "// id\tname\tkind\n1001\tIsland\tFire\n\n  // kept\n1002\tReef\tWater\n";
        var crlf = lf.Replace("\n", "\r\n", StringComparison.Ordinal);

        foreach (var text in new[] { lf, crlf })
        {
            var table = new DataTable(text);
            Assert.Equal(3, table.Count);
            Assert.Equal(["1001", "Island", "Fire"], table[0]);
            Assert.Equal(["  // kept"], table[1]);
            var last = table[2];
            Assert.Equal(1002, last.Pull(0));
            Assert.Equal("Reef", last.Pull());
            // the enum cell is the last one, where a CR would have stuck
            Assert.Equal(Element.Water, last.Pull(default(Element)));
        }
    }

    [Fact]
    public void A_line_of_only_a_carriage_return_is_blank()
    {
        Assert.Single(new DataTable("a\r\n\r\nb"), row => row[0] == "a");
        Assert.Equal(2, new DataTable("a\r\n\r\nb").Count);
    }

    [Fact]
    public void Typed_pulls_read_cells_in_order()
    {
        // Twelve cells for twelve pulls. -3000000000 does not fit an int, 2 reads as true, and an
        // empty cell gives an empty array, while the gap in "a,,b" stays an empty string.
        var row = new DataTable(" 7 \t-3000000000\t1,234.5\t2\t0\tFire, Ice\t4\t255\t1.5,2\t\ta,,b\tlast\r\n")[0];
        Assert.Equal(7, row.Pull(0));
        Assert.Equal(-3_000_000_000L, row.Pull(0L));
        Assert.Equal(1234.5f, row.Pull(0f));
        Assert.True(row.Pull(false));
        Assert.False(row.Pull(true));
        Assert.Equal(Element.Fire | Element.Ice, row.Pull(default(Element)));
        Assert.Equal(Element.Ice, row.Pull(default(Element)));
        Assert.Equal((byte)255, row.Pull((byte)0));
        Assert.Equal([1.5f, 2f], row.Pull(Array.Empty<float>()));
        Assert.Empty(row.Pull(Array.Empty<int>()));
        Assert.Equal(["a", "", "b"], row.Pull(Array.Empty<string>()));
        Assert.Equal("last", row.Pull());
        Assert.Throws<ArgumentOutOfRangeException>(() => row.Pull());
    }

    [Fact]
    public void Malformed_cells_fail_and_still_advance()
    {
        // A failing pull must still use up its cell, or the final 9 would not line up after five
        // failures.
        var row = new DataRow("true\t256\t1,,2\tfire\t\t9");
        Assert.Throws<FormatException>(() => row.Pull(false));
        Assert.Throws<OverflowException>(() => row.Pull((byte)0));
        Assert.Throws<FormatException>(() => row.Pull(Array.Empty<int>()));
        Assert.Throws<ArgumentException>(() => row.Pull(default(Element)));
        Assert.Throws<FormatException>(() => row.Pull(0));
        Assert.Equal(9, row.Pull(0));
    }
}
