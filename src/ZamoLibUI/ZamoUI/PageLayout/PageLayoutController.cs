/*
 * Keeps the pages made so far and shows one of them at a time. SetAdapter stores the source and
 * goes through NotifyDataChanged, which drops the old pages, reads the count again and calls
 * ShowPage. ShowPage reuses a page found by its index or has the adapter create one, then hides
 * the previous page and shows the new one.
 */
using System.Numerics;
using Engine;
using ZamoLog;
using ZamoUI.UIManager;

namespace ZamoUI.PageLayout;

/// <summary>Creates pages from an adapter on their first show and switches between them.</summary>
public class PageLayoutController<TPageLayout, TPage> : UIViewController<TPageLayout>
    where TPageLayout : PageLayout
    where TPage : PageLayout.Page
{
    private readonly List<TPage> _pages = [];
    /// <summary>
    /// Count read at the last NotifyDataChanged; ShowPage checks against it, so a change in the
    /// adapter needs another notification.
    /// </summary>
    private int _quickItemCount;
    private IAdapter? _adapter;
    private int _currentPageIndex = -1;

    public interface IAdapter
    {
        int ItemsCount { get; }

        TPage CreatePage(int index);

        void OnPageCreated(TPage page, int index)
        {
        }
    }

    public Action<TPage>? OnPageCreatedCallback { get; set; }

    public Action<TPage?, TPage>? OnPageSwitchedCallback { get; set; }

    public int CurrentPageIndex => _currentPageIndex;

    public void SetAdapter(IAdapter adapter, int showPageIndex)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        // The same adapter again changes nothing, not even the page shown; call NotifyDataChanged
        // to rebuild.
        if (ReferenceEquals(adapter, _adapter))
        {
            return;
        }

        _adapter = adapter;
        NotifyDataChanged(showPageIndex);
    }

    public void NotifyDataChanged(int showPageIndex)
    {
        foreach (var page in _pages)
        {
            if (page.Exists())
            {
                page.GameObject.SetActive(false);
                Destroy(page.GameObject);
            }
        }

        _pages.Clear();
        // Back to "no page", or ShowPage would return early when asked for the index that was
        // current before.
        _currentPageIndex = -1;
        _quickItemCount = _adapter?.ItemsCount ?? 0;
        ShowPage(showPageIndex);
    }

    public void ShowPage(int index)
    {
        if (index == _currentPageIndex)
        {
            return;
        }

        if (index < 0 || index >= _quickItemCount || _adapter is null)
        {
            Log.E(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Active index is out of range, index: {0}, count: {1}", index, _quickItemCount));
            return;
        }

        var previous = _currentPageIndex >= 0 ? GetPageAt(_currentPageIndex) : null;
        var page = GetPageAt(index);
        if (page is null)
        {
            page = _adapter.CreatePage(index);
            page.Transform.SetParent(Transform, true);
            page.Transform.LocalScale = Vector3.One;
            // Must come before the sort below, which reads the Index set here.
            page.Initialize(index);
            _pages.Add(page);
            _pages.Sort(static (a, b) => a.Index.CompareTo(b.Index));
            _adapter.OnPageCreated(page, index);
            OnPageCreatedCallback?.Invoke(page);
        }

        // Moved only once the page exists, so an exception from CreatePage leaves the current page
        // showing.
        _currentPageIndex = index;
        if (previous is not null)
        {
            previous.Hide();
            previous.GameObject.SetActive(false);
        }

        page.GameObject.SetActive(true);
        page.Show();
        OnPageSwitchedCallback?.Invoke(previous, page);
    }

    public TPage? GetPageAt(int index)
    {
        foreach (var page in _pages)
        {
            if (page.Index == index)
            {
                return page;
            }
        }

        return null;
    }
}
