namespace ZamoL10n;

/// <summary>The format of the packaged string files.</summary>
public enum TranslateFileType
{
    Xml = 0,
    Txt = 1,
}
