/*
 * Keeps the laid-out views in list order so that one can be reached by its place from the head or
 * by its adapter position. The layout managers insert a view here when they lay out a line and
 * take it out when they recycle one. Adapter-position lookups subtract the head view's position
 * from the wanted one, so they hold only while positions run on without gaps from the head.
 */
namespace ZamoUI.RecyclerView;

/// <summary>
/// The item views laid out in the content, from the head (lowest position) to the tail. Logical index i is the
/// list entry (head + i) modulo count; every insertion and removal keeps the head at 0 while views are held.
/// </summary>
public sealed class ItemViewsPool
{
    private readonly List<ItemViewWrap> _pool = [];
    /// <summary>
    /// -1 marks an empty pool; the first insertion sets it to 0 and removing the last view sets it
    /// back, so check Count before using it as an index.
    /// </summary>
    private int _headItemIndex = -1;

    public int Count => _pool.Count;

    public int TailItemIndex => _pool.Count == 0 ? -1 : (_headItemIndex + _pool.Count - 1) % _pool.Count;

    public ItemViewWrap? HeadItemView => _pool.Count == 0 ? null : _pool[_headItemIndex];

    public ItemViewWrap? TailItemView => _pool.Count == 0 ? null : _pool[TailItemIndex];

    public void Clear()
    {
        _pool.Clear();
        _headItemIndex = -1;
    }

    public void Insert(int index, ItemViewWrap view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (_pool.Count == 0)
        {
            if (index != 0)
            {
                throw new ArgumentException("Pool is null, index should be 0, index: " + index, nameof(index));
            }

            _pool.Add(view);
            _headItemIndex = 0;
            return;
        }

        // An index just past the tail goes to Append, because the modulo below would wrap it round
        // to the head: with 3 views, 3 % 3 is 0.
        if (index == TailItemIndex + 1)
        {
            Append(view);
            return;
        }

        var p = (index + _headItemIndex) % _pool.Count;
        _pool.Insert(p, view);
        if (p < _headItemIndex)
        {
            _headItemIndex++;
        }
    }

    public void Prepend(ItemViewWrap view) => Insert(0, view);

    public void Append(ItemViewWrap view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var at = TailItemIndex + 1;
        _pool.Insert(at, view);
        if (_headItemIndex > 0)
        {
            _headItemIndex++;
        }
        else
        {
            _headItemIndex = 0;
        }
    }

    public ItemViewWrap? RemoveAtIndex(int index)
    {
        var view = GetAtIndex(index);
        if (view is null)
        {
            return null;
        }

        var p = (index + _headItemIndex) % _pool.Count;
        _pool.RemoveAt(p);
        if (p < _headItemIndex)
        {
            _headItemIndex--;
        }

        if (_pool.Count == 0)
        {
            _headItemIndex = -1;
        }

        return view;
    }

    public ItemViewWrap? RemoveTop() => RemoveAtIndex(0);

    /// <summary>
    /// On an empty pool this passes -1, which GetAtIndex answers with null.
    /// </summary>
    public ItemViewWrap? RemoveBottom() => RemoveAtIndex(_pool.Count - 1);

    public ItemViewWrap? RemoveAtAdapterPosition(int adapterPosition) =>
        HeadItemView is { } head ? RemoveAtIndex(adapterPosition - head.ItemView.AdapterPosition) : null;

    /// <summary>
    /// Needs a held view at the index; the old view is dropped without being returned or parked, so
    /// a caller that still wants it must fetch it first.
    /// </summary>
    public void ReplaceAt(int index, ItemViewWrap view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var p = (index + _headItemIndex) % _pool.Count;
        _pool.RemoveAt(p);
        _pool.Insert(p, view);
    }

    public ItemViewWrap? GetAtIndex(int index) =>
        index < 0 || index >= _pool.Count ? null : _pool[(index + _headItemIndex) % _pool.Count];

    /// <summary>
    /// With the head at position 10, position 12 is index 2, while position 9 gives -1 and so null.
    /// </summary>
    public ItemViewWrap? GetAtAdapterPosition(int adapterPosition) =>
        HeadItemView is { } head ? GetAtIndex(adapterPosition - head.ItemView.AdapterPosition) : null;

    /// <summary>The views from head to tail that pass the filter (all with none), read as the walk goes.</summary>
    public IEnumerable<ItemViewWrap> ItemViews(Func<ItemViewWrap, bool>? filter = null)
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            var view = _pool[(i + _headItemIndex) % _pool.Count];
            if (filter is null || filter(view))
            {
                yield return view;
            }
        }
    }

    /// <summary>The same from tail to head.</summary>
    public IEnumerable<ItemViewWrap> ItemViewsReverse(Func<ItemViewWrap, bool>? filter = null)
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            // With 3 views the sums 5, 4 and 3 modulo 3 give slots 2, 1 and 0.
            var view = _pool[(TailItemIndex + _pool.Count - i) % _pool.Count];
            if (filter is null || filter(view))
            {
                yield return view;
            }
        }
    }
}
