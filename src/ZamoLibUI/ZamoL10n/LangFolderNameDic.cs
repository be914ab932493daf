namespace ZamoL10n;

/// <summary>The resource folders that hold the string files.</summary>
public static class LangFolderNameDic
{
    public const string RootPath = "Strings/";
    public const string CommonFolderRootName = "Common/";
    public const string NoTranslateFileFolderName = "no_translate";

    /// <summary>The game's own folder of a language, e.g. "Strings/en".</summary>
    public static string GetFolderName(Language language) => Join(RootPath, language.ISOCode());

    /// <summary>The library's folder of a language, e.g. "Common/Strings/en"; empty when the language has no folder.</summary>
    public static string GetCommonFolderName(Language language)
    {
        var folder = GetFolderName(language);
        return string.IsNullOrEmpty(folder) ? string.Empty : Join(CommonFolderRootName, folder);
    }

    /// <summary>"Common/Strings/no_translate".</summary>
    public static string GetCommonNoTranslateFileFolderName() =>
        Join(CommonFolderRootName, GetNoTranslateFileFolderName());

    /// <summary>"Strings/no_translate".</summary>
    public static string GetNoTranslateFileFolderName() => Join(RootPath, NoTranslateFileFolderName);

    // resource paths always use '/', whatever the host's separator
    private static string Join(string head, string tail)
    {
        if (string.IsNullOrEmpty(tail))
        {
            return head;
        }

        return head.EndsWith('/') ? head + tail : head + "/" + tail;
    }
}
