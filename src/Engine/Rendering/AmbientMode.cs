/*
 * Picks trilight or flat ambient light; Trilight is the zero default.
 */
namespace Engine.Rendering;

public enum AmbientMode
{
    Trilight,
    Flat,
}
