/*
 * Maps each language to its code and names through arrays indexed by the enum's number, and maps
 * the device's language onto the same enum. The codes serve both as string folder names and as the
 * saved language choice, so changing one orphans files and saved settings. A new language needs an
 * entry in all three arrays, at its enum position, and higher bounds in the range checks.
 */
using Engine;

namespace ZamoL10n;

/// <summary>Codes and native names of the languages.</summary>
public static class LanguageExtension
{
    /// <summary>
    /// Zh is 13, so index 13 must hold "zh"; FromISOCode turns the index back into the enum value.
    /// </summary>
    private static readonly string[] Codes =
        ["systemLanguage", "ar", "en", "de", "es", "fr", "id", "it", "ja", "ko", "pt", "ru", "th", "zh", "zh-tr"];

    private static readonly string[] DisplayNames =
    [
        string.Empty, "اللغة العربية", "English", "Deutsch", "Español", "Français", "Bahasa Indonesia", "Italiano",
        "日本語", "한국어", "Português", "Русский", "ไทย", "简体中文", "繁體中文",
    ];

    // the Russian entry starts with a Latin C, as shipped
    private static readonly string[] SystemDisplayNames =
    [
        string.Empty, "لغة النظام", "System language", "Systemsprache", "Lenguaje del sistema", "Langue du système",
        "Bahasa sistem", "Linguaggio del sistema", "システム言語", "시스템 언어", "Linguagem do sistema",
        "Cистемный язык", "ภาษาของระบบ", "系统语言", "系統語言",
    ];

    public static string ISOCode(this Language language) =>
        (int)language is >= 0 and < 15 ? Codes[(int)language] : "Unknown";

    public static Language FromISOCode(string? code)
    {
        // Index 0 can be skipped because "systemLanguage" ends at the same result as null or an
        // unknown code. Matching is case-sensitive: "ZH" gives SystemLanguage.
        for (var i = 1; i < Codes.Length; i++)
        {
            if (string.Equals(Codes[i], code, StringComparison.Ordinal))
            {
                return (Language)i;
            }
        }

        return Language.SystemLanguage;
    }

    /// <summary>The language's own name in its own script; for the system language, "system language" in the device's language.</summary>
    public static string DisplayName(this Language language)
    {
        // On a German device this gives "Systemsprache". ToLanguage never returns SystemLanguage,
        // so the name is not empty here.
        if (language == Language.SystemLanguage)
        {
            return ToLanguage(Application.SystemLanguage).SystemDisplayName();
        }

        // InitAllSystemLang refuses to register a language whose name is empty.
        return (int)language is > 0 and < 15 ? DisplayNames[(int)language] : string.Empty;
    }

    public static string SystemDisplayName(this Language language) =>
        (int)language is > 0 and < 15 ? SystemDisplayNames[(int)language] : string.Empty;

    public static Language ToLanguage(this SystemLanguage systemLanguage)
    {
        ZamoLog.Log.D("==> LangDisplayNameDic.ToLanguage() systemLanguage: " + systemLanguage);
        // Unlisted device languages become English, and Chinese without a stated script becomes
        // Simplified.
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
