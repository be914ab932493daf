using Engine;
using ZamoLog;

namespace ZamoL10n;

/// <summary>Codes and names of the languages, and the device language's mapping onto them.</summary>
public static class LanguageExtension
{
    private static readonly string[] Codes =
    [
        "systemLanguage", "ar", "en", "de", "es", "fr", "id", "it", "ja", "ko", "pt", "ru", "th", "zh", "zh-tr",
    ];

    // every language's own name, in its own script
    private static readonly Dictionary<Language, string> DisplayNames = new()
    {
        [Language.Ar] = "اللغة العربية",
        [Language.En] = "English",
        [Language.De] = "Deutsch",
        [Language.Es] = "Español",
        [Language.Fr] = "Français",
        [Language.Id] = "Bahasa Indonesia",
        [Language.It] = "Italiano",
        [Language.Ja] = "日本語",
        [Language.Ko] = "한국어",
        [Language.Pt] = "Português",
        [Language.Ru] = "Русский",
        [Language.Th] = "ไทย",
        [Language.Zh] = "简体中文",
        [Language.ZhTr] = "繁體中文",
    };

    // "system language" in each language; the Russian text really starts with a Latin C
    private static readonly Dictionary<Language, string> SystemDisplayNames = new()
    {
        [Language.Ar] = "لغة النظام",
        [Language.En] = "System language",
        [Language.De] = "Systemsprache",
        [Language.Es] = "Lenguaje del sistema",
        [Language.Fr] = "Langue du système",
        [Language.Id] = "Bahasa sistem",
        [Language.It] = "Linguaggio del sistema",
        [Language.Ja] = "システム言語",
        [Language.Ko] = "시스템 언어",
        [Language.Pt] = "Linguagem do sistema",
        [Language.Ru] = "Cистемный язык",
        [Language.Th] = "ภาษาของระบบ",
        [Language.Zh] = "系统语言",
        [Language.ZhTr] = "系統語言",
    };

    /// <summary>The language's code ("en", "zh-tr", "systemLanguage"); "Unknown" outside the enumeration.</summary>
    public static string ISOCode(this Language language)
    {
        var i = (int)language;
        return i >= 0 && i < Codes.Length ? Codes[i] : "Unknown";
    }

    /// <summary>The language with exactly this code (case-sensitive); anything else is <see cref="Language.SystemLanguage"/>.</summary>
    public static Language FromISOCode(string? code)
    {
        if (code is null)
        {
            return Language.SystemLanguage;
        }

        for (var i = 0; i < Codes.Length; i++)
        {
            if (string.Equals(Codes[i], code, StringComparison.Ordinal))
            {
                return (Language)i;
            }
        }

        return Language.SystemLanguage;
    }

    /// <summary>
    /// The language's own name; for <see cref="Language.SystemLanguage"/>, "system language" in the device's language.
    /// Empty for a value without a name.
    /// </summary>
    public static string DisplayName(this Language language)
    {
        if (language == Language.SystemLanguage)
        {
            return ToLanguage(Application.SystemLanguage).SystemDisplayName();
        }

        return DisplayNames.GetValueOrDefault(language, string.Empty);
    }

    /// <summary>"System language" written in the given language; empty when there is no such text.</summary>
    public static string SystemDisplayName(this Language language) =>
        SystemDisplayNames.GetValueOrDefault(language, string.Empty);

    /// <summary>The game language of a device language; languages the game lacks read as English.</summary>
    public static Language ToLanguage(this SystemLanguage systemLanguage)
    {
        Log.D("==> LangDisplayNameDic.ToLanguage() systemLanguage: " + systemLanguage);
        return systemLanguage switch
        {
            SystemLanguage.Arabic => Language.Ar,
            SystemLanguage.English => Language.En,
            SystemLanguage.German => Language.De,
            SystemLanguage.Spanish => Language.Es,
            SystemLanguage.French => Language.Fr,
            SystemLanguage.Indonesian => Language.Id,
            SystemLanguage.Italian => Language.It,
            SystemLanguage.Japanese => Language.Ja,
            SystemLanguage.Korean => Language.Ko,
            SystemLanguage.Portuguese => Language.Pt,
            SystemLanguage.Russian => Language.Ru,
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => Language.Zh,
            SystemLanguage.ChineseTraditional => Language.ZhTr,
            SystemLanguage.Thai => Language.Th,
            _ => Language.En,
        };
    }
}
