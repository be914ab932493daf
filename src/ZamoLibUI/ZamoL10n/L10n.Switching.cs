using Engine;
using ZamoEventBus;
using ZamoLog;
using ZamoUtils;

namespace ZamoL10n;

public static partial class L10n
{
    // the script languages whose fonts are prepared at start-up, besides the current language
    private static readonly Language[] FontFallbackLanguages =
    [
        Language.Ar, Language.En, Language.Fr, Language.Ja, Language.Ko, Language.Ru, Language.ZhTr, Language.Zh,
        Language.Th,
    ];

    /// <summary>Takes the languages to prepare fonts for in place of the font-fallback manager; for tests.</summary>
    internal static Action<IReadOnlyList<Language>>? OsFontFallback { get; set; }

    /// <summary>
    /// Makes the language current, or its fallback when it is not registered. Every switch but the first saves the
    /// choice and posts <see cref="SwitchLanguageEvent"/>.
    /// </summary>
    public static void SwitchLang(Language language)
    {
        if (!LanguageDic.TryGetValue(language, out var data) &&
            !LanguageDic.TryGetValue(GetFallbackLanguage(language), out data))
        {
            Log.E(string.Format(Extend.CultureInfo, "don't support language {0}", language));
            return;
        }

        var old = CurrentLanguageData;
        if (ReferenceEquals(old, data))
        {
            return;
        }

        CurrentLanguageData = data;
        if (old is null)
        {
            // the start-up switch: the saved choice stands and nobody is listening yet
            SetFallbackLanguageByCurrentLang();
            return;
        }

        // the table of the language left behind is read again if it comes back
        old.Dispose();
        Log.D("==> SwitchLang, " + old.Language.ISOCode() + " -> " + data.Language.ISOCode());
        SetFallbackLanguageByCurrentLang();
        L10nPreferences.CurrentLang = data.Language;
        EventBus.Instance.Post(new SwitchLanguageEvent { FromLanguage = old.Language, ToLanguage = data.Language });
    }

    /// <summary>
    /// Prepares device fonts for the current language and the script languages, so texts in scripts the game's own
    /// fonts lack still draw. Only while the application runs.
    /// </summary>
    public static void RefreshFontDefaultFallback()
    {
        if (!Application.IsPlaying)
        {
            return;
        }

        var current = GetAccurateLanguage();
        var languages = new List<Language>(FontFallbackLanguages);
        if (!languages.Contains(current))
        {
            languages.Insert(0, current);
        }

        if (OsFontFallback is { } prepare)
        {
            prepare(languages);
            return;
        }

        FontFallbackManager.Instance?.SetFontOSFallback(languages);
    }

    private static void SetFallbackLanguageByCurrentLang()
    {
        var fallback = GetFallbackLanguage(CurrentLanguage);
        if (s_fallbackLanguageData?.Language != fallback)
        {
            // an object of its own: switching away never empties the fallback's table
            s_fallbackLanguageData = new LanguageData(fallback);
        }
    }
}
