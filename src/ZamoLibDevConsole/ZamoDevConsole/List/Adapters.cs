/*
 * Flattens titled sections of rows into the single run of positions a recycler list asks for, and
 * makes and binds the views for them. The abstract adapter walks its sections on each count or
 * lookup and caches nothing, so PositionOf and Locate must keep to the same order: header first,
 * then rows. The list gets a type from GetItemType, a view for it from CreateItemView, and has it
 * filled by BindItem. The Builder gathers sections and rows and hands its list to the adapter it
 * builds.
 */
using Engine;

namespace ZamoDevConsole.Lists;

/// <summary>Sections of rows flattened into positions: each titled section's header, then its rows.</summary>
public abstract class CommonRecyclerViewAdapter : RecyclerView.ViewAdapter
{
    /// <summary>
    /// GetItemType picks one of these and CreateItemView turns it into a view, so a new kind of row
    /// needs a case in both, and in BindItem.
    /// </summary>
    public const int ItemTypeSectionHeader = -1;
    public const int ItemTypeOperation = 21;
    public const int ItemTypeToggle = 22;

    /// <summary>
    /// Kept by reference, so sections or rows added later by the list's owner count at the next
    /// lookup.
    /// </summary>
    private readonly List<RecyclerSection> _sections;

    protected CommonRecyclerViewAdapter(List<RecyclerSection> sections) => _sections = sections;

    public IReadOnlyList<RecyclerSection> Sections => _sections;

    public override int GetItemsCount()
    {
        var count = 0;
        foreach (var section in _sections)
        {
            // A titled section with three rows takes four positions, an untitled one three.
            count += (HasHeader(section) ? 1 : 0) + section.Items.Count;
        }

        return count;
    }

    /// <summary>
    /// Addresses rows only: the −1 that Locate gives for a header is out of range here and throws.
    /// </summary>
    public RecyclerItem GetItem(SectionedItemIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        return _sections[index.Section].Items[index.Item];
    }

    /// <summary>The position of a row, or −1.</summary>
    public int PositionOf(SectionedItemIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        var position = 0;
        for (var s = 0; s < _sections.Count; s++)
        {
            var header = HasHeader(_sections[s]) ? 1 : 0;
            if (s == index.Section)
            {
                // With two titled sections of two and three rows, row (1, 1) gives 3 for the first
                // section, 1 for the header and 1 for the row: position 5. An item past the
                // section's end gives −1.
                return index.Item < _sections[s].Items.Count ? position + header + index.Item : -1;
            }

            position += header + _sections[s].Items.Count;
        }

        return -1;
    }

    /// <summary>The section header (item −1) or row at a position.</summary>
    public (int Section, int Item) Locate(int position)
    {
        // Reverses PositionOf by using up the position section by section. In the same example, 5
        // loses 1 for the first header and 2 for its rows, then 1 for the second header, and the 1
        // left over is the row: (1, 1).
        for (var s = 0; s < _sections.Count; s++)
        {
            var section = _sections[s];
            if (HasHeader(section))
            {
                if (position == 0)
                {
                    return (s, -1);
                }

                position--;
            }

            if (position < section.Items.Count)
            {
                return (s, position);
            }

            position -= section.Items.Count;
        }

        // Reached when the position is GetItemsCount() or more.
        throw new ArgumentOutOfRangeException(nameof(position));
    }

    public void NotifyItemChanged(SectionedItemIndex index) => NotifyItemChanged(PositionOf(index));

    public override int GetItemType(int position)
    {
        var (section, item) = Locate(position);
        return item < 0 ? ItemTypeSectionHeader :
            _sections[section].Items[item] is RecyclerItemToggle ? ItemTypeToggle : ItemTypeOperation;
    }

