using System.Text;

namespace ZamoUI;

/// <summary>
/// The right-to-left helpers the texts lean on: detection, a fixer that turns logical order into display order,
/// and the tag finder. The fixer joins Arabic and Farsi letters into their contextual forms, then reorders.
/// </summary>
public static class RtlText
{
    public enum TagType
    {
        None = 0,
        Opening = 1,
        Closing = 2,
        SelfContained = 3,
    }

    /// <summary>True when the text holds Hebrew, Arabic, Syriac, Thaana or N'Ko letters, or their presentation forms.</summary>
    public static bool IsRightToLeft(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Writes <paramref name="input"/> in display order into <paramref name="output"/>: Arabic and Farsi letters
    /// joined (<see cref="ArabicShaper"/>), characters reversed, runs
    /// of digits (and, with <paramref name="preserveNumbers"/>, of Latin letters too) kept reading left to right,
    /// and with <paramref name="fixTags"/> each tag kept whole, so a tag pair comes out closing tag first.
    /// </summary>
    public static void Fix(string input, StringBuilder output, bool farsi, bool fixTags, bool preserveNumbers)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        _ = farsi; // Farsi and Arabic letters share one table of forms
        input = ArabicShaper.Shape(input);
        var tokens = new List<(int Start, int Length)>();
        var i = 0;
        while (i < input.Length)
        {
            if (fixTags && input[i] == '<' && FindTag(input, i, out var start, out var end, out _, out _) && start == i)
            {
                tokens.Add((i, end - i + 1));
                i = end + 1;
                continue;
            }

            var run = i;
            while (run < input.Length && KeepsOrder(input[run], preserveNumbers))
            {
                run++;
            }

            var length = System.Math.Max(1, run - i);
            if (length == 1 && char.IsHighSurrogate(input[i]) && i + 1 < input.Length)
            {
                length = 2;
            }

            tokens.Add((i, length));
            i += length;
        }

        for (var t = tokens.Count - 1; t >= 0; t--)
        {
            output.Append(input, tokens[t].Start, tokens[t].Length);
        }
    }

    /// <summary>
    /// The next tag at or after <paramref name="from"/>: its first and last index, a hash of its name and its type.
    /// False (type none) when there is none.
    /// </summary>
    public static bool FindTag(string text, int from, out int start, out int end, out int hash, out TagType type)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = System.Math.Max(0, from); i < text.Length; i++)
        {
            if (text[i] != '<')
            {
                continue;
            }

            var close = text.IndexOf('>', i + 1);
            var reopen = text.IndexOf('<', i + 1);
            if (close < 0)
            {
                break;
            }

            if (reopen >= 0 && reopen < close)
            {
                continue;
            }

            var body = text.AsSpan(i + 1, close - i - 1);
            if (body.Length == 0 || body is "/")
            {
                continue;
            }

            start = i;
            end = close;
            type = body[0] == '/' ? TagType.Closing : body[^1] == '/' ? TagType.SelfContained : TagType.Opening;
            var name = body.TrimStart('/').TrimEnd('/');
            var eq = name.IndexOfAny('=', ' ');
            hash = string.GetHashCode(eq < 0 ? name : name[..eq], StringComparison.OrdinalIgnoreCase);
            return true;
        }

        start = end = -1;
        hash = 0;
        type = TagType.None;
        return false;
    }

    private static bool KeepsOrder(char c, bool preserveNumbers) =>
        char.IsAsciiDigit(c) || (preserveNumbers && (char.IsAsciiLetter(c) || c is '.' or ','));
}
