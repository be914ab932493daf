namespace ZamoL10n;

/// <summary>One entry of a string table as read from a string file.</summary>
public sealed class TranslateXmlValue
{
    private string _value = string.Empty;

    /// <summary>The text as stored in the file; escapes are resolved at lookup.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = value ?? string.Empty;
            Unescaped = null;
        }
    }

    /// <summary>The entry came from a "no_translate" folder: the same text in every language.</summary>
    public bool NoTranslateString { get; set; }

    /// <summary>A comment entry: lookups treat it as absent.</summary>
    public bool IsComment { get; set; }

    // texts are looked up every frame by HUDs: the resolved form is kept once made
    internal string? Unescaped { get; set; }
}
