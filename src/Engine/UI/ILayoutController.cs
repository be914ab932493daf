namespace Engine.UI;

/// <summary>Something that sets rectangles in the layout pass: widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
