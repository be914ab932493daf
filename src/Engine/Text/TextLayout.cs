using System.Numerics;

namespace Engine.Text;

/// <summary>One placed character of a laid-out text, in local units from the block's top-left corner.</summary>
public struct LayoutGlyph
{
    public int Codepoint;
    public int SourceIndex;

    /// <summary>Place among the characters the text shows (newlines count), for the typewriter's visible count.</summary>
    public int VisibleIndex;

    public int Line;

    /// <summary>Left edge from the start of its line.</summary>
    public float X;

    public float Advance;
    public float Size;
    public Color? Color;
    public bool Bold;
    public bool Italic;
    public int Link;
}

/// <summary>A line of a laid-out text: its glyphs, width (trailing spaces left out), top and height.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float Top, float Height);

/// <summary>A link of a laid-out text: its id and the characters it shows.</summary>
public sealed record TextLink(string Id, string Text);

/// <summary>
/// Lines of a rich text broken to fit a width: both text drawers and the headless measure place characters with it,
/// so what is measured is what is drawn. Breaks fall at spaces and between wide (East Asian) characters; a word
/// wider than the whole line stays whole. Lines are 1.15 times their largest character apart.
/// </summary>
public sealed class TextLayout
{
    public const float LineSpacing = 1.15f;

    /// <summary>Italic glyphs lean right by this share of their height above the baseline.</summary>
    public const float ItalicSlant = 0.2f;

    /// <summary>The baseline's depth below a glyph's top, as a share of its size.</summary>
    public const float BaselineShare = 0.8f;

    /// <summary>How far an italic glyph's top leans past its advance.</summary>
    public static float ItalicOverhang(float size) => ItalicSlant * BaselineShare * size;

    private readonly List<RichChar> _chars = [];
    private readonly List<string> _linkIds = [];

    public List<LayoutGlyph> Glyphs { get; } = [];

    public List<TextLine> Lines { get; } = [];

    public List<TextLink> Links { get; } = [];

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Characters the text shows, newlines included.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>
    /// Lays <paramref name="text"/> out at <paramref name="fontSize"/>; <paramref name="advanceEm"/> gives a
    /// character's advance per unit of size. A positive <paramref name="wrapWidth"/> breaks lines to fit it.
    /// </summary>
    public void Build(string text, bool rich, float fontSize, float wrapWidth, Func<int, float> advanceEm)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(advanceEm);
        Glyphs.Clear();
        Lines.Clear();
        Links.Clear();
        RichText.Parse(text, fontSize, rich, _chars, _linkIds);
        VisibleCount = _chars.Count;
        var linkTexts = new System.Text.StringBuilder[_linkIds.Count];
        for (var i = 0; i < linkTexts.Length; i++)
        {
            linkTexts[i] = new System.Text.StringBuilder();
        }

        var line = 0;
        var x = 0f;
        var lineStart = 0;
        var breakAt = -1; // glyph that would start the next line
        for (var i = 0; i < _chars.Count; i++)
        {
            var c = _chars[i];
            if (c.Link >= 0)
            {
                linkTexts[c.Link].Append(char.ConvertFromUtf32(c.Codepoint));
            }

            if (c.Codepoint == '\n')
            {
                CloseLine(lineStart, Glyphs.Count, c.Size);
                line++;
                x = 0f;
                lineStart = Glyphs.Count;
                breakAt = -1;
                continue;
            }

            var advance = c.MonoSpace > 0f ? c.MonoSpace : advanceEm(c.Codepoint) * c.Size;
            var space = c.Codepoint == ' ' || c.Codepoint == '\t';
            var wide = IsWide(c.Codepoint);
            if (wide && Glyphs.Count > lineStart)
            {
                breakAt = Glyphs.Count;
            }

            if (!space && wrapWidth > 0f && x + advance > wrapWidth && breakAt > lineStart)
            {
                // the glyphs from the break on start the next line
                CloseLine(lineStart, breakAt, fontSize);
                line++;
                var shift = breakAt < Glyphs.Count ? Glyphs[breakAt].X : x;
                for (var g = breakAt; g < Glyphs.Count; g++)
                {
                    var moved = Glyphs[g];
                    moved.X -= shift;
                    moved.Line = line;
                    Glyphs[g] = moved;
                }

                x -= shift;
                lineStart = breakAt;
                breakAt = -1;
            }

            Glyphs.Add(new LayoutGlyph
            {
                Codepoint = c.Codepoint,
                SourceIndex = c.SourceIndex,
                VisibleIndex = i,
                Line = line,
                X = x,
                Advance = advance,
                Size = c.Size,
                Color = c.Color,
                Bold = c.Bold,
                Italic = c.Italic,
                Link = c.Link,
            });
            x += advance;
            if (space || wide)
            {
                breakAt = Glyphs.Count;
            }
        }

