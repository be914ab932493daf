namespace ZamoUtils;

/// <summary>
/// A list that may lose entries while it is being walked: a removal during a walk leaves a null hole, closed when
/// the outermost walk ends, so no entry shifts under a running walk. Main thread only.
/// </summary>
internal sealed class WalkSafeList<T> where T : class
{
    private readonly List<T?> _items = [];
    private int _walking;
    private bool _hasHoles;

    /// <summary>Slots, holes included: the bound of a walk by index.</summary>
    public int SlotCount => _items.Count;

    /// <summary>Entries that are not holes.</summary>
    public int Count
    {
        get
        {
            if (!_hasHoles)
            {
                return _items.Count;
            }

            var n = 0;
            foreach (var item in _items)
            {
                if (item is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The entry in a slot, or null for a hole.</summary>
    public T? this[int slot] => _items[slot];

    public void Add(T item) => _items.Add(item);

    public void RemoveAt(int slot)
    {
        if (_walking > 0)
        {
            _items[slot] = null;
            _hasHoles = true;
        }
        else
        {
            _items.RemoveAt(slot);
        }
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking > 0 || !_hasHoles)
        {
            return;
        }

        _items.RemoveAll(static item => item is null);
        _hasHoles = false;
    }
}
