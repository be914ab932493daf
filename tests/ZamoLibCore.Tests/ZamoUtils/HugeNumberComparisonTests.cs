/*
 * Checks that HugeNumber's operators, Equals, comparer and hash code agree on one tolerant notion
 * of equality. Two values are equal when their difference vanishes at about the eleventh digit,
 * measured from the larger operand, or from 1 when one side is zero. Values that compare equal
 * must also share a hash code, or sets and dictionaries would lose keys. A separate family of
 * members uses a fixed tolerance instead.
 */
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils;

public sealed class HugeNumberComparisonTests
{
    private static HugeNumber H(double a, long e) => new(a, e);

    public static TheoryData<HugeNumber, HugeNumber, bool, bool> Pairs => new()
    {
        // x, y, x == y, x < y
        { 0, H(1, -20), true, false },
        { H(1, -20), 0, true, false },
        { 0, H(1, -11), true, false },
        { 0, H(1, -10), false, true },
        { 0, H(1, 15), false, true },
        { H(5, -15), H(3, -15), false, false },
        { 1.00000000001, 1, true, false },
        { 1.0000000001, 1, false, false },
        { H(1.00000000001, 20), H(1, 20), true, false },
        { H(9.99999999999, 5), H(1, 6), true, false },
        { -5, 3, false, true },
        { H(1, 49), H(1, 50), false, true },
        { H(-1, 50), H(1, -50), false, true },
        { H(1, 30), H(1, -30), false, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Operators_follow_the_tolerant_difference(HugeNumber x, HugeNumber y, bool equal, bool less)
    {
        Assert.Equal(equal, x == y);
        Assert.Equal(equal, y == x);
        Assert.Equal(!equal, x != y);
        Assert.Equal(equal, x.Equals(y));
        Assert.Equal(equal, x.Equals((object)y));
        Assert.Equal(less, x < y);
        Assert.Equal(less, y > x);
        Assert.Equal(less || equal, x <= y);
        Assert.Equal(!less, x >= y);

        // Equality is decided first; a tolerant match must yield 0, never -1 or 1.
        var expectedOrder = equal ? 0 : less ? -1 : 1;
        Assert.Equal(expectedOrder, HugeNumberComparer.Instance.Compare(x, y));
    }

    [Fact]
    public void Absolute_tolerance_members_use_a_thousandth()
    {
        // A difference of 0.0005 is within 0.001 and 0.002 is not. This tolerance does not scale
        // with the value.
        Assert.True(((HugeNumber)1).HugeNumberEquals(1.0005));
        Assert.False(((HugeNumber)1).HugeNumberEquals(1.002));
        Assert.False(((HugeNumber)1).HugeNumberSmaller(1.0005));
        Assert.True(((HugeNumber)1).HugeNumberSmaller(1.002));
        Assert.True(((HugeNumber)1.002).HugeNumberBigger(1));
        Assert.False(((HugeNumber)1).Equals("1"));
        // The larger value comes first, whatever the argument order.
        Assert.Equal(((HugeNumber)3, (HugeNumber)2), HugeNumber.BigAndSmall(2, 3));
    }

    public static TheoryData<string, HugeNumber[]> EqualGroups => new()
    {
        { "zero and everything that equals it", [0, -0.0, H(1, -20), H(-3, -15), H(9.99, -11), new HugeNumber(0, 99, false)] },
        { "eleven-digit agreement", [H(1, 20), H(1.00000000001, 20), H(0.999999999999, 20)] },
        { "across a decade boundary", [H(9.99999999999, 5), H(1, 6)] },
        { "double noise", [0.1 + 0.2, 0.3] },
        { "same value, different writing", [new HugeNumber(2500, 0, false), new HugeNumber(2.5, 3), 2500] },
        { "negative values", [-0.1 - 0.2, -0.3] },
    };

    [Theory]
    [MemberData(nameof(EqualGroups))]
    public void Equal_values_share_a_hash(string group, HugeNumber[] values)
    {
        foreach (var v in values)
        {
            // Values are compared with the first one only; the group does not claim that its
            // members all equal each other.
            Assert.True(v == values[0], group + ": " + v.ToStoreString());
            Assert.True(v.GetHashCode() == values[0].GetHashCode(), group + ": " + v.ToStoreString());
        }
    }

    [Fact]
    public void Hash_sets_and_dictionaries_find_tolerant_keys()
    {
        var set = new HashSet<HugeNumber> { 0, H(1, 20), 0.3 };
        Assert.Contains(H(1, -20), set);
        Assert.Contains(H(1.00000000001, 20), set);
        Assert.Contains(0.1 + 0.2, set);
        Assert.DoesNotContain(H(1, -10), set);
        Assert.DoesNotContain(H(1.0001, 20), set);

        var prices = new Dictionary<HugeNumber, string> { [1000] = "1K" };
        // The key is an unnormalised 1|3 while the stored one was built from 1000.
        Assert.Equal("1K", prices[new HugeNumber(1, 3, false)]);
    }
}
