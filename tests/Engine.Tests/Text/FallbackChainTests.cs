/*
 * Checks which font draws a character when the text's own font lacks it. FindFontForCharacter
 * tries the given font, then that font's fallbacks depth first, then the global list in
 * TextSettings; a text without a font starts from the default font instead. The default font and
 * the global list are static, so they are emptied both before and after each test. Fonts are tiny
 * files made on the spot with exactly the characters a test names.
 */
using Engine.Text;
using TestSupport;

namespace Engine.Tests.Text;

public sealed class FallbackChainTests : IDisposable
{
    private readonly FontFolder _folder = new();

    public FallbackChainTests()
    {
        TextSettings.FallbackFontAssets.Clear();
        TextSettings.DefaultFontAsset = null;
    }

    public void Dispose()
    {
        TextSettings.FallbackFontAssets.Clear();
        TextSettings.DefaultFontAsset = null;
        _folder.Dispose();
    }

    /// <summary>
    /// The family doubles as the file name, so a test must give each font a different family or the
    /// later file overwrites the earlier.
    /// </summary>
    private FontAsset Font(string family, string covers)
    {
        var path = _folder.File(family + ".ttf");
        FontFixture.Write(path, FontFixture.Covering(family, "Regular", covers));
        return FontAsset.CreateFontAsset(path)!;
    }

    [Fact]
    public void Each_codepoint_goes_to_the_first_font_of_the_chain_that_has_it()
    {
        var latin = Font("Latin", "AB ");
        var cyrillic = Font("Cyrillic", "ЖБ ");
        // Also covers the space and 'A', so the answers for those two below show that order
        // decides and not mere coverage.
        var cjk = Font("Cjk", "触手 A");
        latin.FallbackFontAssets.Add(cyrillic);
        TextSettings.FallbackFontAssets.Add(cjk);

        Assert.Same(latin, TextSettings.FindFontForCharacter(latin, 'A'));
        Assert.Same(latin, TextSettings.FindFontForCharacter(latin, ' '));
        Assert.Same(cyrillic, TextSettings.FindFontForCharacter(latin, 'Ж'));
        Assert.Same(cjk, TextSettings.FindFontForCharacter(latin, '触'));
        // None of the three fonts has it, and the answer is null, not the primary font.
        Assert.Null(TextSettings.FindFontForCharacter(latin, '☃'));
        // the text's own chain only: the global list is not part of the font
        Assert.False(latin.HasCharacter('触', searchFallbacks: true));
        Assert.True(latin.HasCharacter('Ж', searchFallbacks: true));
    }

    [Fact]
    public void A_text_without_a_font_uses_the_default_font_then_the_global_list()
    {
        var cjk = Font("Cjk", "触A");
        TextSettings.FallbackFontAssets.Add(cjk);
        Assert.Same(cjk, TextSettings.FindFontForCharacter(null, 'A'));

        // Now the default font and the global one both have 'A', and the default must win.
        TextSettings.DefaultFontAsset = Font("Latin", "A");
        Assert.Same(TextSettings.DefaultFontAsset, TextSettings.FindFontForCharacter(null, 'A'));
        Assert.Same(cjk, TextSettings.FindFontForCharacter(null, '触'));
    }

    [Fact]
    public void Fallbacks_are_searched_depth_first()
    {
        var primary = Font("Primary", "a");
        var first = Font("First", "b");
        var nested = Font("Nested", "x");
        var second = Font("Second", "x");
        primary.FallbackFontAssets.AddRange([first, second]);
        // Both nested and second have 'x'. Going down into first's fallbacks reaches nested before
        // second; a level-by-level search would return second.
        first.FallbackFontAssets.Add(nested);

        Assert.Same(nested, TextSettings.FindFontForCharacter(primary, 'x'));
    }

    [Fact]
    public void Fallback_lists_that_point_at_each_other_end_the_search()
    {
        var a = Font("A", "a");
        var b = Font("B", "b");
        a.FallbackFontAssets.Add(b);
        b.FallbackFontAssets.Add(a);
        // The loop a, b, a can now be entered from the global list as well. A character that no
        // font has must still end in null.
        TextSettings.FallbackFontAssets.AddRange([b, a]);

        Assert.Null(TextSettings.FindFontForCharacter(a, 'z'));
        Assert.Same(b, TextSettings.FindFontForCharacter(a, 'b'));
    }

    [Fact]
    public void Destroyed_fonts_are_passed_over()
    {
        var gone = Font("Gone", "q");
        var kept = Font("Kept", "q");
        TextSettings.FallbackFontAssets.AddRange([gone, kept]);

        // The destroyed font stays in the list, ahead of the kept one, so the search itself has to
        // step over it.
        EngineObject.DestroyImmediate(gone);

        Assert.Same(kept, TextSettings.FindFontForCharacter(null, 'q'));
    }
}
