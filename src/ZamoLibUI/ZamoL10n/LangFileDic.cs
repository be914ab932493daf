using Engine;
using ZamoLog;

namespace ZamoL10n;

/// <summary>
/// Builds a language's string table from the packaged string files. Folders are read in a fixed order and the
/// first value of a key wins: the game's folder, then the library's, then the two no-translate folders.
/// </summary>
public static class LangFileDic
{
    /// <summary>The format the string files are read in.</summary>
    public static TranslateFileType FileType { get; private set; } = TranslateFileType.Xml;

    public static void Initialize(TranslateFileType fileType) => FileType = fileType;

    /// <summary>A new table for the language; empty when the language has no files of its own.</summary>
    public static Dictionary<string, TranslateXmlValue> GetTranslateDic(Language language)
    {
        var table = new Dictionary<string, TranslateXmlValue>(StringComparer.Ordinal);
        var folder = LangFolderNameDic.GetFolderName(language);
        if (string.IsNullOrEmpty(folder))
        {
            return table;
        }

        FillDicByFolderPath(table, folder, false);
        // without its own files a language gets nothing from the shared folders either
        if (table.Count == 0)
        {
            return table;
        }

        var common = LangFolderNameDic.GetCommonFolderName(language);
        if (string.IsNullOrEmpty(common))
        {
            return table;
        }

        FillDicByFolderPath(table, common, false);
        FillDicByFolderPath(table, LangFolderNameDic.GetCommonNoTranslateFileFolderName(), true);
        FillDicByFolderPath(table, LangFolderNameDic.GetNoTranslateFileFolderName(), true);
        return table;
    }

    /// <summary>
    /// Merges every string file of the folder into the table, keeping values already there. A file that cannot be
    /// read is skipped with an error line: one bad file must not keep the game from starting.
    /// </summary>
    public static void FillDicByFolderPath(Dictionary<string, TranslateXmlValue> table, string folderPath, bool noTranslate)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (string.IsNullOrEmpty(folderPath))
        {
            return;
        }

        foreach (var asset in Resources.LoadAll<TextAsset>(folderPath))
        {
            if (asset is null)
            {
                continue;
            }

            Dictionary<string, TranslateXmlValue> parsed;
            try
            {
                parsed = FileType == TranslateFileType.Txt
                    ? StringFileParser.ParseFileContent(asset.Text, asset.Name, noTranslate)
                    : XmlFileParser.ParseFileContent(asset.Text, noTranslate);
            }
            catch (Exception e)
            {
                Log.E("Skipped string file " + folderPath + "/" + asset.Name + ": " + e.Message);
                continue;
            }

            AppendTranslateTxtToDic(table, parsed, false);
        }
    }

    /// <summary>Adds the entries the table lacks; existing keys are replaced only when <paramref name="overwrite"/> is set.</summary>
    public static void AppendTranslateTxtToDic(Dictionary<string, TranslateXmlValue> table,
        Dictionary<string, TranslateXmlValue> entries, bool overwrite)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var (key, value) in entries)
        {
            if (overwrite)
            {
                table[key] = value;
            }
            else
            {
                table.TryAdd(key, value);
            }
        }
    }
}
