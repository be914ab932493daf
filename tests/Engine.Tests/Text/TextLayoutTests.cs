/*
 * Checks TextLayout with made-up advances in place of fonts, so expected widths can be worked out
 * by hand. Lay builds a layout at size 20, where an ordinary character is 10 wide and a wide one
 * 20; the tests then read its glyphs, lines, links and size. A wrap of 0 means no width limit, so
 * only a newline breaks a line.
 */
using System.Numerics;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class TextLayoutTests
{
    // every character advances half its size, as the headless estimate does without fonts
    private static TextLayout Lay(string text, float wrap = 0f, bool rich = true)
    {
        var layout = new TextLayout();
        layout.Build(text, rich, 20f, wrap, cp => TextLayout.IsWide(cp) ? 1f : 0.5f);
        return layout;
    }

    [Fact]
    public void Tags_style_the_characters_and_are_not_shown()
    {
        var layout = Lay("a<color=#ff0000>b</color><size=40>c</size><b>d</b><mspace=30>e</mspace><link=x>f</link><unknown>");
        // A tag the layout does not know stays in the text as typed.
        Assert.Equal("abcdef<unknown>", string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        var g = layout.Glyphs;
        Assert.Equal((null, 20f), (g[0].Color, g[0].Size));
        Assert.Equal(new Color(1, 0, 0), g[1].Color);
        // Size 40 doubles the glyph and its advance: 40 × 0.5 = 20.
        Assert.Equal((40f, 20f), (g[2].Size, g[2].Advance));
        Assert.True(g[3].Bold);
        // The fixed spacing replaces the character's own advance of 10.
        Assert.Equal(30f, g[4].Advance);
        Assert.Equal(("x", "f", 0), (layout.Links[0].Id, layout.Links[0].Text, g[5].Link));
        // The line is as tall as its largest glyph asks, the 40 and not the base 20.
        Assert.Equal(40f * TextLayout.LineSpacing, layout.Size.Y, 3);

        // With rich text off the tags are plain characters: 3 + 1 + 4 = 8.
        Assert.Equal(8, Lay("<b>x</b>", rich: false).Glyphs.Count);
    }

    /// <summary>
    /// Letters and spaces are 10 wide, so "aaaa bbbb" needs 90: too much for 80, but it fits in
    /// 100. A space stays at the end of the line it closes. Wide characters may break anywhere:
    /// three take 60 and a fourth would pass 70. A word without a break place is left whole.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", 80f, new[] { "aaaa ", "bbbb ", "cccc" })]
    [InlineData("aaaa bbbb cccc", 100f, new[] { "aaaa bbbb ", "cccc" })]
    [InlineData("aaaa bbbb cccc", 150f, new[] { "aaaa bbbb cccc" })]
    [InlineData("aaaaaaaaaaaaa", 50f, new[] { "aaaaaaaaaaaaa" })]
    [InlineData("漢字漢字漢字", 70f, new[] { "漢字漢", "字漢字" })]
    [InlineData("ab\ncd", 0f, new[] { "ab", "cd" })]
    public void Lines_break_at_spaces_and_between_wide_characters(string text, float wrap, string[] lines)
    {
        var layout = Lay(text, wrap);
        var got = layout.Lines.Select(l => string.Concat(layout.Glyphs.Skip(l.FirstGlyph).Take(l.GlyphCount)
            .Select(g => char.ConvertFromUtf32(g.Codepoint)))).ToArray();
        Assert.Equal(lines, got);
        // The unbroken 13-letter word is 130 wide despite its wrap of 50, so the bound never goes
        // below that. This also covers the row with wrap 0.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= System.Math.Max(wrap, 130f)));
    }

    [Fact]
    public void A_point_over_a_link_finds_it_under_the_alignment()
    {
        var layout = Lay("go <link=map>there</link>");
        var box = new Vector2(200, 40);
        // centred: the 80-wide line starts at 60; "there" covers 90..140
        Assert.Equal(0, layout.FindLink(new Vector2(100, 20), box, HorizontalAlignmentOptions.Center, VerticalAlignmentOptions.Middle));
        // x 65 is on the line but over "go ", before the link starts at 90.
        Assert.Equal(-1, layout.FindLink(new Vector2(65, 20), box, HorizontalAlignmentOptions.Center, VerticalAlignmentOptions.Middle));
        // Right x, but y 2 falls outside the line, which sits in the middle of the 40-high box.
        Assert.Equal(-1, layout.FindLink(new Vector2(100, 2), box, HorizontalAlignmentOptions.Center, VerticalAlignmentOptions.Middle));
    }

    [Theory]
    // only a line ending in a leaning glyph reaches past its advances: 0.2 × 0.8 × 20 = 3.2
    [InlineData("abcd", 40f)]
    [InlineData("<i>abcd</i>", 43.2f)]
    [InlineData("<i>ab</i>cd", 40f)]
    [InlineData("ab<i>cd</i> ", 43.2f)]
    public void An_italic_line_is_measured_with_the_lean_of_its_last_glyph(string text, float width)
    {
        var layout = Lay(text);
        // Four letters give 40. The lean is added only if the last visible glyph is italic: in
        // "<i>ab</i>cd" the upright letters cover it, and in the last row the space behind "cd"
        // adds no width and does not hide the lean.
        Assert.Equal(width, layout.Size.X, 3);
        Assert.Equal(width, layout.Lines[0].Width, 3);
    }
}
