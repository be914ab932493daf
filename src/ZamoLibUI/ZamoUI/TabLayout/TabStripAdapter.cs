namespace ZamoUI.TabLayout;

/// <summary>
/// What a tab strip's controller and a segmented strip's controller share: items created from an adapter in index
/// order, and the strip's untyped change callback turned into the controller's typed one.
/// </summary>
internal static class TabStripAdapter
{
    public static List<TBase> CreateItems<TItem, TBase>(int count, Func<int, TItem> create, Action<TItem, int> created,
        Action<TItem>? listener)
        where TItem : TBase
    {
        var items = new List<TBase>(count);
        for (var i = 0; i < count; i++)
        {
            var item = create(i);
            created(item, i);
            listener?.Invoke(item);
            items.Add(item);
        }

        return items;
    }

    public static Action<TBase?, TBase> Typed<TItem, TBase>(Action<TItem?, TItem> changed)
        where TItem : class, TBase
        where TBase : class =>
        (from, to) => changed(from is null ? null : (TItem)from, (TItem)to);
}
