namespace ZamoUI.BetterLayout;

/// <summary>A frame child's parameters: sizes, its own gravity and margins.</summary>
public class FrameLayoutParameter : BaseLayoutParameter
{
}
