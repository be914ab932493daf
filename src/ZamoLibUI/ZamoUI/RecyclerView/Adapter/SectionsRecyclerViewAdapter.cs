/*
 * Bridges the flat positions of a list view and the section and item indices a subclass works
 * with. A subclass states its counts and creates and binds views; the calculator asks for those
 * counts whenever a position is converted. Binding resolves the position, stores the index on the
 * view and calls the header or child hook. Change notices given by index are turned back into
 * positions.
 */
using ZamoUI.RecyclerView.Model;
using ZamoUI.RecyclerView.View;

namespace ZamoUI.RecyclerView.Adapter;

/// <summary>Sections of rows as one flat list: each section is its header row followed by its child rows.</summary>
public abstract class SectionsRecyclerViewAdapter : RecyclerView.ViewAdapter
{
    /// <summary>
    /// Reserved for headers: CreateItemView branches on it, so a child type of -1 would produce a
    /// header view.
    /// </summary>
    public const int ItemTypeSectionHeader = -1;
    public const int ItemTypeChild = 1;

    private readonly SectionsCalculator _sectionsCalculator;

    protected SectionsRecyclerViewAdapter()
    {
        // The delegates only call the abstract members later. Reading the count here would run
        // subclass code before the subclass constructor has set its fields.
        _sectionsCalculator = new SectionsCalculator(() => SectionsCount, GetItemsCountInSection);
    }

    public abstract int SectionsCount { get; }

    public abstract int GetItemsCountInSection(int sectionIndex);

    public override int GetItemsCount() => _sectionsCalculator.GetItemsCount();

    public override int GetItemType(int position)
    {
        var index = ItemPositionToSectionedItemIndex(position);
        return index.Type == SectionedItemIndex.ItemType.SectionHeader ? ItemTypeSectionHeader : GetChildItemType(index);
    }

    public override RecyclerItemView CreateItemView(int type) =>
        type == ItemTypeSectionHeader ? CreateSectionHeaderView(type) : CreateChildItemView(type);

    /// <summary>
    /// The view must have been created for this position's type, otherwise a cast throws.
    /// </summary>
    public override void BindItem(RecyclerItemView itemView, int position)
    {
        var common = (CommonRecyclerItemView)itemView;
        var index = ItemPositionToSectionedItemIndex(position);
        if (index.Type == SectionedItemIndex.ItemType.Child)
        {
            var child = (SectionChildRecyclerItemView)common;
            // Set before the hook, so BindChildItem can already read it from the view.
            child.ItemIndex = index;
            BindChildItem(child, index);
            // Written on each bind because the last row may have changed. The last row of a
            // section gets no divider, and as this comes after the hook, a value set there is
            // overwritten.
            child.ShowDivider = !IsLastItemInSection(index);
        }
        else
        {
            var header = (SectionHeaderRecyclerItemView)common;
            header.ItemIndex = index;
            BindSectionHeader(header, index.Section);
        }
    }

    /// <summary>
    /// Meant for child indices: in a section of 3 rows, item 2 is the last, since 2 + 1 = 3.
    /// </summary>
    public bool IsLastItemInSection(SectionedItemIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        return GetItemsCountInSection(index.Section) == index.Item + 1;
    }

    public SectionedItemIndex ItemPositionToSectionedItemIndex(int itemPosition) =>
        _sectionsCalculator.ItemPositionToSectionedItemIndex(itemPosition);

    public int SectionedItemIndexToItemPosition(SectionedItemIndex index) =>
        _sectionsCalculator.SectionedItemIndexToItemPosition(index);

    /// <summary>
    /// Both ends are included, and begin must not lie after end. Headers in between count: with 2
    /// rows in section 0, from (0, 1) to (1, 0) is positions 2 to 4, so 3 rows.
    /// </summary>
    public void NotifyItemRangeChanged(SectionedItemIndex beginIndex, SectionedItemIndex endIndex)
    {
        var p1 = SectionedItemIndexToItemPosition(beginIndex);
        var p2 = SectionedItemIndexToItemPosition(endIndex);
        NotifyItemRangeChanged(p1, p2 - p1 + 1);
    }

    /// <summary>
    /// The position is worked out from the counts at the time of the call, so the index must match
    /// the model as it is then.
    /// </summary>
    public void NotifyItemChanged(SectionedItemIndex index) => NotifyItemChanged(SectionedItemIndexToItemPosition(index));

    public abstract SectionHeaderRecyclerItemView CreateSectionHeaderView(int type);

    public abstract SectionChildRecyclerItemView CreateChildItemView(int type);

    public abstract void BindSectionHeader(SectionHeaderRecyclerItemView view, int sectionIndex);

    public abstract void BindChildItem(SectionChildRecyclerItemView view, SectionedItemIndex itemIndex);

    /// <summary>
    /// Override it to tell several kinds of child rows apart; the value returned comes back in
    /// CreateChildItemView.
    /// </summary>
    public virtual int GetChildItemType(SectionedItemIndex itemIndex) => ItemTypeChild;
}
