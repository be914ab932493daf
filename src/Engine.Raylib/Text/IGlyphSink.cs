namespace Engine.Raylib.Text;

/// <summary>Takes glyph quads in raylib's top-left window units, to draw them later in a batch.</summary>
internal interface IGlyphSink
{
    void Glyph(uint textureId, int textureWidth, int textureHeight, Raylib_cs.Rectangle source, Raylib_cs.Rectangle destination, Color32 tint);
}
