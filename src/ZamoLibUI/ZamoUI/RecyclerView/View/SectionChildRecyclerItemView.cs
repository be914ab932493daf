using ZamoUI.RecyclerView.Model;

namespace ZamoUI.RecyclerView.View;

/// <summary>A row inside a section.</summary>
public class SectionChildRecyclerItemView : CommonRecyclerItemView
{
    public SectionedItemIndex? ItemIndex { get; set; }
}
