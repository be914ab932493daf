/*
 * Turns a data list into tabs, with the controller registered as its own adapter on the first
 * enable. SetData swaps the contents of DataList and has the strip rebuilt, calling CreateTab once
 * per item. Until an adapter is set, that rebuild throws.
 */
using Engine;

namespace ZamoUI.TabLayout;

/// <summary>Its own adapter over a list of data items: one clone of the strip's template tab per item.</summary>
public class SimpleTabLayoutController<TTabLayout, TTab, TData> : TabLayoutController<TTabLayout, TTab>,
    TabLayoutController<TTabLayout, TTab>.IAdapter
    where TTabLayout : TabLayout
    where TTab : TabLayout.Tab
{
    public List<TData> DataList { get; } = [];

    public int ItemsCount => DataList.Count;

    /// <summary>
    /// Null data counts as an empty list, so the rebuild leaves the strip without tabs.
    /// </summary>
    public void SetData(IEnumerable<TData>? data, int activeTabIndex)
    {
        DataList.Clear();
        if (data is not null)
        {
            DataList.AddRange(data);
        }

        NotifyDataSetChanged(activeTabIndex);
    }

    public virtual TTab CreateTab(int index)
    {
        var template = View.Template ?? throw new InvalidOperationException("The tab strip has no template tab");
        var tab = EngineObject.Instantiate(template);
        tab.GameObject.SetActive(true);
        return tab as TTab ?? throw new InvalidOperationException("The template tab is not a " + typeof(TTab).Name);
    }

    public virtual void OnTabCreated(TTab tab, int tabIndex)
    {
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        // Only the first enable fills the strip; later ones pass the same adapter, which
        // SetAdapter ignores.
        SetAdapter(this, 0);
    }
}
