/*
 * Checks how a fallback font is picked out of a name string, and which families each platform's
 * table offers per language. The constructor swaps the static font factory for one that logs each
 * request and returns null, so a search runs through its whole candidate list and the log shows
 * the order. Tests set the platform override before searching, because the table depends on it.
 * Both statics outlive a test, so Dispose puts them back.
 */
using Engine;
using Engine.Text;
using ZamoL10n;

namespace ZamoLibUI.Tests.Fonts;

public sealed class FontFallbackListTests : IDisposable
{
    /// <summary>
    /// Requests in call order; xUnit builds a new instance per test, so each test starts with an
    /// empty list.
    /// </summary>
    private readonly List<(string Family, string Style, int Size)> _asked = [];

    public FontFallbackListTests() =>
        FontFallbackList.CreateFontAsset = (family, style, size) =>
        {
            _asked.Add((family, style, size));
            return null;
        };

    public void Dispose()
    {
        FontFallbackList.CreateFontAsset = FontEngine.CreateFontAsset;
        FontFallbackList.PlatformOverride = null;
    }

    [Fact]
    public void Candidates_run_style_then_connector_then_family()
    {
        // Yu Gothic comes first in the name, yet Hiragino's Regular is asked for before Yu
        // Gothic's Bold: style order outranks position. The connector pass keeps the trailing
        // space and sends an empty style.
        FontFallbackList.PlatformOverride = RuntimePlatform.WindowsPlayer;

        var found = FontFallbackList.TryGetFallbackFont(Language.Ja, "Yu Gothic Bold + Hiragino Mincho Pro Regular", out var font);

        Assert.False(found);
        Assert.Null(font);
        Assert.Equal(
            [
                ("Hiragino Mincho Pro Regular", "Regular"),
                ("Yu Gothic Bold", "Bold"),
                ("Yu Gothic ", ""),
                ("Hiragino Mincho Pro ", ""),
                ("Yu Gothic", ""),
                ("Hiragino Mincho Pro", ""),
            ],
            _asked.Select(a => (a.Family, a.Style)));
        Assert.All(_asked, a => Assert.Equal(90, a.Size));
    }

    [Fact]
    public void A_name_with_the_family_but_no_styled_form_matches_only_in_the_last_pass()
    {
        FontFallbackList.PlatformOverride = RuntimePlatform.Android;

        // "RobotoThin" has no space after the family, so neither a styled form nor "Roboto "
        // occurs in it, leaving one request.
        FontFallbackList.TryGetFallbackFont(Language.En, "RobotoThin", out _);

        Assert.Equal(["Roboto"], _asked.Select(a => a.Family));
    }

    [Fact]
    public void The_first_candidate_that_yields_a_font_wins()
    {
        FontFallbackList.PlatformOverride = RuntimePlatform.Android;
        var made = new FontAsset("/nowhere/roboto.ttf", 0, "Roboto", "Medium", 90);
        // Replaces the constructor's factory, so it must log requests itself. Regular yields null,
        // Medium yields the font, and Bold is then not asked for.
        FontFallbackList.CreateFontAsset = (family, style, size) =>
        {
            _asked.Add((family, style, size));
            return style == "Medium" ? made : null;
        };

        var found = FontFallbackList.TryGetFallbackFont(Language.En, "Roboto Regular Roboto Medium Roboto Bold", out var font);

        Assert.True(found);
        Assert.Same(made, font);
        Assert.Equal(["Roboto Regular", "Roboto Medium"], _asked.Select(a => a.Family));
    }

    public static TheoryData<RuntimePlatform, string> TableCases => new()
    {
        { RuntimePlatform.Android, "Noto Sans CJK SC" },
        { RuntimePlatform.IPhonePlayer, "PingFang SC" },
        { RuntimePlatform.OSXEditor, "PingFang SC" },
        // desktop players other than Linux take the Windows table
        { RuntimePlatform.OSXPlayer, "SimSun" },
        { RuntimePlatform.WindowsPlayer, "SimSun" },
        { RuntimePlatform.LinuxPlayer, "Noto Sans CJK SC" },
    };

    [Theory]
    [MemberData(nameof(TableCases))]
    public void Each_platform_reads_its_own_table(RuntimePlatform platform, string firstZhFamily)
    {
        // Index 0 pins the order too: moving another family to the front of a table fails here.
        Assert.Equal(firstZhFamily, FontFallbackList.GetFamilies(Language.Zh, platform)[0]);
        Assert.Empty(FontFallbackList.GetFamilies(Language.SystemLanguage, platform));
    }

    [Fact]
    public void The_Linux_table_names_the_families_Debian_ships()
    {
        var linux = FontFallbackList.GetFamilies(Language.Zh, RuntimePlatform.LinuxPlayer);
        Assert.Contains("WenQuanYi Micro Hei", linux);
        Assert.Contains("DejaVu Sans", FontFallbackList.GetFamilies(Language.Ru, RuntimePlatform.LinuxPlayer));
        // SystemLanguage is left out because its list is empty; a language added to the enum
        // without Linux families fails this loop.
        foreach (var language in Enum.GetValues<Language>().Where(l => l != Language.SystemLanguage))
        {
            Assert.NotEmpty(FontFallbackList.GetFamilies(language, RuntimePlatform.LinuxPlayer));
        }
    }
}
