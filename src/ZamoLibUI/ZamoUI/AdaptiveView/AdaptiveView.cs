using Engine;
using ZamoUI.UIManager;

namespace ZamoUI.AdaptiveView;

/// <summary>A list that shows every item at once, in whatever layout the view has; no scrolling, no recycling window.</summary>
public class AdaptiveView : UIView
{
    public const int DefaultItemType = 0;

    [SerializeField] private List<AdaptiveItemViewTemplate> templates = [];

    public List<AdaptiveItemViewTemplate> Templates => templates;
}
