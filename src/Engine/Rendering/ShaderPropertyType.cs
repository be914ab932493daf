/*
 * Kind tag that ShaderProperty's factories store beside the Vector4 default.
 */
namespace Engine.Rendering;

public enum ShaderPropertyType
{
    Float,
    Color,
    Vector,
    Texture,
}
