/*
 * Connects an adapter to a tab strip in both directions. A new adapter or NotifyDataSetChanged
 * runs Populate, which creates all tabs before SetTabs replaces the old ones. Selections come back
 * through the callback set in OnDidEnable, which calls the virtual hook and then the public
 * callback.
 */
using ZamoUI.UIManager;

namespace ZamoUI.TabLayout;

/// <summary>Fills its strip from an adapter; the caller picks the active tab on every data change.</summary>
public class TabLayoutController<TTabLayout, TTab>
    : TabStripController<TTabLayout, TabLayoutController<TTabLayout, TTab>.IAdapter>
    where TTabLayout : TabLayout
    where TTab : TabLayout.Tab
{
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

    protected override void Populate(IAdapter adapter, int activeIndex)
    {
        var tabs = CreateItems<TTab, TabLayout.Tab>(adapter.ItemsCount, adapter.CreateTab, adapter.OnTabCreated,
            OnTabCreatedCallback);
        // A valid activeIndex raises the change callback within this call, with null as the
        // previous tab.
        View.SetTabs(tabs, activeIndex);
    }

    public void ActiveTab(int index) => View.ActiveTab(index);

    protected virtual void OnActiveTabChanged(TTab? fromTab, TTab toTab)
    {
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        // Typed casts the strip's tabs to TTab, so a tab of another type put into the strip
        // directly would make the cast throw.
        View.OnActiveTabChangedCallback = Typed<TTab, TabLayout.Tab>((from, to) =>
        {
            OnActiveTabChanged(from, to);
            OnActiveTabChangedCallback?.Invoke(from, to);
        });
    }
}