        CloseLine(lineStart, Glyphs.Count, fontSize);
        for (var i = 0; i < _linkIds.Count; i++)
        {
            Links.Add(new TextLink(_linkIds[i], linkTexts[i].ToString()));
        }

        var widest = 0f;
        var height = 0f;
        foreach (var l in Lines)
        {
            widest = System.Math.Max(widest, l.Width);
            height = l.Top + l.Height;
        }

        Size = Glyphs.Count == 0 && Lines.Count == 1 && VisibleCount == 0 ? Vector2.Zero : new Vector2(widest, height);
    }

    /// <summary>Start of a line from the box's left edge under an alignment (justified and flush count as left).</summary>
    public float LineOffset(int line, HorizontalAlignmentOptions alignment, float boxWidth) => alignment switch
    {
        HorizontalAlignmentOptions.Center or HorizontalAlignmentOptions.Geometry => (boxWidth - Lines[line].Width) * 0.5f,
        HorizontalAlignmentOptions.Right => boxWidth - Lines[line].Width,
        _ => 0f,
    };

    /// <summary>Top of the block below the box's top edge under a vertical alignment.</summary>
    public float BlockOffset(VerticalAlignmentOptions alignment, float boxHeight) => alignment switch
    {
        VerticalAlignmentOptions.Middle or VerticalAlignmentOptions.Geometry or VerticalAlignmentOptions.Capline =>
            (boxHeight - Size.Y) * 0.5f,
        VerticalAlignmentOptions.Bottom or VerticalAlignmentOptions.Baseline => boxHeight - Size.Y,
        _ => 0f,
    };

    /// <summary>Top of a glyph below the block's top: characters of one line share their bottom.</summary>
    public float GlyphTop(in LayoutGlyph glyph)
    {
        var l = Lines[glyph.Line];
        return l.Top + l.Height - glyph.Size * LineSpacing;
    }

    /// <summary>
    /// The link under a point given from the box's top-left corner (x right, y down), or −1. The box is the one
    /// the text is aligned in.
    /// </summary>
    public int FindLink(Vector2 point, Vector2 box, HorizontalAlignmentOptions horizontal, VerticalAlignmentOptions vertical)
    {
        var top = BlockOffset(vertical, box.Y);
        for (var i = 0; i < Glyphs.Count; i++)
        {
            var g = Glyphs[i];
            if (g.Link < 0)
            {
                continue;
            }

            var left = LineOffset(g.Line, horizontal, box.X) + g.X;
            var line = Lines[g.Line];
            var y = top + line.Top;
            if (point.X >= left && point.X < left + g.Advance && point.Y >= y && point.Y < y + line.Height)
            {
                return g.Link;
            }
        }

        return -1;
    }

    /// <summary>East Asian wide characters: a line may break before or after any of them.</summary>
    public static bool IsWide(int v) =>
        v is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0x20000;

    private void CloseLine(int first, int end, float emptySize)
    {
        var width = 0f;
        var size = 0f;
        for (var g = first; g < end; g++)
        {
            var glyph = Glyphs[g];
            size = System.Math.Max(size, glyph.Size);
            if (glyph.Codepoint is not (' ' or '\t'))
            {
                // a leaning last glyph reaches past its advance
                width = glyph.X + glyph.Advance + (glyph.Italic ? ItalicOverhang(glyph.Size) : 0f);
            }
        }

        if (end == first)
        {
            size = emptySize;
        }

        var top = Lines.Count == 0 ? 0f : Lines[^1].Top + Lines[^1].Height;
        Lines.Add(new TextLine(first, end - first, width, top, size * LineSpacing));
    }
}
