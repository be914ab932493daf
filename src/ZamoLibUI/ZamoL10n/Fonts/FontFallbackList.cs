/*
 * Decides whether a font name reported by the device suits a language and, if so, makes a font
 * asset for it. TryGetFallbackFont gets the families for the language and platform from
 * GetFamilies, joins each with the entries of ConnectSymbols and FontStyles, and hands a match to
 * CreateFontAsset. The tables are plain data, one per platform, and the order in each list is the
 * order of preference. CreateFontAsset and PlatformOverride are static, so a test that sets them
 * affects later calls until it puts them back.
 */
using Engine;
using Engine.Text;

namespace ZamoL10n;

/// <summary>Candidate font families per language and platform, and the matching of a device font name against them.</summary>
public static class FontFallbackList
{
    public const int SamplingPointSize = 90;

    /// <summary>
    /// Order matters: this is the outermost loop, so Regular is tried with all connectors and
    /// families before Medium. The empty entry comes last, because a bare family name is also
    /// contained in its styled names and would match them first.
    /// </summary>
    public static readonly IReadOnlyList<string> FontStyles = ["Regular", "Medium", "Bold", ""];

    /// <summary>
    /// Covers spellings such as "Roboto Bold", "Roboto-Bold" and "RobotoBold".
    /// </summary>
    public static readonly IReadOnlyList<string> ConnectSymbols = [" ", "-", ""];

    /// <summary>
    /// These shared arrays must stay above the tables: static fields are initialised in textual
    /// order, and a table built earlier would hold null. Several languages refer to the same array,
    /// so changing an element changes it for all of them.
    /// </summary>
    private static readonly string[] AndroidLatin = ["Roboto"];
    private static readonly string[] AppleLatin = ["Helvetica Neue", "Arial"];
    private static readonly string[] WindowsLatin = ["Arial"];
    private static readonly string[] LinuxLatin = ["Noto Sans", "DejaVu Sans", "Liberation Sans"];
    private static readonly string[] LinuxCjkSc = ["Noto Sans CJK SC", "WenQuanYi Micro Hei", "WenQuanYi Zen Hei", "Noto Sans SC"];

    /// <summary>
    /// Names are matched by containment, so "Noto Sans CJK" after "Noto Sans CJK JP" widens the
    /// search to names with another ending, such as "Noto Sans CJK KR".
    /// </summary>
    internal static readonly Dictionary<Language, string[]> Android = new()
    {
        [Language.Ar] = ["Noto Naskh Arabic"],
        [Language.En] = AndroidLatin,
        [Language.De] = AndroidLatin,
        [Language.Es] = AndroidLatin,
        [Language.Fr] = AndroidLatin,
        [Language.Id] = AndroidLatin,
        [Language.It] = AndroidLatin,
        [Language.Ja] = ["Noto Sans CJK JP", "Noto Sans CJK"],
        [Language.Ko] = ["Noto Sans CJK KR", "Noto Sans CJK"],
        [Language.Pt] = AndroidLatin,
        [Language.Ru] = AndroidLatin,
        [Language.Th] = ["Noto Sans Thai"],
        [Language.Zh] = ["Noto Sans CJK SC"],
        [Language.ZhTr] = ["Noto Sans CJK TC"],
    };

    /// <summary>
    /// Russian has a list of its own here, so a change to AppleLatin does not reach it.
    /// </summary>
    internal static readonly Dictionary<Language, string[]> IOS = new()
    {
        [Language.Ar] = ["Geeza Pro", "Al Nile"],
        [Language.En] = AppleLatin,
        [Language.De] = AppleLatin,
        [Language.Es] = AppleLatin,
        [Language.Fr] = AppleLatin,
        [Language.Id] = AppleLatin,
        [Language.It] = AppleLatin,
        [Language.Ja] = ["Hiragino Sans", "Hiragino Mincho"],
        [Language.Ko] = ["AppleMyungjo", "Apple SD Gothic Neo"],
        [Language.Pt] = AppleLatin,
        [Language.Ru] = ["Times New Roman", "Arial"],
        [Language.Th] = ["Thonburi"],
        [Language.Zh] = ["PingFang SC"],
        [Language.ZhTr] = ["PingFang TC"],
    };

    /// <summary>
    /// Portuguese and Russian list only Helvetica Neue, so Arial, which the AppleLatin languages
    /// accept, does not match for them.
    /// </summary>
    internal static readonly Dictionary<Language, string[]> MacOS = new()
    {
        [Language.Ar] = ["Myriad Arabic", "Arabic"],
        [Language.En] = AppleLatin,
        [Language.De] = AppleLatin,
        [Language.Es] = AppleLatin,
        [Language.Fr] = AppleLatin,
        [Language.Id] = AppleLatin,
        [Language.It] = AppleLatin,
        [Language.Ja] = ["Hiragino Kaku Gothic Pro", "Hiragino Mincho Pro"],
        [Language.Ko] = ["Apple SD Gothic Neo"],
        [Language.Pt] = ["Helvetica Neue"],
        [Language.Ru] = ["Helvetica Neue"],
        [Language.Th] = ["Ayuthaya", "Sukhumvit", "Krungthep", "Silom"],
        [Language.Zh] = ["PingFang SC"],
        [Language.ZhTr] = ["PingFang TC", "PingFang HK"],
    };

