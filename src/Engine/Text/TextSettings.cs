namespace Engine.Text;

/// <summary>
/// Text-wide settings: the default font, the global fallback font list every text borrows from, the glyph-cache
/// reset and the request to rebuild every text. State is cleared when a runtime boots or shuts down.
/// </summary>
public static class TextSettings
{
    private const int MaxFallbackDepth = 8;
    private static readonly List<FontAsset> Visited = [];

    static TextSettings() => EngineRuntime.StateReset += Reset;

    /// <summary>The font of texts that name none; null draws them with the renderer's built-in font.</summary>
    public static FontAsset? DefaultFontAsset { get; set; }

    /// <summary>Asked, in order, for characters a text's own font chain lacks.</summary>
    public static List<FontAsset> FallbackFontAssets { get; } = [];

    /// <summary>Moves on every <see cref="ClearFontAssetGlyphCache"/>; renderers drop every glyph picture.</summary>
    public static int GlyphCacheGeneration { get; private set; }

    /// <summary>Moves on every <see cref="RebuildAllText"/>.</summary>
    public static int RebuildGeneration { get; private set; }

    /// <summary>Raised after <see cref="RebuildAllText"/> marked the texts.</summary>
    public static event Action? RebuildRequested;

    /// <summary>Drops the rendered glyphs of every font asset.</summary>
    public static void ClearFontAssetGlyphCache() => GlyphCacheGeneration++;

    /// <summary>Every text in the loaded scenes, inactive ones included, lays itself out again before its next draw.</summary>
    public static void RebuildAllText()
    {
        foreach (var text in EngineObject.FindObjectsByType<TextWidget>(FindObjectsInactive.Include))
        {
            text.ForceMeshUpdate();
        }

        RebuildGeneration++;
        try
        {
            RebuildRequested?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// The font that draws a codepoint for a text whose font is <paramref name="primary"/>: the primary itself, then
    /// its fallbacks depth first, then the global fallback list (each with its own fallbacks). Null when none has
    /// it: the renderer's built-in font is the last resort.
    /// </summary>
    public static FontAsset? FindFontForCharacter(FontAsset? primary, int codepoint)
    {
        primary ??= DefaultFontAsset;
        return FindInChain(primary, codepoint, includeGlobal: true);
    }

    internal static FontAsset? FindInChain(FontAsset? primary, int codepoint, bool includeGlobal)
    {
        Visited.Clear();
        try
        {
            if (primary is not null && Search(primary, codepoint, 0) is { } found)
            {
                return found;
            }

            if (includeGlobal)
            {
                foreach (var fallback in FallbackFontAssets)
                {
                    if (Search(fallback, codepoint, 0) is { } hit)
                    {
                        return hit;
                    }
                }
            }

            return null;
        }
        finally
        {
            Visited.Clear();
        }
    }

    // fallback lists may point back at each other; each font is asked once per lookup
    private static FontAsset? Search(FontAsset font, int codepoint, int depth)
    {
        if (depth > MaxFallbackDepth || font.IsDestroyed || Visited.Contains(font))
        {
            return null;
        }

        Visited.Add(font);
        if (font.HasCharacter(codepoint))
        {
            return font;
        }

        foreach (var fallback in font.FallbackFontAssets)
        {
            if (Search(fallback, codepoint, depth + 1) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void Reset()
    {
        DefaultFontAsset = null;
        FallbackFontAssets.Clear();
        GlyphCacheGeneration++;
        RebuildGeneration = 0;
        RebuildRequested = null;
    }
}
