/*
 * Keeps the values in _values and the order of first writes in _order. Set and RemoveKey change
 * both together, because GetAllKeys looks up each key of _order in _values. Most typed members go
 * through the generic Get and Set, which check or store the kind and record the call; GetLong and
 * GetInt do their own lookup so that they can read each other's values. Tests then inspect Calls,
 * Writes, Flushes and Raw to see what Preferences did.
 */
using ZamoPreferences;

namespace ZamoLibCore.Tests.ZamoPreferences;

/// <summary>
/// An in-memory back-end that behaves like the device stores (one value per key, ints and longs read as each
/// other, other types give the default), records every call and can be told to fail a write.
/// </summary>
internal sealed class RecordingImpl : Preferences.IImpl
{
    private readonly Dictionary<string, (string Kind, object Value)> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Writing an existing key again keeps its place, even with another kind; removing it and
    /// writing it again moves it to the end.
    /// </summary>
    private readonly List<string> _order = [];

    public List<string> Calls { get; } = [];

    /// <summary>Number of the write (counting from 1) that throws; 0 never.</summary>
    public int FailOnWrite { get; set; }

    /// <summary>
    /// Counts attempts, including the one that throws, so its numbers match those of FailOnWrite.
    /// </summary>
    public int Writes { get; private set; }

    public int Flushes { get; private set; }

    /// <summary>
    /// GetAllKeys starts with Get, so it counts as a read too.
    /// </summary>
    public int Reads => Calls.Count(c => c.StartsWith("Get", StringComparison.Ordinal)
        || c.StartsWith("ContainsKey", StringComparison.Ordinal));

    public bool Flush()
    {
        Calls.Add("Flush");
        Flushes++;
        return true;
    }

    public bool ContainsKey(string key)
    {
        Calls.Add("ContainsKey " + key);
        return _values.ContainsKey(key);
    }

    public void RemoveKey(string key)
    {
        Calls.Add("RemoveKey " + key);
        _values.Remove(key);
        _order.Remove(key);
    }

    public string GetString(string key, string defaultValue) => Get(key, "string", defaultValue);

    public void SetString(string key, string newValue) => Set(key, "string", newValue);

    public bool GetBool(string key, bool defaultValue) => Get(key, "bool", defaultValue);

    public void SetBool(string key, bool newValue) => Set(key, "bool", newValue);

    public long GetLong(string key, long defaultValue)
    {
        Calls.Add("GetLong " + key);
        return _values.TryGetValue(key, out var v) && v.Value is int or long ? Convert.ToInt64(v.Value) : defaultValue;
    }

    public void SetLong(string key, long newValue) => Set(key, "long", newValue);

    public int GetInt(string key, int defaultValue)
    {
        Calls.Add("GetInt " + key);
        // The range is checked before Convert.ToInt32, which would throw on overflow: a stored
        // 3,000,000,000 gives the default.
        return _values.TryGetValue(key, out var v) && v.Value is int or long
            && Convert.ToInt64(v.Value) is >= int.MinValue and <= int.MaxValue
            ? Convert.ToInt32(v.Value)
            : defaultValue;
    }

    public void SetInt(string key, int newValue) => Set(key, "int", newValue);

    public double GetDouble(string key, double defaultValue) => Get(key, "double", defaultValue);

    public void SetDouble(string key, double newValue) => Set(key, "double", newValue);

    public Preferences.PreferencesKeys GetAllKeys()
    {
        Calls.Add("GetAllKeys");
        // Groups by the kind of the latest write, so a key appears in just one list, in _order's
        // order.
        List<string> Of(string kind) => [.. _order.Where(k => _values[k].Kind == kind)];
        return new Preferences.PreferencesKeys(Of("string"), Of("int"), Of("long"), Of("double"), Of("bool"));
    }

    /// <summary>Calls that wrote a value, as "SetInt key".</summary>
    public IEnumerable<string> SetCalls => Calls.Where(c => c.StartsWith("Set", StringComparison.Ordinal));

    /// <summary>
    /// Leaves no entry in Calls, so a test can look at a value without changing the record. The
    /// value keeps its stored type: a long stays a long.
    /// </summary>
    public object? Raw(string key) => _values.TryGetValue(key, out var v) ? v.Value : null;

    private T Get<T>(string key, string kind, T defaultValue)
    {
        Calls.Add("Get" + char.ToUpperInvariant(kind[0]) + kind[1..] + " " + key);
        // The kind is compared before the cast, because unboxing to another type would throw.
        return _values.TryGetValue(key, out var v) && v.Kind == kind ? (T)v.Value : defaultValue;
    }

    private void Set(string key, string kind, object value)
    {
        Writes++;
        // Counting starts at 1, so a FailOnWrite of 0 never matches. The throw comes before
        // anything is changed or recorded: a failed write leaves the old value and does not appear
        // in Calls.
        if (FailOnWrite == Writes)
        {
            throw new IOException("disk full");
        }

        Calls.Add("Set" + char.ToUpperInvariant(kind[0]) + kind[1..] + " " + key);
        if (!_values.ContainsKey(key))
        {
            _order.Add(key);
        }

        _values[key] = (kind, value);
    }
}