    /// <summary>
    /// Some lists also hold families found in the Apple tables; they count only if the device
    /// reports such a name.
    /// </summary>
    internal static readonly Dictionary<Language, string[]> Windows = new()
    {
        [Language.Ar] = ["Myriad Arabic", "Arial"],
        [Language.En] = WindowsLatin,
        [Language.De] = WindowsLatin,
        [Language.Es] = WindowsLatin,
        [Language.Fr] = WindowsLatin,
        [Language.Id] = WindowsLatin,
        [Language.It] = WindowsLatin,
        [Language.Ja] = ["Yu Gothic", "Hiragino Mincho Pro"],
        [Language.Ko] = ["Apple SD Gothic Neo", "Malgun Gothic"],
        [Language.Pt] = WindowsLatin,
        [Language.Ru] = ["Arial", "Helvetica Neue"],
        [Language.Th] = ["Tahoma", "Ayuthaya"],
        [Language.Zh] = ["SimSun", "PingFang SC"],
        [Language.ZhTr] = ["Microsoft JhengHei", "PingFang TC"],
    };

    // Linux desktops: the families Debian and most distributions ship (Noto, DejaVu, WenQuanYi, TLWG)
    internal static readonly Dictionary<Language, string[]> Linux = new()
    {
        [Language.Ar] = ["Noto Naskh Arabic", "Noto Sans Arabic", "DejaVu Sans"],
        [Language.En] = LinuxLatin,
        [Language.De] = LinuxLatin,
        [Language.Es] = LinuxLatin,
        [Language.Fr] = LinuxLatin,
        [Language.Id] = LinuxLatin,
        [Language.It] = LinuxLatin,
        [Language.Ja] = ["Noto Sans CJK JP", "Noto Sans CJK", "WenQuanYi Micro Hei", "WenQuanYi Zen Hei"],
        [Language.Ko] = ["Noto Sans CJK KR", "Noto Sans CJK", "Noto Sans KR", "WenQuanYi Micro Hei", "WenQuanYi Zen Hei"],
        [Language.Pt] = LinuxLatin,
        [Language.Ru] = LinuxLatin,
        [Language.Th] = ["Noto Sans Thai", "Noto Serif Thai", "Loma", "Garuda", "Norasi"],
        [Language.Zh] = LinuxCjkSc,
        [Language.ZhTr] = ["Noto Sans CJK TC", "WenQuanYi Micro Hei", "WenQuanYi Zen Hei", "Noto Sans TC"],
    };

    /// <summary>Makes dynamic font assets from device fonts; replaceable in tests.</summary>
    internal static Func<string, string, int, FontAsset?> CreateFontAsset { get; set; } = FontEngine.CreateFontAsset;

    /// <summary>The platform whose table is used; the running one unless a test poses as another.</summary>
    internal static RuntimePlatform? PlatformOverride { get; set; }

    /// <summary>The candidate families of a language on a platform, best first; empty for an unknown language.</summary>
    public static IReadOnlyList<string> GetFamilies(Language language, RuntimePlatform platform)
    {
        // Platforms without a case of their own get the Windows table, so there is always a table
        // to search.
        var table = platform switch
        {
            RuntimePlatform.OSXEditor => MacOS,
            RuntimePlatform.IPhonePlayer => IOS,
            RuntimePlatform.Android => Android,
            RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor => Linux,
            _ => Windows,
        };
        // The list returned is the table's own array, not a copy. The empty list for an unknown
        // language makes TryGetFallbackFont return false without trying a candidate.
        return table.TryGetValue(language, out var families) ? families : [];
    }

    /// <summary>
    /// Matches a device font name against the language's families: every style, connector and family in that
    /// nesting order; the first candidate the name contains that yields a font asset wins.
    /// </summary>
    public static bool TryGetFallbackFont(Language language, string deviceFontName, out FontAsset? fontAsset)
    {
        fontAsset = null;
        if (string.IsNullOrEmpty(deviceFontName))
        {
            return false;
        }

        // The platform is read at each call, so a change of PlatformOverride takes effect with the
        // next one.
        var families = GetFamilies(language, PlatformOverride ?? Application.Platform);
        foreach (var style in FontStyles)
        {
            foreach (var connector in ConnectSymbols)
            {
                foreach (var family in families)
                {
                    // For English on Android and the name "Roboto-Bold", three Regular and three
                    // Medium candidates miss, "Roboto Bold" misses, and the eighth, "Roboto-Bold",
                    // is found.
                    var candidate = family + connector + style;
                    // Letter case counts, and the candidate may sit anywhere in the name, so
                    // "Roboto" is also found in "RobotoMono".
                    if (!deviceFontName.Contains(candidate, StringComparison.Ordinal))
                    {
                        continue;
                    }

                    // The asset is made from the candidate, not from the device's full name. If
                    // null comes back the search goes on, so a later candidate may still succeed.
                    var created = CreateFontAsset(candidate, style, SamplingPointSize);
                    if (created is not null)
                    {
                        fontAsset = created;
                        return true;
                    }
                }
            }
        }

        // fontAsset is still null here, so it is non-null exactly when the result is true.
        return false;
    }
}
