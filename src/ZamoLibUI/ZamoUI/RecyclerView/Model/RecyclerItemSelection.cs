/*
 * Holds a selectable row's title, state and two optional callbacks; setting IsSelected stores the
 * value without calling either, so the code that flips the state has to run PreSelect and
 * PostSelect itself.
 */
namespace ZamoUI.RecyclerView.Model;

/// <summary>A row with a check mark, shaped like the toggle row.</summary>
public sealed class RecyclerItemSelection : RecyclerItem
{
    public RecyclerItemSelection(string? title, bool isSelected, Func<int, SectionedItemIndex, bool, bool>? onPreSelect,
        Action<int, SectionedItemIndex, bool>? onPostSelect)
        : base(title)
    {
        IsSelected = isSelected;
        PreSelect = onPreSelect;
        PostSelect = onPostSelect;
    }

    public bool IsSelected { get; set; }

    public Func<int, SectionedItemIndex, bool, bool>? PreSelect { get; set; }

    public Action<int, SectionedItemIndex, bool>? PostSelect { get; set; }
}
