using ZamoUI.UIManager;

namespace ZamoUI.AdaptiveView;

/// <summary>One item of an adaptive list.</summary>
public class AdaptiveItemView : UIView
{
    /// <summary>The item's position after the last full rebuild.</summary>
    public int Position { get; set; }
}
