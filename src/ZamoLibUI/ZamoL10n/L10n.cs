using Engine;
using ZamoLog;

namespace ZamoL10n;

/// <summary>
/// The localisation service: the languages this build can show, the current one and its fallback, lookups by key,
/// and switching. Used from the main thread.
/// </summary>
public static partial class L10n
{
    private static readonly OrderedDictionary<Language, LanguageData> LanguageDic = new();
    private static LanguageData? s_fallbackLanguageData;
    private static bool s_initialized;

    public static Language DefaultLanguage => Language.En;

    /// <summary>The current language's strings; null before the first switch.</summary>
    public static LanguageData? CurrentLanguageData { get; private set; }

    public static Language CurrentLanguage => CurrentLanguageData?.Language ?? Language.SystemLanguage;

    /// <summary>A new list of the registered languages, the system language first.</summary>
    public static List<Language> AllLanguages => [.. LanguageDic.Keys];

    /// <summary>The registry itself.</summary>
    public static OrderedDictionary<Language, LanguageData> GetLanguageDic() => LanguageDic;

    /// <summary>
    /// Registers the languages that have a name and string files (null: English alone), switches to the saved
    /// language or the system's, and prepares fallback fonts. A second call does nothing outside the editor.
    /// </summary>
    public static void Initialize(IReadOnlyList<Language>? supportedLanguages)
    {
        if (s_initialized && !IsDesktopEditor())
        {
            return;
        }

        supportedLanguages ??= [Language.En];
        LangFileDic.Initialize(TranslateFileType.Xml);
        InitAllSystemLang(supportedLanguages);
        SwitchLang(GetFirstLanguage());
        RefreshFontDefaultFallback();
        s_initialized = true;
    }

    /// <summary>The current language, with the system language resolved to the one it shows.</summary>
    public static Language GetAccurateLanguage()
    {
        var current = CurrentLanguage;
        return current == Language.SystemLanguage && CurrentLanguageData is { } data
            ? data.GetSystemLanguageDataLang()
            : current;
    }

    /// <summary>The first registered language along the fallback chain (Zh → ZhTr → En, others → En), or En.</summary>
    public static Language GetFallbackLanguage(Language language)
    {
        var from = language;
        while (true)
        {
            var next = LangFallbackDic.GetFallbackLanguageShortName(from);
            if (LanguageDic.ContainsKey(next))
            {
                return next;
            }

            if (next == from)
            {
                return Language.En;
            }

            from = next;
        }
    }

    public static bool IsLanguageExist(Language language)
    {
        if (LanguageDic.Count == 0)
        {
            Log.W("==> IsLanguageExist()  L10n is not initialized yet");
            return false;
        }

        return LanguageDic.ContainsKey(language);
    }

    /// <summary>The number of translated entries of every registered language (loads every table).</summary>
    public static Dictionary<Language, int> GetAllLanguagesLineCount()
    {
        var counts = new Dictionary<Language, int>();
        foreach (var (language, data) in LanguageDic)
        {
            counts[language] = data.GetLangValueCount();
        }

        return counts;
    }

    private static void InitAllSystemLang(IReadOnlyList<Language> supportedLanguages)
    {
        LanguageDic.Clear();
        var languages = new List<Language>(supportedLanguages.Count + 1) { Language.SystemLanguage };
        languages.AddRange(supportedLanguages);
        foreach (var language in languages)
        {
            // a repeated language keeps its first registration
            if (LanguageDic.ContainsKey(language))
            {
                continue;
            }

            if (language != Language.SystemLanguage)
            {
                if (string.IsNullOrEmpty(language.DisplayName()))
                {
                    Log.E("==> InitAllSystemLang()  Can not find display name, language: " + language.ISOCode());
                    continue;
                }

                if (LangFileDic.GetTranslateDic(language).Count == 0)
                {
                    Log.E("==> InitAllSystemLang()  Can not find language file, language: " + language.ISOCode());
                    continue;
                }
            }

            LanguageDic.Add(language, new LanguageData(language));
        }
    }

    private static Language GetFirstLanguage()
    {
        var saved = L10nPreferences.CurrentLang;
        if (saved != Language.SystemLanguage)
        {
            Log.D("Use saved language: " + saved.ISOCode());
            return saved;
        }

        Log.D("==> GetFirstLanguage()  Use system language: " + Language.SystemLanguage.ISOCode());
        return Language.SystemLanguage;
    }

    private static bool IsDesktopEditor() =>
        Application.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    /// <summary>Back to the uninitialised service; also forgets which missing keys were reported.</summary>
    internal static void Reset()
    {
        LanguageDic.Clear();
        CurrentLanguageData = null;
        s_fallbackLanguageData = null;
        s_initialized = false;
        lock (ReportedMissingKeys)
        {
            ReportedMissingKeys.Clear();
        }
    }
}
