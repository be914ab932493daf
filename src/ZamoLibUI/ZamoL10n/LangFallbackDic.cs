namespace ZamoL10n;

/// <summary>The next language of the fallback chain.</summary>
public static class LangFallbackDic
{
    /// <summary>Traditional Chinese for Simplified Chinese, English for everything else.</summary>
    public static Language GetFallbackLanguageShortName(Language language) =>
        language == Language.Zh ? Language.ZhTr : Language.En;
}
