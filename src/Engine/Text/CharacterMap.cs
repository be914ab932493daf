/*
 * Answers whether a font face covers a codepoint by binary search over two parallel arrays of
 * inclusive range bounds. FromRanges sorts and merges raw ranges into the form that search depends
 * on, and the private constructor keeps other types from passing in arrays that break it.
 */
namespace Engine.Text;

/// <summary>The codepoints a font face has glyphs for, kept as sorted, merged ranges.</summary>
public sealed class CharacterMap
{
    private readonly int[] _starts;
    private readonly int[] _ends;

    public static readonly CharacterMap Empty = new([], []);

    private CharacterMap(int[] starts, int[] ends)
    {
        _starts = starts;
        _ends = ends;
        var count = 0;
        for (var i = 0; i < starts.Length; i++)
        {
            // Both bounds are included, hence the + 1: 65 to 90 counts 26.
            count += ends[i] - starts[i] + 1;
        }

        Count = count;
    }

    /// <summary>How many codepoints map to a real glyph.</summary>
    public int Count { get; }

    /// <summary>
    /// Ranges must ascend without overlap, so that a miss to one side of a range rules out that
    /// half. With no ranges hi starts at -1 and the answer is false.
    /// </summary>
    public bool Contains(int codepoint)
    {
        int lo = 0, hi = _starts.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (codepoint < _starts[mid])
            {
                hi = mid - 1;
            }
            else if (codepoint > _ends[mid])
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Builds a map from inclusive ranges in any order; overlapping and touching ranges merge.</summary>
    internal static CharacterMap FromRanges(List<(int Start, int End)> ranges)
    {
        if (ranges.Count == 0)
        {
            return Empty;
        }

        ranges.Sort(static (a, b) => a.Start.CompareTo(b.Start));
        var starts = new List<int>(ranges.Count);
        var ends = new List<int>(ranges.Count);
        int s = ranges[0].Start, e = ranges[0].End;
        for (var i = 1; i < ranges.Count; i++)
        {
            var r = ranges[i];
            // (65, 90), (91, 95) and (100, 110) end as 65-95 and 100-110; Max keeps e when r lies
            // wholly inside.
            if (r.Start <= e + 1)
            {
                e = System.Math.Max(e, r.End);
                continue;
            }

            starts.Add(s);
            ends.Add(e);
            (s, e) = r;
        }

        // The loop writes a range only when the next one starts apart from it, so the last is
        // still open here.
        starts.Add(s);
        ends.Add(e);
        return new CharacterMap([.. starts], [.. ends]);
    }
}
