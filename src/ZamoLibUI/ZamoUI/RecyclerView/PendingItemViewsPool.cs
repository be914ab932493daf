namespace ZamoUI.RecyclerView;

/// <summary>Views taken out while part of a list is laid out again; handed back to the same position, else parked.</summary>
public sealed class PendingItemViewsPool
{
    private readonly List<ItemViewWrap> _items = [];

    public int Count => _items.Count;

    public ItemViewWrap this[int index] => _items[index];

    public void Prepend(ItemViewWrap view)
    {
        ArgumentNullException.ThrowIfNull(view);
        _items.Insert(0, view);
    }

    public IEnumerable<ItemViewWrap> ItemViews(Func<ItemViewWrap, bool>? filter = null)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (filter is null || filter(_items[i]))
            {
                yield return _items[i];
            }
        }
    }

    /// <summary>The first view of that type still showing that position, taken out; null when there is none.</summary>
    public ItemViewWrap? Pop(int itemType, int adapterPosition)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var view = _items[i];
            if (view.ItemType == itemType && view.ItemView.AdapterPosition == adapterPosition)
            {
                _items.RemoveAt(i);
                return view;
            }
        }

        return null;
    }

    internal void Clear() => _items.Clear();
}
