/*
 * Turns a list of sections into typed rows for the list view and carries user input back to the
 * row models. A position is resolved to a section and an item, the model's class picks the view
 * type, and binding fills the view and hooks this adapter up as its listener. Taps, flips and
 * selections then come back with an index, through which the model is looked up and its callback
 * run. Subclasses supply only the views, and the section list is shared with whoever passed it in.
 */
using ZamoUI.RecyclerView.Model;
using ZamoUI.RecyclerView.View;

namespace ZamoUI.RecyclerView.Adapter;

/// <summary>
/// A sectioned adapter over plain row models: operations, toggles and selections. It reads its sections live;
/// the row model follows a flip before the row's own callback runs, so a row bound later shows the right state.
/// </summary>
public abstract class CommonRecyclerViewAdapter : SectionsRecyclerViewAdapter,
    ToggleRecyclerItemView.IOnToggleListener, SelectionRecyclerItemView.IOnSelectListener
{
    /// <summary>
    /// View types for the three row models. They must differ from each other and from the base's
    /// header type -1, since creation picks the view by this number alone.
    /// </summary>
    public const int ItemTypeOperation = 21;
    public const int ItemTypeToggle = 22;
    public const int ItemTypeSelection = 23;

    /// <summary>
    /// Kept by reference, not copied: a change made to the caller's list is what the next count or
    /// bind sees.
    /// </summary>
    private readonly List<RecyclerSection> _sections;
    /// <summary>
    /// One delegate made up front and given to each operation view, so binding creates no new one.
    /// </summary>
    private readonly Action<int, SectionedItemIndex> _onOperationClick;

    protected CommonRecyclerViewAdapter(List<RecyclerSection> sections)
    {
        _sections = sections ?? throw new ArgumentNullException(nameof(sections));
        _onOperationClick = OnOperationClick;
    }

    public override int SectionsCount => _sections.Count;

    public override int GetItemsCountInSection(int sectionIndex) => _sections[sectionIndex].Items.Count;

    /// <summary>
    /// Expects the index of a child row that still exists; a section or item outside the lists
    /// throws.
    /// </summary>
    public RecyclerItem GetItem(SectionedItemIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        return _sections[index.Section].Items[index.Item];
    }

    /// <summary>
    /// Replaces the base version, so GetChildItemType isn't consulted here. With one section
    /// holding a single toggle, position 0 gives -1 and position 1 gives 22.
    /// </summary>
    public override int GetItemType(int position)
    {
        var index = ItemPositionToSectionedItemIndex(position);
        if (index.Type == SectionedItemIndex.ItemType.SectionHeader)
        {
            return ItemTypeSectionHeader;
        }

        // A new row model class needs a case here, one in CreateChildItemView and one in
        // BindChildItem; without this one the position throws.
        return GetItem(index) switch
        {
            RecyclerItemOperation => ItemTypeOperation,
            RecyclerItemToggle => ItemTypeToggle,
            RecyclerItemSelection => ItemTypeSelection,
            _ => throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Unexpected position: {0}, type: {1}", position, index.Type)),
        };
    }

    public override SectionChildRecyclerItemView CreateChildItemView(int type) => type switch
    {
        ItemTypeOperation => CreateOperationView(),
        ItemTypeToggle => CreateToggleView(),
        ItemTypeSelection => CreateSelectionView(),
        _ => throw new ArgumentException("Unexpected type: " + type),
    };

    public override void BindSectionHeader(SectionHeaderRecyclerItemView view, int sectionIndex)
    {
        ArgumentNullException.ThrowIfNull(view);
        var section = _sections[sectionIndex];
        view.SetTitleText(section.Title, section.UpperCase);
    }

    /// <summary>
    /// Branches on the view, not on the model. Title, state and listener are all written each time,
    /// so a reused view keeps nothing of the row it showed before.
    /// </summary>
    public override void BindChildItem(SectionChildRecyclerItemView view, SectionedItemIndex itemIndex)
    {
        ArgumentNullException.ThrowIfNull(view);
        var item = GetItem(itemIndex);
        switch (view)
        {
            case OperationRecyclerItemView operation:
                operation.TitleText = item.Title;
                // A model of another class gives a null value here, and the off state in the cases
                // below, instead of throwing.
                operation.ValueText = (item as RecyclerItemOperation)?.Value;
                operation.OnClickCallback = _onOperationClick;
                break;
            case ToggleRecyclerItemView toggle:
                toggle.TitleText = item.Title;
                toggle.IsOn = item is RecyclerItemToggle { IsOn: true };
                toggle.ToggleListener = this;
                break;
            case SelectionRecyclerItemView selection:
                selection.TitleText = item.Title;
                selection.IsSelected = item is RecyclerItemSelection { IsSelected: true };
                selection.SelectListener = this;
                break;
        }
    }

    /// <summary>
    /// Returns the row's own PreToggle answer, given the state before the flip; a row without that
    /// callback, or one that is no toggle, answers true.
    /// </summary>
    public virtual bool OnPreToggle(int position, SectionedItemIndex index, bool isOnPrevious) =>
        GetItem(index) is not RecyclerItemToggle { PreToggle: { } pre } || pre(position, index, isOnPrevious);

    /// <summary>
    /// An override that skips this base call leaves the model at its old state, and the next bind
    /// would show that again.
    /// </summary>
    public virtual void OnPostToggle(int position, SectionedItemIndex index, bool isOnNow)
    {
        if (GetItem(index) is RecyclerItemToggle toggle)
        {
            toggle.IsOn = isOnNow;
            toggle.PostToggle?.Invoke(position, index, isOnNow);
        }
    }

    /// <summary>
    /// The same rule as OnPreToggle: no callback means true.
    /// </summary>
    public virtual bool OnPreSelect(int position, SectionedItemIndex index, bool isSelectedPrevious) =>
        GetItem(index) is not RecyclerItemSelection { PreSelect: { } pre } || pre(position, index, isSelectedPrevious);

    /// <summary>
    /// Only this row's flag is written. Other selected rows stay selected, so a single choice has
    /// to be kept by the PostSelect callback or an override.
    /// </summary>
    public virtual void OnPostSelect(int position, SectionedItemIndex index, bool isSelectedNow)
    {
        if (GetItem(index) is RecyclerItemSelection selection)
        {
            selection.IsSelected = isSelectedNow;
            selection.PostSelect?.Invoke(position, index, isSelectedNow);
        }
    }

    public abstract OperationRecyclerItemView CreateOperationView();

    public abstract ToggleRecyclerItemView CreateToggleView();

    public abstract SelectionRecyclerItemView CreateSelectionView();

    // the row is looked up again at the tap, so a changed model is what runs
    private void OnOperationClick(int position, SectionedItemIndex index)
    {
        // A row without a click callback ignores the tap.
        if (GetItem(index) is RecyclerItemOperation { Click: { } click })
        {
            click(position, index);
        }
    }
}
