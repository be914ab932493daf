namespace ZamoUtils;

/// <summary>
/// A callback list without duplicates, walked last-added first. While a walk runs, removals leave a hole that is
/// closed after the walk, so no entry shifts under the walk: none runs twice and a removed one does not run.
/// Entries added during a walk wait for the next one.
/// </summary>
internal sealed class CallbackList
{
    private readonly WalkSafeList<Action> _items = new();

    /// <summary>Entries still registered (holes left by a running walk not counted).</summary>
    public int Count => _items.Count;

    /// <summary>Appends the callback unless an equal one is registered.</summary>
    public void Add(Action? callback)
    {
        if (callback is null || IndexOf(callback) >= 0)
        {
            return;
        }

        _items.Add(callback);
    }

    /// <summary>Removes the first equal entry, if any.</summary>
    public void Remove(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        var i = IndexOf(callback);
        if (i >= 0)
        {
            _items.RemoveAt(i);
        }
    }

    /// <summary>Runs every entry, last-added first. An exception leaves the walk; the entries stay.</summary>
    public void RunAll()
    {
        var n = _items.SlotCount;
        _items.BeginWalk();
        try
        {
            for (var i = n - 1; i >= 0; i--)
            {
                if (i < _items.SlotCount)
                {
                    _items[i]?.Invoke();
                }
            }
        }
        finally
        {
            _items.EndWalk();
        }
    }

    /// <summary>
    /// Runs every entry present when the walk began, last-added first, each taken out before it runs; an entry
    /// added meanwhile (also the running one adding itself again) stays for the next walk.
    /// </summary>
    public void RunOnceAndClear()
    {
        var n = _items.SlotCount;
        _items.BeginWalk();
        try
        {
            for (var i = n - 1; i >= 0; i--)
            {
                if (i >= _items.SlotCount || _items[i] is not { } callback)
                {
                    continue;
                }

                _items.RemoveAt(i);
                callback();
            }
        }
        finally
        {
            _items.EndWalk();
        }
    }

    private int IndexOf(Action callback)
    {
        for (var i = 0; i < _items.SlotCount; i++)
        {
            // delegates are equal when they call the same method on the same target
            if (_items[i] is { } item && item.Equals(callback))
            {
                return i;
            }
        }

        return -1;
    }
}
