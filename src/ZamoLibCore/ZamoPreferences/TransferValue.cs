/*
 * Carries one key and its typed value between the JSON converter, a write group and a back-end.
 * The Of methods set the kind and the one field it uses, and WriteTo picks the back-end setter by
 * that kind. ReadFrom goes the other way and needs the kind the key is stored under, since its
 * fallbacks, such as 0 or empty text, look like real values.
 */
namespace ZamoPreferences;

internal enum TransferKind
{
    String,
    Bool,
    Int,
    Long,
    Double,
}

/// <summary>One typed value of a store, as it travels in the transfer JSON.</summary>
internal readonly record struct TransferValue(string Key, TransferKind Kind, string? Text, long Integer, double Real)
{
    public static TransferValue OfText(string key, string text) => new(key, TransferKind.String, text, 0, 0);

    /// <summary>
    /// Flags share the integer field as 1 or 0; readers test for non-zero.
    /// </summary>
    public static TransferValue OfBool(string key, bool value) => new(key, TransferKind.Bool, null, value ? 1 : 0, 0);

    public static TransferValue OfInt(string key, int value) => new(key, TransferKind.Int, null, value, 0);

    public static TransferValue OfLong(string key, long value) => new(key, TransferKind.Long, null, value, 0);

    public static TransferValue OfDouble(string key, double value) => new(key, TransferKind.Double, null, 0, value);

    public void WriteTo(Preferences.IImpl impl)
    {
        switch (Kind)
        {
            case TransferKind.String:
                // Text is filled for this kind; Preferences.SetString turns null into a removal
                // before a value is made.
                impl.SetString(Key, Text!);
                break;
            case TransferKind.Bool:
                impl.SetBool(Key, Integer != 0);
                break;
            case TransferKind.Int:
                // Loses nothing, as OfInt widened a 32-bit value.
                impl.SetInt(Key, (int)Integer);
                break;
            case TransferKind.Long:
                impl.SetLong(Key, Integer);
                break;
            // Double lands here, the one kind without its own case.
            default:
                impl.SetDouble(Key, Real);
                break;
        }
    }

    /// <summary>The value a back-end holds for <paramref name="key"/> as the type it lists it under.</summary>
    public static TransferValue ReadFrom(Preferences.IImpl impl, string key, TransferKind kind) => kind switch
    {
        TransferKind.String => OfText(key, impl.GetString(key, string.Empty)),
        TransferKind.Bool => OfBool(key, impl.GetBool(key, false)),
        TransferKind.Int => OfInt(key, impl.GetInt(key, 0)),
        TransferKind.Long => OfLong(key, impl.GetLong(key, 0)),
        _ => OfDouble(key, impl.GetDouble(key, 0)),
    };
}