    public override void BindItem(RecyclerItemView itemView, int position)
    {
        var (s, i) = Locate(position);
        var section = _sections[s];
        // Views are reused, so each case overwrites what the previous row left, nulls included.
        // For a header i is −1, and the row cases can index Items because GetItemType gives
        // headers a view type of their own. A view that doesn't fit its row's kind is left as it
        // is.
        switch (itemView)
        {
            case SectionHeaderRecyclerItemView header:
                header.SetTitleText(section.Title, section.UpperCase);
                break;
            case OperationRecyclerItemView operation when section.Items[i] is RecyclerItemOperation item:
                operation.ItemIndex = new SectionedItemIndex(s, i);
                operation.TitleText = item.Title;
                operation.ValueText = item.Value;
                operation.IconImage = null;
                operation.OnClickCallback = OnOperationClick;
                break;
            case ToggleRecyclerItemView toggle when section.Items[i] is RecyclerItemToggle item:
                toggle.ItemIndex = new SectionedItemIndex(s, i);
                toggle.TitleText = item.Title;
                toggle.IsOn = item.IsOn;
                toggle.PreToggle = item.PreToggle;
                // The new state goes into the row's model before its own handler runs, so the
                // handler sees it and a later rebind after scrolling shows it.
                toggle.PostToggle = (position, index, isOn) =>
                {
                    item.IsOn = isOn;
                    item.PostToggle?.Invoke(position, index, isOn);
                };
                break;
        }
    }

    /// <summary>
    /// The one test for whether a section has a header. Counting, PositionOf and Locate must all
    /// use it, or positions drift apart.
    /// </summary>
    private static bool HasHeader(RecyclerSection section) => !string.IsNullOrEmpty(section.Title);

    private void OnOperationClick(int position, SectionedItemIndex? index)
    {
        // The row is looked up at click time from the index stored on the view; rows without a
        // click action are ignored.
        if (index is not null && GetItem(index) is RecyclerItemOperation { Click: { } click })
        {
            click(position, index);
        }
    }
}

/// <summary>The console's rows from the packaged row templates.</summary>
public sealed class MaterialRecyclerViewAdapter : CommonRecyclerViewAdapter
{
    public const string SectionHeaderTemplate = "Prefabs/DevListSectionHeader";
    public const string OperationTemplate = "Prefabs/DevListItemOperation";
    public const string ToggleTemplate = "Prefabs/DevListItemToggle";

    public MaterialRecyclerViewAdapter(List<RecyclerSection> sections)
        : base(sections)
    {
    }

    /// <summary>
    /// Types other than header and toggle fall back to the operation row, as in GetItemType.
    /// </summary>
    public override RecyclerItemView CreateItemView(int type) => type switch
    {
        ItemTypeSectionHeader => Make<SectionHeaderRecyclerItemView>(SectionHeaderTemplate),
        ItemTypeToggle => Make<ToggleRecyclerItemView>(ToggleTemplate),
        _ => Make<OperationRecyclerItemView>(OperationTemplate),
    };

    internal static T Make<T>(string path) where T : RecyclerItemView
    {
        var template = Resources.Load<GameObject>(path) ??
                       throw new InvalidOperationException("No list row template at " + path);
        return EngineObject.Instantiate(template).GetComponent<T>() ??
               throw new InvalidOperationException("The template at " + path + " has no " + typeof(T).Name);
    }

    /// <summary>Collects sections and rows; the adapters it builds share its section list.</summary>
    public sealed class Builder
    {
        private readonly List<RecyclerSection> _sections = [];

        public Builder AddSection(string? title, bool upperCase)
        {
            _sections.Add(new RecyclerSection(title, upperCase));
            return this;
        }

        public Builder AddOperation(string? title, string? value, Action<int, SectionedItemIndex>? onClick) =>
            AddOperation(out _, title, value, onClick);

        /// <summary>
        /// Hands out the new row's index, to be kept for a later NotifyItemChanged. It stays valid
        /// while building, because the builder only appends.
        /// </summary>
        public Builder AddOperation(out SectionedItemIndex index, string? title, string? value,
            Action<int, SectionedItemIndex>? onClick) =>
            Add(out index, new RecyclerItemOperation(title, value, onClick));

        public Builder AddToggle(string? title, bool turnedOn, Func<int, SectionedItemIndex, bool, bool>? onPreToggle,
            Action<int, SectionedItemIndex, bool>? onPostToggle) =>
            Add(out _, new RecyclerItemToggle(title, turnedOn, onPreToggle, onPostToggle));

        public MaterialRecyclerViewAdapter Build() => new(_sections);

        private Builder Add(out SectionedItemIndex index, RecyclerItem item)
        {
            // Rows added before the first AddSection go into an untitled section, so they show
            // without a header.
            if (_sections.Count == 0)
            {
                _sections.Add(new RecyclerSection(null, true));
            }

            var section = _sections[^1];
            section.Items.Add(item);
            index = new SectionedItemIndex(_sections.Count - 1, section.Items.Count - 1);
            return this;
        }
    }
}
