namespace ZamoL10n;

/// <summary>One entry of a string table as read from a string file.</summary>
public sealed class TranslateXmlValue
{
    /// <summary>The text as stored in the file; escapes are resolved at lookup.</summary>
    public string Value { get; set; } = string.Empty;

    /// <summary>The entry came from a "no_translate" folder: the same text in every language.</summary>
    public bool NoTranslateString { get; set; }

    /// <summary>A comment entry: lookups treat it as absent.</summary>
    public bool IsComment { get; set; }
}
