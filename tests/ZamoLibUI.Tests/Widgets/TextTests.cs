/*
 * Checks the two text widgets, BetterTextMeshPro and BetterText: typewriter timing, texts that
 * follow the language, link clicks, and the reordering of right-to-left strings with their tags.
 * The constructor sets up a canvas and then a localisation service with English, Chinese and
 * Arabic strings, starting in English. Tests set a text or switch the language, step frames where
 * time matters, and compare the shown text with the one that was set.
 */
using System.Text;
using Engine;
using Engine.Text;
using TestSupport;
using ZamoL10n;
using ZamoLibUI.Tests.ZamoL10n;
using ZamoUI;

namespace ZamoLibUI.Tests.Widgets;

public sealed class TextTests : IDisposable
{
    private readonly WidgetFixture _f = new();
    private readonly L10nFixture _l10n;

    public TextTests()
    {
        // after the host: the fixture's content registry must be the current one
        _l10n = new L10nFixture();
        _l10n.File("Strings/en/main", ("K", "hello"), ("J", "jay"))
            .File("Strings/zh/main", ("K", "你好"))
            .File("Strings/ar/main", ("K", "مرحبا"));
        L10n.Initialize([Language.En, Language.Zh, Language.Ar]);
        L10n.SwitchLang(Language.En);
    }

    public void Dispose()
    {
        // In reverse order of creation: the localisation fixture puts back the content registry it
        // found before the host goes.
        _l10n.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// The duration is the number of counted characters times the time for one. The letters of red,
    /// the space and x make 5, so 0.5 s; size tags are not left out, so their 16 characters count
    /// along with the x and give 1.7 s.
    /// </summary>
    [Theory]
    [InlineData("<b>ab</b>", 0.05f, 0.1f)]
    [InlineData("<color=#ff0000>red</color> <i>x</i>", 0.1f, 0.5f)]
    [InlineData("plain", 0.2f, 1f)]
    [InlineData("", 0.2f, 0f)]
    [InlineData("<size=20>x</size>", 0.1f, 1.7f)]
    public void Typewriter_duration_counts_characters_without_colour_bold_and_italic_tags(string text, float single, float expected) =>
        Assert.Equal(expected, BetterTextMeshPro.GetTextAnimDuration(text, single), 4);

    [Fact]
    public void The_typewriter_reveals_shown_characters_of_the_whole_rich_text()
    {
        var text = _f.Add<BetterTextMeshPro>(new(300, 40));
        const string rich = "<color=#ff0000>red</color> <b>sea</b>";
        var duration = text.SetTextWithAnim(rich, 0.1f);
        Assert.Equal(0.7f, duration, 4);
        var seen = new List<int>();
        // Fifty frames outlast the 0.7 s for seven characters, so the samples run from 0 through
        // rising counts to -1, the value left once the animation has ended.
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(rich, text.Text); // never a half-written tag
            seen.Add(text.MaxVisibleCharacters);
            _f.Step();
        }

        Assert.Equal(0, seen[0]);
        Assert.Contains(seen, n => n is > 0 and < 7);
        // Cut at the first -1, since that end value would break the check for rising order.
        var growing = seen.TakeWhile(n => n >= 0).ToList();
        Assert.Equal(growing.Order(), growing);
        Assert.Equal(-1, text.MaxVisibleCharacters);

        text.SetTextWithAnim("again", 1f);
        text.SkipTextAnim();
        Assert.Equal(("again", -1), (text.Text, text.MaxVisibleCharacters));
    }

    [Fact]
    public void A_keyed_text_follows_the_language_and_Chinese_centres_on_the_glyphs()
    {
        var text = _f.Add<BetterTextMeshPro>(new(300, 40));
        text.VerticalAlignment = VerticalAlignmentOptions.Middle;
        var top = _f.Add<BetterTextMeshPro>(new(300, 40));
        top.VerticalAlignment = VerticalAlignmentOptions.Top;
        text.SetTextByKey("K");
        top.SetTextByKey("K");
        Assert.Equal("hello", text.Text);

        L10n.SwitchLang(Language.Zh);
        // Middle gives way to Geometry for Chinese while Top stays; the last assertion shows
        // Middle coming back with English.
        Assert.Equal(("你好", VerticalAlignmentOptions.Geometry), (text.Text, text.VerticalAlignment));
        Assert.Equal(VerticalAlignmentOptions.Top, top.VerticalAlignment);

        // a key the current language lacks leaves the text alone
        text.SetTextByKey("J");
        Assert.Equal("你好", text.Text);

        // J was kept as the key although its lookup failed, and an inactive text does not follow a
        // switch. Activating it looks J up in English and gives jay.
        text.GameObject.SetActive(false);
        L10n.SwitchLang(Language.En);
        Assert.Equal("你好", text.Text);
        text.GameObject.SetActive(true);
        Assert.Equal(("jay", VerticalAlignmentOptions.Middle), (text.Text, text.VerticalAlignment));
    }

    [Fact]
    public void A_screen_text_shows_right_to_left_strings_joined_in_display_order_and_keeps_what_was_set()
    {
        var text = _f.Add<BetterTextMeshPro>(new(300, 40));
        text.Text = "<b>\u0645\u0646</b> 12";
        // The letters appear as final and initial forms in reversed order, 12 moves to the left
        // with its digits in order, and the tags still enclose the word.
        Assert.Equal("12 <b>\uFEE6\uFEE3</b>", text.Text);
        Assert.Equal("<b>\u0645\u0646</b> 12", text.OriginalText);
        Assert.True(text.IsRightToLeftText);
        text.Text = "plain";
        Assert.Equal(("plain", "plain"), (text.Text, text.OriginalText));
    }

