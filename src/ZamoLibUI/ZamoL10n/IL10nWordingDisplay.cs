namespace ZamoL10n;

/// <summary>Something on screen that shows the text of a string key.</summary>
public interface IL10nWordingDisplay
{
    string GetWordingKey();
}
