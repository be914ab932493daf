/*
 * Adds list and sequence helpers for searching, copying, visiting and random ordering.
 * AddIfNotContain, MoveToEnd and Shuffle change the list they are given, while WithOut, Take and
 * Convert build new collections. The searches run front to back and answer -1 when nothing
 * matches. Randomly is an iterator, so its body, including its argument check, runs only once the
 * result is enumerated.
 */
namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>
    /// Contains decides by the list's own notion of equality and usually scans the whole list, so
    /// filling a large list this way costs quadratic time.
    /// </summary>
    public static void AddIfNotContain<T>(this IList<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    /// <summary>Removes the first equal element, if any, and appends the value.</summary>
    public static void MoveToEnd<T>(this IList<T> list, T value)
    {
        // The result of Remove is ignored on purpose of the append: an absent value is still
        // added. [1, 2, 1] with value 1 becomes [2, 1, 1], since only the first match goes.
        list.Remove(value);
        list.Add(value);
    }

    public static T End<T>(this IReadOnlyList<T> list)
    {
        if (list.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(list), "The list is empty.");
        }

        return list[^1];
    }

    /// <summary>A new list without every occurrence of that very object.</summary>
    public static List<T> WithOut<T>(this IReadOnlyList<T> sourList, T exclude) where T : class
    {
        var result = new List<T>(sourList.Count);
        foreach (var item in sourList)
        {
            if (!ReferenceEquals(item, exclude))
            {
                result.Add(item);
            }
        }

        return result;
    }

    public static int IndexOf<T>(this IReadOnlyList<T> list, T elementToFind)
    {
        // The default comparer copes with null elements and uses IEquatable where T implements it,
        // so value types are compared without boxing.
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < list.Count; i++)
        {
            if (comparer.Equals(list[i], elementToFind))
            {
                return i;
            }
        }

        return -1;
    }

    public static int FindIndex<T>(this IReadOnlyList<T> list, Func<T, bool> checkFunc)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (checkFunc(list[i]))
            {
                return i;
            }
        }

        return -1;
    }

    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var item in sequence)
        {
            action(item);
        }
    }

    /// <summary>Calls <paramref name="func"/> in order and stops after the first call that answers true.</summary>
    public static void ForEachOrBreak<T>(this IEnumerable<T> sequence, Func<T, bool> func)
    {
        foreach (var item in sequence)
        {
            if (func(item))
            {
                return;
            }
        }
    }

    public static T[] Take<T>(this IReadOnlyList<T> list, int start, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        // A start equal to the count is accepted when the length is 0 and yields an empty array.
        if (list.Count < start + length)
        {
            throw new ArgumentOutOfRangeException(nameof(length),
                string.Format(CultureInfo, "start: {0}, length: {1}, count: {2}", start, length, list.Count));
        }

        var result = new T[length];
        for (var i = 0; i < length; i++)
        {
            result[i] = list[start + i];
        }

        return result;
    }

    /// <summary>Each cell keeps its element when it is a <typeparamref name="T"/>, else null.</summary>
    public static T?[] Convert<T>(this Array array) where T : class
    {
        var result = new T?[array.Length];
        var i = 0;
        // Enumerating a multidimensional array runs with the last index fastest, and Length counts
        // all cells, so a 2x3 array becomes 6 entries with cell [1, 0] at index 3.
        foreach (var item in array)
        {
            result[i++] = item as T;
        }

        return result;
    }

    /// <summary>Fisher–Yates from the end, with a generator of its own.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        if (n < 2)
        {
            return;
        }

        var random = new Random();
        while (n > 1)
        {
            // k is drawn before n drops, so it may pick the last open slot itself and leave that
            // element in place; without that chance the orders would not be equally likely. With 3
            // elements, k comes from 0 to 2 and swaps with index 2, then from 0 to 1 and swaps
            // with index 1.
            var k = random.Next(n);
            n--;
            (list[n], list[k]) = (list[k], list[n]);
        }
    }

    /// <summary>A lazy walk in random order that skips the excepted values; each walk draws a new order.</summary>
    public static IEnumerable<T> Randomly<T>(this IList<T>? list, params T[] excepts)
    {
        if (list is null || list.Count == 0)
        {
            yield break;
        }

        var n = list.Count;
        // Positions are shuffled instead of elements, so the caller's list keeps its order. The
        // count is fixed here, so elements appended during the walk are not visited.
        var indices = new int[n];
        for (var i = 0; i < n; i++)
        {
            indices[i] = i;
        }

        var random = new Random();
        for (var i = n; i >= 2; i--)
        {
            var k = random.Next(i);
            (indices[k], indices[i - 1]) = (indices[i - 1], indices[k]);
        }

        ArgumentNullException.ThrowIfNull(excepts);
        // Exclusion goes by default equality, so every element equal to an excepted value is
        // skipped, duplicates included.
        var skip = new HashSet<T>(excepts);
        foreach (var index in indices)
        {
            var item = list[index];
            if (!skip.Contains(item))
            {
                yield return item;
            }
        }
    }
}
