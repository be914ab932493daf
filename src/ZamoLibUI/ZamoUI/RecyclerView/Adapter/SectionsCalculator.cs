/*
 * Converts between flat list positions and section and item pairs. The counts come from two
 * delegates on each call, so changed sections need no reset here. The index objects are cached and
 * handed out again, while the sums are not.
 */
using ZamoUI.RecyclerView.Model;

namespace ZamoUI.RecyclerView.Adapter;

/// <summary>Position arithmetic of sections, each a header followed by its rows; walks the sections on every call.</summary>
public sealed class SectionsCalculator
{
    private readonly Func<int> _getSectionsCount;
    private readonly Func<int, int> _getItemsCountInSection;

    // indices never change, so each is made once: binding a recycled row then allocates nothing
    private readonly List<SectionedItemIndex> _headers = [];
    /// <summary>
    /// Item i of section s lies at [s][i]. The lists only grow; entries left over after sections
    /// shrink remain correct, as they hold nothing but the two numbers.
    /// </summary>
    private readonly List<List<SectionedItemIndex>> _children = [];

    public SectionsCalculator(Func<int> getSectionsCount, Func<int, int> getItemsCountInSection)
    {
        _getSectionsCount = getSectionsCount ?? throw new ArgumentNullException(nameof(getSectionsCount));
        _getItemsCountInSection = getItemsCountInSection ?? throw new ArgumentNullException(nameof(getItemsCountInSection));
    }

    public int GetItemsCount()
    {
        var total = 0;
        var sections = _getSectionsCount();
        for (var s = 0; s < sections; s++)
        {
            // The extra one is the header, so an empty section still takes a position. Sections of
            // 2 and 3 rows give 3 + 4 = 7.
            total += _getItemsCountInSection(s) + 1;
        }

        return total;
    }

    /// <summary>
    /// For sections of 2 and 3 rows, position 5 passes section 0 (a = 0, b = 3), then lies between
    /// a = 3 and b = 7 and gives item 5 - 3 - 1 = 1 of section 1. A negative position, or one at or
    /// past the total, throws.
    /// </summary>
    public SectionedItemIndex ItemPositionToSectionedItemIndex(int itemPosition)
    {
        var a = 0;
        var sections = _getSectionsCount();
        for (var s = 0; s < sections; s++)
        {
            if (itemPosition == a)
            {
                return Header(s);
            }

            // The position of the next section's header, one past this section's last row.
            var b = a + _getItemsCountInSection(s) + 1;
            if (itemPosition < b && itemPosition > a)
            {
                return Child(s, itemPosition - a - 1);
            }

            a = b;
        }

        throw new ArgumentOutOfRangeException("itemPosition: " + itemPosition);
    }

    /// <summary>
    /// The reverse way: item 1 of section 1 in that example is 3 + 1 + 1 = 5. The item number isn't
    /// compared with the section's count, so the index must fit the current sections.
    /// </summary>
    public int SectionedItemIndexToItemPosition(SectionedItemIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        var header = 0;
        for (var s = 0; s < index.Section; s++)
        {
            header += _getItemsCountInSection(s) + 1;
        }

        return index.Type == SectionedItemIndex.ItemType.SectionHeader ? header : header + index.Item + 1;
    }

    private SectionedItemIndex Header(int section)
    {
        // Fills in order up to the section asked for, so that list place and section number stay
        // equal.
        while (_headers.Count <= section)
        {
            _headers.Add(SectionedItemIndex.HeaderIndex(_headers.Count));
        }

        return _headers[section];
    }

    private SectionedItemIndex Child(int section, int item)
    {
        while (_children.Count <= section)
        {
            _children.Add([]);
        }

        var items = _children[section];
        while (items.Count <= item)
        {
            items.Add(SectionedItemIndex.ChildIndex(section, items.Count));
        }

        return items[item];
    }
}
