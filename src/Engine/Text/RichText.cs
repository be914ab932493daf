/*
 * Turns a tagged string into a flat list of characters carrying the style in force where they
 * stand, plus a list of link ids. Parse makes one left-to-right pass: at a '<', TryTag cuts out a
 * name and value, and a switch updates the style state; whatever the switch does not accept is
 * emitted as plain characters. TryColour, TrySize and TryLength return false on a bad value, which
 * leaves that tag visible. Strip and VisibleLength run the same pass and drop the styles, so they
 * agree with what TextLayout.Build places for rich text.
 */
using System.Globalization;
using System.Text;

namespace Engine.Text;

/// <summary>One character a rich text shows, with the style its tags gave it.</summary>
public struct RichChar
{
    /// <summary>
    /// A whole Unicode code point, so a surrogate pair is one character. A br tag and a newline in
    /// the source both arrive as '\n'; '\r' is left out.
    /// </summary>
    public int Codepoint;

    /// <summary>Index of the character's first UTF-16 unit in the source string.</summary>
    public int SourceIndex;

    /// <summary>Colour from a colour tag; null takes the text's own colour.</summary>
    public Color? Color;

    /// <summary>Size in local units (the text's font size unless a size tag changed it).</summary>
    public float Size;

    public bool Bold;
    public bool Italic;

    /// <summary>Fixed advance from a monospace tag, in local units; 0 uses the glyph's own advance.</summary>
    public float MonoSpace;

    /// <summary>Index into the parse's links, or −1.</summary>
    public int Link;
}

