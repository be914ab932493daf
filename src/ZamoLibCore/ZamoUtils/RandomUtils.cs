using System.Globalization;
using System.Numerics;

namespace ZamoUtils;

/// <summary>Random choices over one shared generator, seeded afresh for every run. Main thread only.</summary>
public static class RandomUtils
{
    /// <summary>The shared generator; tests put a scripted one here.</summary>
    public static System.Random TheRandom { get; internal set; } = new();

    /// <summary>1 or −1 with equal chance.</summary>
    public static float RandomSign => TheRandom.Next(0, 2) == 1 ? 1f : -1f;

    /// <summary>[0, 1, …, length − 1].</summary>
    public static int[] BuildIndexArray(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var result = new int[length];
        for (var i = 0; i < length; i++)
        {
            result[i] = i;
        }

        return result;
    }

    /// <summary>A point on the segment from p1 towards p2 (p2 itself excluded).</summary>
    public static Vector3 GetRandomVector3InLine(Vector3 p1, Vector3 p2)
    {
        var t = (float)TheRandom.NextDouble();
        return p1 + (p2 - p1) * t;
    }

    /// <summary>A point of the horizontal disc around pos; y is kept exactly.</summary>
    public static Vector3 GetRandomVector3InCircleXZ(Vector3 pos, float radius)
    {
        var c = Engine.Random.InsideUnitCircle;
        return new Vector3(pos.X + c.X * radius, pos.Y, pos.Z + c.Y * radius);
    }

    /// <summary>A uniformly chosen element equal to none of the excluded ones; the default when none is left.</summary>
    public static T? RandomPick<T>(IList<T>? list, params T[]? excepts)
    {
        if (list is null || list.Count == 0)
        {
            return default;
        }

        if (excepts is { Length: > 0 })
        {
            return RandomPick(list, new HashSet<T>(excepts));
        }

        return list[TheRandom.Next(0, list.Count)];
    }

    /// <summary>As above with the excluded values as a set (null for none); at most one draw.</summary>
    public static T? RandomPick<T>(IList<T>? list, ISet<T>? excepts)
    {
        if (list is null || list.Count == 0)
        {
            return default;
        }

        if (excepts is null)
        {
            var copy = list.ToArray();
            return copy[TheRandom.Next(0, copy.Length)];
        }

        var n = list.Count;
        var idx = BuildIndexArray(n);
        var removed = 0;
        var active = n;
        var i = 0;
        while (i < active)
        {
            if (excepts.Contains(list[idx[i]]))
            {
                // the excluded index goes behind the active part; the one from there is tested next, at i
                var last = n - 1 - removed;
                idx[i] = idx[last];
                idx[last] = i;
                removed++;
                active = n - removed;
            }
            else
            {
                i++;
            }
        }

        return removed == n ? default : list[idx[TheRandom.Next(0, active)]];
    }

    /// <summary>
    /// An element drawn with chance proportional to its weight, walking the table in its order. Throws when nothing
    /// is selected (an empty table, or weights that leave the draw beyond every running sum).
    /// </summary>
    public static T RandomPick<T>(IDictionary<T, double> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var total = 0d;
        foreach (var item in items)
        {
            total += item.Value;
        }

        var r = TheRandom.NextDouble() * total;
        var sum = 0d;
        foreach (var item in items)
        {
            if (r <= sum + item.Value)
            {
                return item.Key;
            }

            sum += item.Value;
        }

        throw new InvalidOperationException("NoSelect! randomSeed: " + r.ToString(CultureInfo.InvariantCulture)
            + ", sumPercent: " + total.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A random value of the enumeration, other than <paramref name="except"/> when it is given.</summary>
    public static T RandomPick<T>(T? except = null)
        where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        if (except is not { } excluded)
        {
            return values[TheRandom.Next(0, values.Length)];
        }

        if (values.Length == 1)
        {
            throw new InvalidOperationException("Can't random from null enum!");
        }

        var order = BuildIndexArray(values.Length);
        order.Shuffle();
        foreach (var k in order)
        {
            if (!EqualityComparer<T>.Default.Equals(values[k], excluded))
            {
                return values[k];
            }
        }

        return default;
    }

    /// <summary>At most count elements from distinct positions in random order, none of them in the set.</summary>
    public static List<T> RandomPickList<T>(IList<T> list, int count, ISet<T>? excepts)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var copy = new List<T>(list);
        copy.Shuffle();
        var n = copy.Count;
        var removed = 0;
        if (excepts is not null)
        {
            var active = n;
            var i = 0;
            while (i < active)
            {
                if (excepts.Contains(copy[i]))
                {
                    var last = n - 1 - removed;
                    (copy[i], copy[last]) = (copy[last], copy[i]);
                    removed++;
                    active = n - removed;
                }
                else
                {
                    i++;
                }
            }
        }

        return copy.GetRange(0, Math.Min(count, n - removed));
    }
}
