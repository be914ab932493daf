using System.Buffers.Binary;
using System.Text;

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

    /// <summary>
    /// A check of the key, the kind and the value together, stored beside the value: one byte changed on disk
    /// inside either reads as damage, not as another value. 64-bit FNV-1a over the UTF-8 the database keeps (so a
    /// lone surrogate, which it keeps as U+FFFD, checks the same before and after); every NaN counts as one value,
    /// since the database keeps none of their bits.
    /// </summary>
    public long CheckFor(string key)
    {
        var hash = Mix(14695981039346656037UL, Encoding.UTF8.GetBytes(key));
        hash = Mix(Mix(hash, [0xFF]), [(byte)Kind]);
        Span<byte> number = stackalloc byte[8];
        switch (Kind)
        {
            case ValueKind.String:
                return (long)Mix(hash, Encoding.UTF8.GetBytes(Text ?? string.Empty));
            case ValueKind.Double:
                BinaryPrimitives.WriteInt64LittleEndian(number, double.IsNaN(Real) ? -1 : BitConverter.DoubleToInt64Bits(Real));
                break;
            default:
                BinaryPrimitives.WriteInt64LittleEndian(number, Integer);
                break;
        }

        return (long)Mix(hash, number);
    }

    private static ulong Mix(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }
}
