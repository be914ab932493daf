namespace Engine.UI;

/// <summary>Padding on the four sides of a rectangle; a template's clone gets its own copy.</summary>
[Serializable]
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    [field: SerializeField]
    public int Left { get; set; }

    [field: SerializeField]
    public int Right { get; set; }

    [field: SerializeField]
    public int Top { get; set; }

    [field: SerializeField]
    public int Bottom { get; set; }

    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;
}
