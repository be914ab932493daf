/*
 * Works out the cells of a grid's positions in one forward pass, where an item's place depends on
 * the one before it. Rebuild fills a new table, reusing the part before the changed position, and
 * GetSpanInfo then answers from that table without asking the lookup again.
 */
namespace ZamoUI.RecyclerView.Layout;

/// <summary>The cells (first, last) every position of a grid takes, rebuilt from the span lookup.</summary>
public sealed class SpanSizeLookupCache
{
    private readonly int _spanCount;
    private readonly GridLayoutManager.ISpanSizeLookup? _spanSizeLookup;
    private (int First, int Last)[]? _spansInfo;

    public SpanSizeLookupCache(int spanCount, GridLayoutManager.ISpanSizeLookup? spanSizeLookup)
    {
        _spanCount = spanCount;
        _spanSizeLookup = spanSizeLookup;
    }

    /// <summary>The item count at the last rebuild.</summary>
    public int Count => _spansInfo?.Length ?? 0;

    public void Rebuild(int fromAdapterPosition, int totalItemsCount)
    {
        var spans = new (int First, int Last)[Math.Max(0, totalItemsCount)];
        var prevLast = -1;
        var from = Math.Max(0, fromAdapterPosition);
        if (from > 0 && _spansInfo is not null)
        {
            // Keeps no more than both tables hold: with 5 old entries, a start of 8 and a total of
            // 10, it copies 5 and computes from 5 on.
            var keep = Math.Min(from, Math.Min(_spansInfo.Length, spans.Length));
            Array.Copy(_spansInfo, spans, keep);
            from = keep;
            prevLast = keep > 0 ? spans[keep - 1].Last : -1;
        }
        else
        {
            from = 0;
        }

        for (var p = from; p < spans.Length; p++)
        {
            var size = _spanSizeLookup?.GetSpanSize(p) ?? 1;
            // An item that does not fit in the rest of the line starts a new one: with 4 columns,
            // sizes 2, 1, 2 give (0, 1), (2, 2), (0, 1).
            spans[p] = _spanCount >= prevLast + size + 1 ? (prevLast + 1, prevLast + size) : (0, size - 1);
            prevLast = spans[p].Last;
        }

        _spansInfo = spans;
    }

    /// <summary>The position's cells; an index error outside the cache.</summary>
    public (int First, int Last) GetSpanInfo(int adapterPosition)
    {
        if (_spansInfo is null || adapterPosition < 0 || adapterPosition >= _spansInfo.Length)
        {
            throw new IndexOutOfRangeException("No span info for position " + adapterPosition);
        }

        return _spansInfo[adapterPosition];
    }
}
