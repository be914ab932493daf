namespace Engine.Text;

/// <summary>Where lines sit across the text's anchor.</summary>
public enum HorizontalAlignmentOptions
{
    Left = 1,
    Center = 2,
    Right = 4,
    Justified = 8,
    Flush = 16,
    Geometry = 32,
}