    [Fact]
    public void Right_to_left_text_mirrors_left_and_right_only()
    {
        var text = _f.Add<BetterTextMeshPro>(new(300, 40));
        text.SetTextByKey("K");
        Assert.Equal(HorizontalAlignmentOptions.Left, text.HorizontalAlignment);
        L10n.SwitchLang(Language.Ar);
        Assert.Equal(HorizontalAlignmentOptions.Right, text.HorizontalAlignment);

        text.HorizontalAlignment = HorizontalAlignmentOptions.Flush;
        // Setting Center here leaves the Flush that was set directly on the other property.
        text.BetterHorizontalAlignment = HorizontalAlignmentOptions.Center;
        Assert.Equal(HorizontalAlignmentOptions.Flush, text.HorizontalAlignment);
    }

    [Fact]
    public void Link_clicks_reach_the_handler_with_id_and_text()
    {
        var text = _f.Add<BetterTextMeshPro>(new(400, 40), pivot: new(0, 1));
        text.FontSize = 20;
        text.Text = "go <link=map>there</link> now";
        _f.Step();
        var layout = text.GetLayout(0f);
        var glyph = layout.Glyphs.First(g => g.Link == 0);
        var topLeft = Engine.UI.RectTransformUtility.WorldToScreenPoint(null, text.Transform.Position);
        // The pivot (0, 1) puts the transform's position at the top left corner. From there this
        // is the middle of the link's first glyph; y grows upwards, so half the text height is
        // taken off.
        var at = topLeft + new System.Numerics.Vector2(glyph.X + glyph.Advance / 2, -layout.Size.Y / 2);
        var clicks = new List<(string, string)>();
        text.OnPointerClick(new Engine.UI.PointerEventData(null) { Position = at }); // no handler: ignored
        text.SetOnClickLinkAction((id, t) => clicks.Add((id, t)));
        text.OnPointerClick(new Engine.UI.PointerEventData(null) { Position = at });
        // This point lies on the word go, outside the link, so it adds no click.
        text.OnPointerClick(new Engine.UI.PointerEventData(null) { Position = topLeft + new System.Numerics.Vector2(2, -5) });
        Assert.Equal([("map", "there")], clicks);
    }

    /// <summary>
    /// Results are in display order, so they read backwards from the input. Seen, lam, alef, meem
    /// become three characters: an initial seen, the lam-alef ligature in its final form, and an
    /// isolated meem, since alef does not join onward. A vowel mark between two letters does not
    /// break their join.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("שלום", "םולש")]
    [InlineData("<b>שלום</b>", "<b>םולש</b>")]
    [InlineData("א<color=#f00>בג</color>ד 12", "12 ד<color=#f00>גב</color>א")]
    // Arabic joins: initial, medial, final; after a right-joining letter the next one starts anew; lam-alef ligature
    [InlineData("\u0628\u064A\u062A", "\uFE96\uFEF4\uFE91")]
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]
    [InlineData("\u0644\u0627 \u0621", "\uFE80 \uFEFB")]
    [InlineData("\u0628\u064E\u0628", "\uFE90\u064E\uFE91")]
    // Farsi letters from their own table, beside Arabic ones
    [InlineData("\u067E\u062F\u0631", "\uFEAD\uFEAA\uFB58")]
    [InlineData("<b>\u0645\u0646</b> 12", "12 <b>\uFEE6\uFEE3</b>")]
    public void Right_to_left_plain_text_is_reordered_with_its_tags_in_reading_order(string input, string shown)
    {
        var text = _f.Add<BetterText>(new(300, 40));
        text.Text = input;
        Assert.Equal(shown, text.Text);
        Assert.Equal(input, text.OriginalText);
    }

    [Fact]
    public void Unbalanced_tags_log_the_failure_and_show_the_unswapped_text()
    {
        var text = _f.Add<BetterText>(new(300, 40));
        using var log = new LogCapture();
        text.Text = "<b>שלום";
        // The opening tag has no partner to trade places with, so it stays at the end where the
        // reversal put it.
        Assert.Equal("םולש<b>", text.Text);
        Assert.Contains(log.Errors, e => e.StartsWith("Fail to swap tags", StringComparison.Ordinal));
    }

    [Fact]
    public void Setting_the_same_string_twice_updates_once()
    {
        var text = _f.Add<BetterText>(new(300, 40));
        text.Text = "שלום";
        var version = text.Version;
        text.Text = "שלום";
        // Text reads back reversed here, so it differs from the string that was set; the repeat
        // must still count as no change.
        Assert.Equal(version, text.Version);
    }

    [Fact]
    public void Swapping_restores_nested_pairs()
    {
        var output = new StringBuilder();
        // The input is what reversal leaves, closing tags first. The inner b pair and the outer i
        // pair each trade places, while c, b, a between them keep their order.
        BetterText.SwapTags("</i>c</b>b<b>a<i>", output);
        Assert.Equal("<i>c<b>b</b>a</i>", output.ToString());
    }
}
