using Engine.Hosting;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.Text;

/// <summary>Without a window, texts are measured with their font files' advance widths.</summary>
public sealed class HeadlessMeasureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_installed_font_gives_each_letter_its_own_width()
    {
        var font = FontEngine.CreateFontAsset("DejaVu Sans", "", 40);
        if (font is null)
        {
            return; // no DejaVu here: nothing to compare with
        }

        var narrow = Width(font, "iiiiiiii");
        var wide = Width(font, "WWWWWWWW");

        // a fixed share of the font size per letter would make both the same
        Assert.True(wide > narrow * 3, $"W×8 {wide}, i×8 {narrow}");
        // the font's own numbers: DejaVu Sans "W" is 2025/2048 em wide, its line 2384 units high
        Assert.Equal(8 * 40 * 2025f / 2384f, wide, 1);
    }

    [Fact]
    public void A_text_without_a_font_still_gets_the_estimate()
    {
        Assert.Equal(8 * 20f, Width(null, "abcdefgh"), 3);
        Assert.Equal(2 * 40f, Width(null, "漢字"), 3);
    }

    private static float Width(FontAsset? font, string s)
    {
        var text = new GameObject("t").AddComponent<Engine.UI.Text>();
        text.Font = font;
        text.FontSize = 40;
        text.Text = s;
        return TextMeasure.Measure(text, 0f).X;
    }
}
