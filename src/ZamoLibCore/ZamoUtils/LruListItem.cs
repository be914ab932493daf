namespace ZamoUtils;

/// <summary>One cache entry, linked from the more recently used neighbour to the less recently used one.</summary>
public sealed class LruListItem<TKey, TValue>
{
    public LruListItem(TKey key, TValue value)
    {
        Key = key;
        Value = value;
    }

    public TKey Key { get; }

    public TValue Value { get; set; }

    public DateTime LastTouchedTimestamp { get; set; }

    /// <summary>The item used less recently.</summary>
    public LruListItem<TKey, TValue>? Next { get; set; }

    /// <summary>The item used more recently.</summary>
    public LruListItem<TKey, TValue>? Previous { get; set; }
}
