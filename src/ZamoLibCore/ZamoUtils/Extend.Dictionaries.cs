namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>The value under key only when it was stored as a double; floats and integers give none.</summary>
    public static double? GetDouble(this IDictionary<string, object?>? parameters, string? key)
    {
        if (parameters is null || key is null || !parameters.TryGetValue(key, out var value))
        {
            return null;
        }

        return value is double d ? d : null;
    }

    public static string? GetString(this IDictionary<string, object?>? parameters, string? key)
    {
        if (parameters is null || key is null || !parameters.TryGetValue(key, out var value))
        {
            return null;
        }

        return value as string;
    }

    public static TValue? GetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key) =>
        dic.TryGetValue(key, out var value) ? value : default;

    public static void AddRangeOverride<TKey, TValue>(this IDictionary<TKey, TValue> dic,
        IEnumerable<KeyValuePair<TKey, TValue>> dicToAdd)
    {
        foreach (var (key, value) in dicToAdd)
        {
            dic[key] = value;
        }
    }

    public static void AddRangeNewOnly<TKey, TValue>(this IDictionary<TKey, TValue> dic,
        IEnumerable<KeyValuePair<TKey, TValue>> dicToAdd)
    {
        foreach (var (key, value) in dicToAdd)
        {
            dic.TryAdd(key, value);
        }
    }

    /// <summary>Adds only keys that are not there yet.</summary>
    public static void AddRange<TKey, TValue>(this IDictionary<TKey, TValue> dic,
        IEnumerable<KeyValuePair<TKey, TValue>> dicToAdd) => dic.AddRangeNewOnly(dicToAdd);

    /// <summary>True at the first key the dictionary holds; false for none or an empty key list.</summary>
    public static bool ContainsKeys<TKey, TValue>(this IDictionary<TKey, TValue> dic, IEnumerable<TKey> keys)
    {
        var found = false;
        keys.ForEachOrBreak(key => found = dic.ContainsKey(key));
        return found;
    }
}
