/*
 * Spot is the zero default, though a new Light starts Directional.
 */
namespace Engine.Rendering;

public enum LightType
{
    Spot,
    Directional,
    Point,
}
