namespace ZamoUtils;

/// <summary>Least-recently-used cache with a fixed capacity and optional eviction by age; safe on any thread.</summary>
public sealed class LruCache<TKey, TValue> where TKey : notnull
{
    private readonly Lock _cacheLock = new();
    private readonly Dictionary<TKey, LruListItem<TKey, TValue>> _cache = new();
    private readonly LruList<TKey, TValue> _lruList;
    private readonly Func<DateTime> _utcNow;

    public LruCache(int capacity) : this(capacity, static () => DateTime.UtcNow)
    {
    }

    internal LruCache(int capacity, Func<DateTime> utcNow)
    {
        if (capacity <= 0)
        {
            throw new ArgumentException("capacity must be greater than zero.", nameof(capacity));
        }

        Capacity = capacity;
        _utcNow = utcNow;
        _lruList = new LruList<TKey, TValue>(utcNow);
    }

    public int Capacity { get; }

    public int Count
    {
        get
        {
            lock (_cacheLock)
            {
                return _cache.Count;
            }
        }
    }

    public void AddOrUpdate(TKey key, TValue value)
    {
        lock (_cacheLock)
        {
            if (_cache.TryGetValue(key, out var present))
            {
                present.Value = value;
                _lruList.Touch(present);
                return;
            }

            while (_cache.Count >= Capacity)
            {
                _cache.Remove(_lruList.EvictOldest()!);
            }

            var item = new LruListItem<TKey, TValue>(key, value);
            _lruList.Add(item);
            _cache.Add(key, item);
        }
    }

    public bool TryGetValue(TKey key, out TValue? value)
    {
        lock (_cacheLock)
        {
            if (_cache.TryGetValue(key, out var item))
            {
                _lruList.Touch(item);
                value = item.Value;
                return true;
            }

            value = default;
            return false;
        }
    }

    /// <summary>
    /// On a miss calls the factory outside the lock and stores its result, also a null one; two threads missing
    /// the same key may both call it, and the later store wins.
    /// </summary>
    public TValue GetOrAdd(TKey key, Func<TKey, TValue> factory)
    {
        if (TryGetValue(key, out var value))
        {
            return value!;
        }

        var made = factory(key);
        AddOrUpdate(key, made);
        return made;
    }

    public void Evict(TKey key)
    {
        lock (_cacheLock)
        {
            if (_cache.Remove(key, out var item))
            {
                _lruList.Remove(item);
            }
        }
    }

    /// <summary>Evicts from the least recent end every entry not touched for more than that many seconds.</summary>
    public void EvictExpiredLRUListItems(int validityInSeconds)
    {
        lock (_cacheLock)
        {
            var now = _utcNow();
            while (_lruList.Tail is { } oldest && (now - oldest.LastTouchedTimestamp).TotalSeconds > validityInSeconds)
            {
                _cache.Remove(_lruList.EvictOldest()!);
            }
        }
    }

    public void Clear()
    {
        lock (_cacheLock)
        {
            _cache.Clear();
            _lruList.Clear();
        }
    }
}
