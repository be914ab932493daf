namespace Platform.Plugin;

/// <summary>The type a preference value was stored as; the numbers are written to the database.</summary>
internal enum ValueKind
{
    String = 1,
    Int = 2,
    Long = 3,
    Double = 4,
    Bool = 5,
}

/// <summary>One stored preference value. <see cref="Seq"/> orders keys by when they were first stored.</summary>
internal readonly record struct StoredValue(ValueKind Kind, long Integer, double Real, string? Text, long Seq)
{
    public static StoredValue OfText(string text) => new(ValueKind.String, 0, 0, text, 0);

    public static StoredValue OfReal(double value) => new(ValueKind.Double, 0, value, null, 0);

    public static StoredValue OfInteger(ValueKind kind, long value) => new(kind, value, 0, null, 0);
}
