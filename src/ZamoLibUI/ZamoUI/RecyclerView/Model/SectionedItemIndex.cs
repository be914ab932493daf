namespace ZamoUI.RecyclerView.Model;

/// <summary>A row named by its section and its index there; two indices are equal only when they are one object.</summary>
public sealed class SectionedItemIndex
{
    public SectionedItemIndex(ItemType type, int section, int item)
    {
        Type = type;
        Section = section;
        Item = item;
    }

    public enum ItemType
    {
        SectionHeader = 0,
        Child = 1,
    }

    public ItemType Type { get; }

    public int Section { get; }

    public int Item { get; }

    public static SectionedItemIndex HeaderIndex(int sectionIndex) => new(ItemType.SectionHeader, sectionIndex, 0);

    public static SectionedItemIndex ChildIndex(int sectionIndex, int itemIndex) => new(ItemType.Child, sectionIndex, itemIndex);

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}, {4}: {5}",
            "Type", Type, "Section", Section, "Item", Item);
}
