using ZamoUI.UIManager;

namespace ZamoUI.RecyclerView;

/// <summary>The base of every item view of a recycling list.</summary>
public class RecyclerItemView : UIView
{
    /// <summary>The position shown; −1 on a parked view whose item changed or left.</summary>
    public int AdapterPosition { get; set; } = -1;
}
