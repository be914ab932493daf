using Engine.Text;

namespace Engine.Raylib.Text;

/// <summary>State of one font's glyph atlas, for diagnostics.</summary>
/// <param name="Font">The font asset it renders.</param>
/// <param name="GlyphCount">Glyphs in the atlas now.</param>
/// <param name="Builds">Times the atlas was built (it grows when texts bring new codepoints).</param>
/// <param name="AllGlyphsInside">Every glyph's picture lies inside the atlas texture.</param>
/// <param name="FaceFile">Which face file copy in memory it reads glyphs from: atlases that share a copy have the
/// same number; 0 before the file was read.</param>
public sealed record FontAtlasInfo(FontAsset Font, int GlyphCount, int Builds, bool AllGlyphsInside, int FaceFile);
