/*
 * Keeps the fonts of one language in two lists, configured and device, each free of duplicates and
 * in the order added; FontFallbackManager fills the device list and then installs what
 * GetAllFallbackFonts joins from both.
 */
using Engine.Text;

namespace ZamoL10n;

/// <summary>The fallback fonts prepared for one language: configured ones and the device font found for it.</summary>
[Serializable]
public sealed class LanguageFallbackFont
{
    private readonly List<FontAsset> _osFallbackFonts = [];
    private readonly List<FontAsset> _defaultFallbackFonts = [];

    public LanguageFallbackFont(Language language) => Language = language;

    public Language Language { get; }

    public void AddOSFontAsset(FontAsset fontAsset)
    {
        ArgumentNullException.ThrowIfNull(fontAsset);
        if (!_osFallbackFonts.Contains(fontAsset))
        {
            _osFallbackFonts.Add(fontAsset);
        }
    }

    public void AddDefaultFallbackFont(FontAsset fontAsset)
    {
        ArgumentNullException.ThrowIfNull(fontAsset);
        if (!_defaultFallbackFonts.Contains(fontAsset))
        {
            _defaultFallbackFonts.Add(fontAsset);
        }
    }

    /// <summary>
    /// This and GetOSFallbackFonts hand out the live lists, not copies, so fonts added later show
    /// up in them.
    /// </summary>
    public IReadOnlyList<FontAsset> GetDefaultFallbackFonts() => _defaultFallbackFonts;

    public IReadOnlyList<FontAsset> GetOSFallbackFonts() => _osFallbackFonts;

    /// <summary>The configured fonts followed by the device fonts.</summary>
    public List<FontAsset> GetAllFallbackFonts()
    {
        // A copy, so callers can change the result without touching this entry.
        var all = new List<FontAsset>(_defaultFallbackFonts);
        if (_osFallbackFonts.Count == 0)
        {
            // Having no device font is logged as an error, yet the configured fonts are still
            // returned; without those the list is empty, not null.
            ZamoLog.Log.E($"GetAllFallbackFonts {Language} _osFallbackFonts.Count == 0");
            return all;
        }

        all.AddRange(_osFallbackFonts);
        return all;
    }

    /// <summary>Forgets the device fonts.</summary>
    public void Clear() => _osFallbackFonts.Clear();
}
