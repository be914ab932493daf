/*
 * Acts as the adapter of its own page controller: enabling it calls SetAdapter with itself, which
 * leads to CreatePage for a page's first show. A later enable passes the same adapter, so the
 * pages and the current index stay.
 */
using Engine;
using ZamoLog;

namespace ZamoUI.PageLayout;

/// <summary>Its own adapter: one clone of the view's page template per index.</summary>
public class SimplePageLayout<TPageLayout, TPage> : PageLayoutController<TPageLayout, TPage>,
    PageLayoutController<TPageLayout, TPage>.IAdapter
    where TPageLayout : PageLayout
    where TPage : PageLayout.Page
{
    public virtual int DefaultPage => 0;

    public int ItemsCount => View.Templates.Count;

    public virtual TPage CreatePage(int index)
    {
        Log.D("==> CreatePage, index: " + index);
        foreach (var entry in View.Templates)
        {
            // Matches the entry's own Index, not its place in the list. With two templates
            // ShowPage accepts 0 and 1, so an entry numbered 5 is out of reach.
            if (entry.Index == index && entry.PageTemplate is { } template)
            {
                var page = EngineObject.Instantiate(template);
                page.GameObject.SetActive(true);
                return page as TPage ?? throw new InvalidOperationException("The page template is not a " + typeof(TPage).Name);
            }
        }

        throw new InvalidOperationException("No page template for index " + index);
    }

    public virtual void OnPageCreated(TPage page, int index)
    {
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        SetAdapter(this, DefaultPage);
    }
}
