namespace Engine.Text;

/// <summary>Where the block of lines sits against the text's anchor.</summary>
public enum VerticalAlignmentOptions
{
    Top = 256,
    Middle = 512,
    Bottom = 1024,
    Baseline = 2048,
    Geometry = 4096,
    Capline = 8192,
}
