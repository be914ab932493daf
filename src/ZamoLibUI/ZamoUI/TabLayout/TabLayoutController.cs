using ZamoUI.UIManager;

namespace ZamoUI.TabLayout;

/// <summary>Fills its strip from an adapter; the caller picks the active tab on every data change.</summary>
public class TabLayoutController<TTabLayout, TTab> : UIViewController<TTabLayout>
    where TTabLayout : TabLayout
    where TTab : TabLayout.Tab
{
    private IAdapter? _adapter;

    public interface IAdapter
    {
        int ItemsCount { get; }

        TTab CreateTab(int index);

        void OnTabCreated(TTab tab, int tabIndex)
        {
        }
    }

    public Action<TTab>? OnTabCreatedCallback { get; set; }

    public Action<TTab?, TTab>? OnActiveTabChangedCallback { get; set; }

    public void SetAdapter(IAdapter adapter, int activeIndex)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        if (ReferenceEquals(adapter, _adapter))
        {
            return;
        }

        _adapter = adapter;
        NotifyDataSetChanged(activeIndex);
    }

    public void NotifyDataSetChanged(int activeIndex)
    {
        var adapter = _adapter ?? throw new InvalidOperationException("Set an adapter first");
        var tabs = TabStripAdapter.CreateItems<TTab, TabLayout.Tab>(adapter.ItemsCount, adapter.CreateTab, adapter.OnTabCreated,
            OnTabCreatedCallback);
        View.SetTabs(tabs, activeIndex);
    }

    public void ActiveTab(int index) => View.ActiveTab(index);

    protected virtual void OnActiveTabChanged(TTab? fromTab, TTab toTab)
    {
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        View.OnActiveTabChangedCallback = TabStripAdapter.Typed<TTab, TabLayout.Tab>((from, to) =>
        {
            OnActiveTabChanged(from, to);
            OnActiveTabChangedCallback?.Invoke(from, to);
        });
    }
}
