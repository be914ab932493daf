namespace Engine.Raylib.Text;

/// <summary>
/// Takes glyph quads in raylib's top-left window units, to draw them later in a batch. A quad with a slant leans
/// right: each corner moves by slant × (baseline − its y), so corners on the baseline stay.
/// </summary>
internal interface IGlyphSink
{
    void Glyph(uint textureId, int textureWidth, int textureHeight, Raylib_cs.Rectangle source, Raylib_cs.Rectangle destination,
        Color32 tint, float slant = 0f, float baseline = 0f);
}
