/*
 * Carries one set or removal to the store, where JournalGroup encodes a list of them as records
 * that replay all together or not at all; the factories pair each value with its kind, and the
 * private constructor checks the key for them.
 */
namespace Platform.Plugin;

/// <summary>One change of a group written together: a typed value for a key, or the key's removal.</summary>
public readonly record struct PreferenceChange
{
    private PreferenceChange(string key, bool isRemoval, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Key = key;
        IsRemoval = isRemoval;
        Value = value;
    }

    public string Key { get; }

    public bool IsRemoval { get; }

    /// <summary>
    /// Left at default for a removal; the journal then writes kind 0 and no payload, so test
    /// IsRemoval before reading it.
    /// </summary>
    internal StoredValue Value { get; }

    public static PreferenceChange OfString(string key, string value)
    {
        // Journal encoding turns a null text into an empty one, so null is refused here.
        ArgumentNullException.ThrowIfNull(value);
        return new(key, false, StoredValue.OfText(value));
    }

    /// <summary>
    /// Stored as integer 1 or 0; only the kind tells true from an int 1.
    /// </summary>
    public static PreferenceChange OfBool(string key, bool value) =>
        new(key, false, StoredValue.OfInteger(ValueKind.Bool, value ? 1 : 0));

    public static PreferenceChange OfInt(string key, int value) => new(key, false, StoredValue.OfInteger(ValueKind.Int, value));

    public static PreferenceChange OfLong(string key, long value) =>
        new(key, false, StoredValue.OfInteger(ValueKind.Long, value));

    public static PreferenceChange OfDouble(string key, double value) => new(key, false, StoredValue.OfReal(value));

    public static PreferenceChange Removal(string key) => new(key, true, default);

    internal static PreferenceChange Of(string key, bool isRemoval, StoredValue value) => new(key, isRemoval, value);
}
