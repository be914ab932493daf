using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// One entry of the UI draw list: either a mesh (a range of the list's screen-space vertices and indices) or a text
/// drawn in a screen rectangle.
/// </summary>
public struct UIDrawCommand
{
    public Graphic? Graphic;
    public TextWidget? Text;
    public Canvas Canvas;
    public Texture2D? Texture;
    public Material? Material;
    public int VertexStart;
    public int VertexCount;
    public int IndexStart;
    public int IndexCount;

    /// <summary>Alpha of the canvas groups above, already in the vertex colours of meshes.</summary>
    public float Alpha;

    public bool Clipped;

    /// <summary>Clip area in screen pixels (origin bottom-left) when <see cref="Clipped"/>.</summary>
    public Rect ClipRect;

    /// <summary>Text only: its rectangle in screen pixels (origin bottom-left).</summary>
    public Rect ScreenRect;

    /// <summary>Text only: screen pixels per local unit, to scale the font size.</summary>
    public float Scale;

    public readonly bool IsText => Text is not null;
}
