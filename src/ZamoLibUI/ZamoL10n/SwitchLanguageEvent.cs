namespace ZamoL10n;

/// <summary>Posted on the event bus after every change of language except the first one made at start-up.</summary>
public sealed class SwitchLanguageEvent
{
    public Language FromLanguage { get; set; }

    public Language ToLanguage { get; set; }
}
