using System.Numerics;
using Engine.Text;

namespace Engine.UI;

/// <summary>Measures a text's lines in local units at its font size; the window's text drawer answers with real glyphs.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the longest line and height of all lines; lines break at word gaps past a positive wrap width.</summary>
    Vector2 Measure(TextWidget text, float wrapWidth);

    /// <summary>How far a character of a text in <paramref name="font"/> advances, per unit of font size.</summary>
    float AdvanceEm(FontAsset? font, int codepoint);
}
