using System.Text;

namespace ZamoUI;

/// <summary>
/// Joins Arabic and Farsi letters into their contextual presentation forms (isolated, final, initial, medial) and
/// lam followed by alef into its ligature, in logical order, so a reordered line draws connected script.
/// </summary>
public static class ArabicShaper
{
    // letter → its four forms (isolated, final, initial, medial); a right-joining letter has no initial or medial
    private static readonly Dictionary<char, (char Isolated, char Final, char Initial, char Medial)> Forms = Build();

    /// <summary>The shaped text; characters without presentation forms are kept as they are.</summary>
    public static string Shape(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!NeedsShaping(input))
        {
            return input;
        }

        var output = new StringBuilder(input.Length);
        for (var i = 0; i < input.Length; i++)
        {
            var c = input[i];
            if (!Forms.TryGetValue(c, out var forms))
            {
                output.Append(c);
                continue;
            }

            var joinsBefore = IsDualJoining(Neighbour(input, i, -1)) && c != '\u0621';
            var next = NeighbourIndex(input, i, +1);
            if (c == '\u0644' && next >= 0 && LamAlef(input[next]) is { } ligature)
            {
                output.Append(joinsBefore ? (char)(ligature + 1) : ligature);
                // marks between lam and alef stay with the ligature
                output.Append(input, i + 1, next - i - 1);
                i = next;
                continue;
            }

            var joinsAfter = IsDualJoining(c) && next >= 0 && Forms.ContainsKey(input[next]) && input[next] != '\u0621';
            output.Append((joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            });
        }

        return output.ToString();
    }

    private static bool NeedsShaping(string text)
    {
        foreach (var c in text)
        {
            if (Forms.ContainsKey(c))
            {
                return true;
            }
        }

        return false;
    }

    // the nearest letter before or after, passing over vowel marks; '\0' when none
    private static char Neighbour(string text, int i, int step) => NeighbourIndex(text, i, step) is var j and >= 0 ? text[j] : '\0';

    private static int NeighbourIndex(string text, int i, int step)
    {
        for (var j = i + step; j >= 0 && j < text.Length; j += step)
        {
            if (!IsTransparent(text[j]))
            {
                return j;
            }
        }

        return -1;
    }

    private static bool IsTransparent(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static bool IsDualJoining(char c) =>
        c == '\u0640' || (Forms.TryGetValue(c, out var f) && f.Initial != f.Isolated);

    private static char? LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => null,
    };

    private static Dictionary<char, (char, char, char, char)> Build()
    {
        var forms = new Dictionary<char, (char, char, char, char)>
        {
            ['\u0621'] = ('\uFE80', '\uFE80', '\uFE80', '\uFE80'),
            // tatweel joins on both sides and has no forms of its own
            ['\u0640'] = ('\u0640', '\u0640', '\u0640', '\u0640'),
        };

        // Presentation Forms-B, in code order: right-joining letters take two slots, dual-joining ones four
        (char Letter, bool Dual)[] letters =
        [
            ('\u0622', false), ('\u0623', false), ('\u0624', false), ('\u0625', false), ('\u0626', true), ('\u0627', false),
            ('\u0628', true), ('\u0629', false), ('\u062A', true), ('\u062B', true), ('\u062C', true), ('\u062D', true),
            ('\u062E', true), ('\u062F', false), ('\u0630', false), ('\u0631', false), ('\u0632', false), ('\u0633', true),
            ('\u0634', true), ('\u0635', true), ('\u0636', true), ('\u0637', true), ('\u0638', true), ('\u0639', true),
            ('\u063A', true), ('\u0641', true), ('\u0642', true), ('\u0643', true), ('\u0644', true), ('\u0645', true),
            ('\u0646', true), ('\u0647', true), ('\u0648', false), ('\u0649', false), ('\u064A', true),
        ];
        var code = '\uFE81';
        foreach (var (letter, dual) in letters)
        {
            forms[letter] = dual
                ? (code, (char)(code + 1), (char)(code + 2), (char)(code + 3))
                : (code, (char)(code + 1), code, (char)(code + 1));
            code += dual ? (char)4 : (char)2;
        }

        // the Farsi letters live in Presentation Forms-A
        forms['\u067E'] = ('\uFB56', '\uFB57', '\uFB58', '\uFB59');
        forms['\u0686'] = ('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D');
        forms['\u0698'] = ('\uFB8A', '\uFB8B', '\uFB8A', '\uFB8B');
        forms['\u06A9'] = ('\uFB8E', '\uFB8F', '\uFB90', '\uFB91');
        forms['\u06AF'] = ('\uFB92', '\uFB93', '\uFB94', '\uFB95');
        forms['\u06CC'] = ('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF');
        return forms;
    }
}
