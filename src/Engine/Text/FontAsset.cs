namespace Engine.Text;

/// <summary>
/// A font face the text widgets draw with: which file and face it comes from, its family and style, and the point
/// size its glyphs are sampled at. Character lookups come from the face's own character map, so they work without
/// a window. Glyph pictures belong to the renderer, which rebuilds them whenever <see cref="GlyphCacheVersion"/>
/// moves.
/// </summary>
public sealed class FontAsset : EngineObject
{
    private CharacterMap? _characters;
    private bool _loadFailed;

    public FontAsset(string sourceFilePath, int faceIndex, string familyName, string styleName, int pointSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourceFilePath);
        ArgumentOutOfRangeException.ThrowIfNegative(faceIndex);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pointSize);
        SourceFilePath = sourceFilePath;
        FaceIndex = faceIndex;
        FamilyName = familyName ?? string.Empty;
        StyleName = styleName ?? string.Empty;
        PointSize = pointSize;
        Name = StyleName.Length > 0 ? FamilyName + " " + StyleName : FamilyName;
    }

    public string SourceFilePath { get; }

    public int FaceIndex { get; }

    public string FamilyName { get; }

    public string StyleName { get; }

    /// <summary>Size in pixels glyphs are rendered at before scaling to a text's size.</summary>
    public int PointSize { get; }

    public AtlasPopulationMode AtlasPopulationMode { get; set; } = AtlasPopulationMode.Dynamic;

    /// <summary>Fonts asked, in order, for characters this one lacks (before the global fallback list).</summary>
    public List<FontAsset> FallbackFontAssets { get; } = [];

    /// <summary>Moves on every <see cref="ClearGlyphCache"/>; renderers drop their glyph pictures when it does.</summary>
    public int GlyphCacheVersion { get; private set; }

    /// <summary>False when the face's character map could not be read (the asset then has no characters).</summary>
    public bool IsValid => ReadFontAssetDefinition();

    /// <summary>Reads the face's character map now rather than on the first lookup; false when unreadable.</summary>
    public bool ReadFontAssetDefinition()
    {
        if (_characters is null && !_loadFailed)
        {
            _characters = FontFileReader.ReadCharacterMap(SourceFilePath, FaceIndex);
            _loadFailed = _characters is null;
        }

        return _characters is not null;
    }

    /// <summary>Number of codepoints the face covers (0 when unreadable).</summary>
    public int CharacterCount => ReadFontAssetDefinition() ? _characters!.Count : 0;

    /// <summary>True when this face itself has a glyph for the codepoint (fallbacks are not asked).</summary>
    public bool HasCharacter(int codepoint) =>
        !IsDestroyed && ReadFontAssetDefinition() && _characters!.Contains(codepoint);

    /// <summary>True when this face or, if asked, one of its fallbacks (depth first) has the codepoint.</summary>
    public bool HasCharacter(int codepoint, bool searchFallbacks) =>
        searchFallbacks ? TextSettings.FindInChain(this, codepoint, includeGlobal: false) is not null : HasCharacter(codepoint);

    /// <summary>Drops rendered glyphs so they are rendered again on next use.</summary>
    public void ClearGlyphCache() => GlyphCacheVersion++;

    /// <summary>An asset for one face of a font file; null (with a warning) when the file is not a readable font.</summary>
    public static FontAsset? CreateFontAsset(string fontFilePath, int faceIndex = 0, int pointSize = 90)
    {
        ArgumentException.ThrowIfNullOrEmpty(fontFilePath);
        var faces = FontFileReader.ReadFaces(fontFilePath);
        var face = faces.Find(f => f.FaceIndex == faceIndex);
        if (face is null)
        {
            Debug.LogWarning($"No face {faceIndex} in font file '{fontFilePath}'");
            return null;
        }

        return FromFace(face, pointSize);
    }

    internal static FontAsset? FromFace(FontFace face, int pointSize)
    {
        var asset = new FontAsset(face.Path, face.FaceIndex, face.FamilyName, face.StyleName, System.Math.Max(1, pointSize));
        return asset.ReadFontAssetDefinition() ? asset : null;
    }
}
