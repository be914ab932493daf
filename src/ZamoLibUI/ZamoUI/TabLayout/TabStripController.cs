using ZamoUI.UIManager;

namespace ZamoUI.TabLayout;

/// <summary>
/// What a tab strip's controller and a segmented strip's controller share: the adapter (a new one fills the strip
/// at once), items created from it in index order, and the strip's untyped change callback made typed.
/// </summary>
public abstract class TabStripController<TView, TAdapter> : UIViewController<TView>
    where TView : UIView
    where TAdapter : class
{
    private TAdapter? _adapter;

    public void SetAdapter(TAdapter adapter, int activeIndex)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        if (ReferenceEquals(adapter, _adapter))
        {
            return;
        }

        _adapter = adapter;
        NotifyDataSetChanged(activeIndex);
    }

    public void NotifyDataSetChanged(int activeIndex) =>
        Populate(_adapter ?? throw new InvalidOperationException("Set an adapter first"), activeIndex);

    /// <summary>Rebuilds the strip from the adapter with <paramref name="activeIndex"/> active.</summary>
    protected abstract void Populate(TAdapter adapter, int activeIndex);

    protected static List<TBase> CreateItems<TItem, TBase>(int count, Func<int, TItem> create, Action<TItem, int> created,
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

    protected static Action<TBase?, TBase> Typed<TItem, TBase>(Action<TItem?, TItem> changed)
        where TItem : class, TBase
        where TBase : class =>
        (from, to) => changed(from is null ? null : (TItem)from, (TItem)to);
}
