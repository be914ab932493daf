namespace ZamoUtils;

/// <summary>Doubly linked list from most recently used (head) to least (tail). Not locked: its cache locks.</summary>
public sealed class LruList<TKey, TValue>
{
    private readonly Func<DateTime> _utcNow;

    public LruList() : this(static () => DateTime.UtcNow)
    {
    }

    internal LruList(Func<DateTime> utcNow)
    {
        _utcNow = utcNow;
    }

    public LruListItem<TKey, TValue>? Head { get; private set; }

    public LruListItem<TKey, TValue>? Tail { get; private set; }

    /// <summary>Puts the item in front and stamps it with the current UTC time.</summary>
    public void Add(LruListItem<TKey, TValue> item)
    {
        if (Head is null)
        {
            item.Next = null;
            item.Previous = null;
            Head = item;
            Tail = item;
        }
        else
        {
            Head.Previous = item;
            item.Next = Head;
            item.Previous = null;
            Head = item;
        }

        item.LastTouchedTimestamp = _utcNow();
    }

    public void Remove(LruListItem<TKey, TValue> item)
    {
        if (item == Head)
        {
            Head = item.Next;
            if (Head is not null)
            {
                Head.Previous = null;
            }
        }

        if (item == Tail)
        {
            Tail = item.Previous;
            if (Tail is not null)
            {
                Tail.Next = null;
            }
        }

        if (item.Previous is not null && item.Next is not null)
        {
            item.Previous.Next = item.Next;
            item.Next.Previous = item.Previous;
        }

        item.Next = null;
        item.Previous = null;
    }

    public void Touch(LruListItem<TKey, TValue> item)
    {
        Remove(item);
        Add(item);
    }

    /// <summary>Unlinks the tail and answers its key (the default key when empty).</summary>
    public TKey? EvictOldest()
    {
        var oldest = Tail;
        if (oldest is null)
        {
            return default;
        }

        Remove(oldest);
        return oldest.Key;
    }

    public void Clear()
    {
        Head = null;
        Tail = null;
    }
}
