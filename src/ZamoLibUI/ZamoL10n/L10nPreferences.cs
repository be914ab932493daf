using ZamoPreferences;

namespace ZamoL10n;

/// <summary>The chosen language, kept across launches in the store "ZamoL10n".</summary>
public static class L10nPreferences
{
    public const string StoreName = "ZamoL10n";

    private const string CurrentLangKey = "current_lang";

    private static Preferences? s_store;

    /// <summary>The saved language; nothing saved, or an unknown code, reads as the system language.</summary>
    public static Language CurrentLang
    {
        get => LanguageExtension.FromISOCode(Store.GetString(CurrentLangKey, Language.SystemLanguage.ISOCode()));
        set => Store.SetString(CurrentLangKey, value.ISOCode());
    }

    /// <summary>Created when first touched; tests put a store of their own here.</summary>
    internal static Preferences Store
    {
        get => s_store ??= new Preferences(StoreName);
        set => s_store = value;
    }
}
