/*
 * Small text helpers that return new strings and reject null. InitialToUpper follows the current
 * culture, whereas AddSpace looks at ASCII letters only. AddSpace and Reversed write straight into
 * the new string's buffer through string.Create, which needs the exact length beforehand.
 */
namespace ZamoUtils;

public static partial class Extend
{
    public static string InitialToUpper(this string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        if (str.Length == 0)
        {
            throw new ArgumentException("The text is empty.", nameof(str));
        }

        // The culture matters: under Turkish rules "i" becomes a dotted capital.
        return char.ToUpper(str[0], System.Globalization.CultureInfo.CurrentCulture) + str[1..];
    }

    /// <summary>Puts a space before every ASCII capital after the first character: "helloWorld" → "hello World".</summary>
    public static string AddSpace(this string str, bool upper)
    {
        ArgumentNullException.ThrowIfNull(str);
        var chars = str.ToCharArray();
        if (upper)
        {
            // an empty text has no first letter to raise
            if (chars.Length == 0)
            {
                throw new ArgumentOutOfRangeException(nameof(str), "The text is empty.");
            }

            if (chars[0] is >= 'a' and <= 'z')
            {
                // Lower and upper case ASCII letters lie 32 apart.
                chars[0] = (char)(chars[0] - 32);
            }
        }

        // Counts the spaces first, because the result's length is fixed on creation. The condition
        // must match the one in the fill below, or the buffer overruns or keeps unused characters.
        var spaces = 0;
        for (var i = 1; i < chars.Length; i++)
        {
            if (chars[i] is >= 'A' and <= 'Z')
            {
                spaces++;
            }
        }

        return string.Create(chars.Length + spaces, chars, static (span, source) =>
        {
            var at = 0;
            for (var i = 0; i < source.Length; i++)
            {
                // Runs of capitals are split too: "myURL" has three, so 5 characters become 8, "my
                // U R L".
                if (i > 0 && source[i] is >= 'A' and <= 'Z')
                {
                    span[at++] = ' ';
                }

                span[at++] = source[i];
            }
        });
    }

    public static string Reversed(this string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return string.Create(str.Length, str, static (span, source) =>
        {
            source.AsSpan().CopyTo(span);
            // Reverses UTF-16 units, so surrogate pairs and combining marks do not survive as
            // such.
            span.Reverse();
        });
    }

    public static string Repeat(this string str, int times)
    {
        ArgumentNullException.ThrowIfNull(str);
        // Zero is allowed and gives the empty text.
        ArgumentOutOfRangeException.ThrowIfNegative(times);
        return string.Concat(Enumerable.Repeat(str, times));
    }
}
