/*
 * Keeps each shared colour as red, green and blue fractions from 0 to 1 in readonly fields, so
 * changing one value here recolours everything that reads it by name.
 */
using Engine;

namespace Common.UI;

/// <summary>The warm wood-and-sea colours the bag and settings screens share.</summary>
internal static class UIPalette
{
    public static readonly Color Ink = new(0.24f, 0.17f, 0.12f);
    public static readonly Color Cream = new(1f, 0.96f, 0.86f);
    public static readonly Color Sea = new(0.16f, 0.52f, 0.78f);
    public static readonly Color Leaf = new(0.36f, 0.72f, 0.3f);
    public static readonly Color Grey = new(0.62f, 0.62f, 0.64f);
    public static readonly Color Gold = new(1f, 0.78f, 0.2f);
    public static readonly Color Coral = new(0.9f, 0.32f, 0.28f);
}