/// <summary>
/// Splits a string with rich-text tags into the characters it shows. Known tags: &lt;color=#RRGGBB[AA]|name&gt;,
/// &lt;size=N|N%|+N|-N|Nem&gt;, &lt;b&gt;, &lt;i&gt;, &lt;mspace=N|Nem&gt;, &lt;link=id&gt; and their closing forms,
/// and &lt;br&gt;. Anything else between angle brackets is shown as it stands.
/// </summary>
public static class RichText
{
    /// <summary>Parses <paramref name="text"/> at <paramref name="fontSize"/> into <paramref name="chars"/> and
    /// <paramref name="links"/> (ids, in order of appearance); without <paramref name="rich"/> tags are plain text.</summary>
    public static void Parse(string text, float fontSize, bool rich, List<RichChar> chars, List<string> links)
    {
        ArgumentNullException.ThrowIfNull(text);
        chars.Clear();
        links.Clear();
        // Colours, sizes and spacings are stacks, so a closing tag brings back the enclosing
        // value; an empty stack means the text's default.
        var colours = new List<Color>();
        var sizes = new List<float>();
        var spaces = new List<float>();
        // Depth counters, so in <b>a<b>b</b>c</b> the c is still bold.
        var bold = 0;
        var italic = 0;
        var link = -1;
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out var end, out var name, out var value, out var closing))
            {
                var known = true;
                switch (name)
                {
                    case "color" when closing:
                        Pop(colours);
                        break;
                    case "color" when TryColour(value, out var c):
                        colours.Add(c);
                        break;
                    case "size" when closing:
                        Pop(sizes);
                        break;
                    // An opening tag whose value does not parse fails its guard and ends in the
                    // default case, so <size=abc> is shown as text.
                    case "size" when TrySize(value, Current(sizes, fontSize), fontSize, out var s):
                        sizes.Add(s);
                        break;
                    case "b":
                        // Clamped at zero so that a stray closing tag cannot cancel the next
                        // opening one: in </b><b>x the depth goes 0, then 1, and x is bold.
                        bold = closing ? System.Math.Max(0, bold - 1) : bold + 1;
                        break;
                    case "i":
                        italic = closing ? System.Math.Max(0, italic - 1) : italic + 1;
                        break;
                    case "mspace" when closing:
                        Pop(spaces);
                        break;
                    // Em is taken from the size in force here, while a size tag takes it from the
                    // base font size: at font size 20 inside <size=40>, <mspace=0.5em> gives 20
                    // but <size=0.5em> gives 10.
                    case "mspace" when TryLength(value, Current(sizes, fontSize), out var m):
                        spaces.Add(m);
                        break;
                    case "link" when closing:
                        // Links do not nest: a closing tag ends the current link even if another
                        // was open around it.
                        link = -1;
                        break;
                    case "link" when value.Length > 0:
                        // A repeated id gets its own entry, so two links with one id stay distinct
                        // by index.
                        links.Add(value);
                        link = links.Count - 1;
                        break;
                    case "br" when !closing:
                        // Size is kept because TextLayout gives an empty line the height of its
                        // newline. Link is -1, so a br inside a link adds nothing to the link's
                        // text, unlike a raw newline.
                        chars.Add(new RichChar { Codepoint = '\n', SourceIndex = i, Size = Current(sizes, fontSize), Link = -1 });
                        break;
                    default:
                        known = false;
                        break;
                }

                if (known)
                {
                    i = end + 1;
                    continue;
                }
            }

            var rune = Rune.GetRuneAt(text, i);
            // Dropping '\r' makes "\r\n" count as one newline.
            if (rune.Value != '\r')
            {
                chars.Add(new RichChar
                {
                    Codepoint = rune.Value,
                    SourceIndex = i,
                    Color = colours.Count > 0 ? colours[^1] : null,
                    Size = Current(sizes, fontSize),
                    Bold = bold > 0,
                    Italic = italic > 0,
                    MonoSpace = spaces.Count > 0 ? spaces[^1] : 0f,
                    Link = link,
                });
            }

            // Two units for a surrogate pair, otherwise one; a rejected '<' moves on by one, so a
            // tag right behind it is still found.
            i += rune.Utf16SequenceLength;
        }
    }

    /// <summary>The characters the text shows, without its tags.</summary>
    public static string Strip(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var chars = new List<RichChar>();
        // The font size of 1 has no effect here, since the sizes are not read.
        Parse(text, 1f, true, chars, []);
        var sb = new StringBuilder(text.Length);
        foreach (var c in chars)
        {
            sb.Append(char.ConvertFromUtf32(c.Codepoint));
        }

        return sb.ToString();
    }

    /// <summary>How many characters the text shows (tags count as nothing).</summary>
    public static int VisibleLength(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var chars = new List<RichChar>();
        Parse(text, 1f, true, chars, []);
        // Counts code points with newlines, so "a<br>b" gives 3.
        return chars.Count;
    }

    private static float Current(List<float> stack, float fallback) => stack.Count > 0 ? stack[^1] : fallback;

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0)
        {
            stack.RemoveAt(stack.Count - 1);
        }
    }

    // <name=value>, <name="value">, </name>; names are case-insensitive
    private static bool TryTag(string text, int start, out int end, out string name, out string value, out bool closing)
    {
        name = value = string.Empty;
        closing = false;
        end = text.IndexOf('>', start + 1);
        // Without a '>' within 128 units the '<' is plain text. The first '>' ends the tag, even
        // inside quotes.
        if (end < 0 || end - start > 128)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..].Trim();
        }

        var eq = body.IndexOf('=');
        var n = eq < 0 ? body : body[..eq].Trim();
        // Refusing '<' and spaces in the name keeps ordinary text intact: in "a<5 <b>x" the first
        // '<' yields the name "5 <b" and is shown, then <b> is read by itself.
        if (n.Length == 0 || n.ContainsAny('<', ' '))
        {
            return false;
        }

        name = n.ToString().ToLowerInvariant();
        if (eq >= 0)
        {
            var v = body[(eq + 1)..].Trim();
            // The length check keeps a lone quote from serving as both opening and closing one.
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
            {
                v = v[1..^1];
            }

            value = v.ToString();
        }

        return true;
    }

    /// <summary>
    /// Ignores case because TryTag lowercases the tag's name but leaves its value as written.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = new Color(1f, 0f, 0f),
        ["green"] = new Color(0f, 1f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["yellow"] = new Color(1f, 0.92f, 0.016f),
        ["orange"] = new Color(1f, 0.5f, 0f),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f),
    };

    /// <summary>#RGB, #RGBA, #RRGGBB, #RRGGBBAA or a colour name.</summary>
    public static bool TryColour(string value, out Color colour)
    {
        colour = default;
        if (Named.TryGetValue(value, out colour))
        {
            return true;
        }

        if (value.Length < 4 || value[0] != '#'
            || !uint.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
        {
            return false;
        }

        // Counts the digits after '#'; five or seven parse as hex but match no form and are
        // refused.
        switch (value.Length - 1)
        {
            case 3:
                // Dividing by 15 equals doubling the digit: 8/15 is the same as 0x88/255.
                colour = new Color(((hex >> 8) & 0xF) / 15f, ((hex >> 4) & 0xF) / 15f, (hex & 0xF) / 15f);
                return true;
            case 4:
                colour = new Color(((hex >> 12) & 0xF) / 15f, ((hex >> 8) & 0xF) / 15f, ((hex >> 4) & 0xF) / 15f, (hex & 0xF) / 15f);
                return true;
            case 6:
                colour = new Color(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
                return true;
            case 8:
                // Alpha is the lowest byte: #FF800040 gives 1, 0.502, 0 and alpha 0.251.
                colour = new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f,
                    (hex & 0xFF) / 255f);
                return true;
            default:
                return false;
        }
    }

    private static bool TrySize(string value, float current, float baseSize, out float size)
    {
        size = 0f;
        if (value.Length == 0)
        {
            return false;
        }

        // Percent and em refer to the base size, a signed number to the current one. With base 36
        // inside <size=50>, 150% gives 54, 2em gives 72 and +10 gives 60.
        if (value.EndsWith('%') && Number(value[..^1], out var percent))
        {
            size = baseSize * percent / 100f;
        }
        else if (value[0] is '+' or '-' && Number(value, out var delta))
        {
            size = current + delta;
        }
        else if (!TryLength(value, baseSize, out size))
        {
            return false;
        }

        // A step below zero, such as -80 from 50, ends at 0.
        size = System.Math.Max(0f, size);
        return true;
    }

    private static bool TryLength(string value, float em, out float length)
    {
        length = 0f;
        if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase) && Number(value[..^2], out var ems))
        {
            length = ems * em;
            return true;
        }

        return Number(value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value, out length)
            && length >= 0f;
    }

    /// <summary>
    /// The invariant culture reads "1.5" alike on every machine. The finite check refuses "NaN" and
    /// "Infinity", which TryParse accepts and which would spoil the layout's sums.
    /// </summary>
    private static bool Number(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
