/*
 * Selects how Texture2D folds coordinates beyond its edges back inside.
 */
namespace Engine.Rendering;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
