/*
 * Lays out a virtual list inside a ScrollRect. Measure turns the adapter's item types into row
 * offsets, and Refresh uses them to find the rows in the viewport, park those that left it and
 * bind those that entered. Adapter notifications only set a dirty flag; Update polls that flag,
 * the scroll position and the viewport height, and calls Refresh when one has changed. Views move
 * between _shown, keyed by position, and _parked, keyed by item type. Without a ScrollRect that
 * has content, Refresh does nothing and the dirty flag stays set.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ZamoUI.UIManager;

namespace ZamoDevConsole.Lists;

/// <summary>
/// A scrolling list that makes views only for the rows in sight and reuses them per item type. Rows are stacked
/// top to bottom at the heights their views declare.
/// </summary>
public partial class RecyclerView : UIView
{
    [SerializeField] private ScrollRect? scrollRect;
    /// <summary>
    /// Inactive views ready for reuse. They outlive a change of adapter, so an item type must mean
    /// the same kind of view in each adapter given to this list.
    /// </summary>
    private readonly Dictionary<int, Stack<RecyclerItemView>> _parked = [];
    private readonly Dictionary<int, RecyclerItemView> _shown = [];
    /// <summary>
    /// Filled on first use and kept from then on, so a type cannot change its height later.
    /// </summary>
    private readonly Dictionary<int, float> _typeHeights = [];
    private readonly List<float> _offsets = [];
    private readonly Action _onChanged;
    private ViewAdapter? _adapter;
    private bool _dirty = true;
    /// <summary>
    /// NaN is unequal to every number, so Update sees a change until Refresh has stored real
    /// values.
    /// </summary>
    private float _lastScroll = float.NaN;
    private float _lastViewport = float.NaN;

    public RecyclerView() => _onChanged = MarkDirty;

    public ScrollRect? ScrollRect
    {
        get => scrollRect;
        set => scrollRect = value;
    }

    public LinearLayoutManager? LayoutManager { get; set; }

    /// <summary>Null for none; the stand-in list never animates.</summary>
    public object? LayoutAnimation { get; set; }

    public ViewAdapter? Adapter
    {
        get => _adapter;
        set
        {
            if (ReferenceEquals(_adapter, value))
            {
                return;
            }

            // Otherwise the old adapter's notifications would keep marking this list dirty.
            if (_adapter is not null)
            {
                _adapter.Changed -= _onChanged;
            }

            // Views bound by the old adapter leave _shown before the swap, so none stays at a
            // position that now belongs to the new one.
            ParkAll();
            _adapter = value;
            if (value is not null)
            {
                value.Changed += _onChanged;
            }

            if (scrollRect?.Content is { } content)
            {
                content.AnchoredPosition = Vector2.Zero;
            }

            MarkDirty();
            Refresh();
        }
    }

    /// <summary>The views in sight by position; for probes and tests.</summary>
    public IReadOnlyDictionary<int, RecyclerItemView> ShownViews => _shown;

    /// <summary>Puts the row at the top of the viewport; ignored outside the list.</summary>
    public void ScrollToPosition(int position)
    {
        if (_adapter is null || position < 0 || position >= _adapter.ItemsCount || scrollRect?.Content is not { } content)
        {
            return;
        }

        // The offsets may be missing or out of date after a notification. _dirty is left as it is,
        // so a pending rebind still happens in Refresh.
        Measure();
        // Stops the last row from scrolling above the viewport's bottom. Ten rows of 48 in a
        // viewport of 200 give 480 − 200 = 280, so row 8 at 384 scrolls to 280, while row 2
        // scrolls to its own 96.
        var max = MathF.Max(0f, TotalHeight - ViewportHeight);
        content.AnchoredPosition = new Vector2(0f, MathF.Min(_offsets[position], max));
        scrollRect.StopMovement();
        Refresh();
    }

    /// <summary>Lays out what is in sight now instead of before the next draw.</summary>
    public void Refresh()
    {
        if (scrollRect?.Content is not { } content)
        {
            return;
        }

        if (_dirty)
        {
            Measure();
            content.SizeDelta = new Vector2(0f, TotalHeight);
            // rebind everything shown: positions may now hold other items
            ParkAll();
            _dirty = false;
        }

        // A list pulled down past its start has a negative Y and is laid out as if at 0.
        var top = MathF.Max(0f, content.AnchoredPosition.Y);
        var bottom = top + ViewportHeight;
        // The raw Y is stored, not the clamped one, because Update compares against the raw value.
        _lastScroll = content.AnchoredPosition.Y;
        _lastViewport = ViewportHeight;
        var count = _adapter?.ItemsCount ?? 0;
        // The rows in sight are first up to but not including last. With rows of 48, top 100 and
        // viewport 100, first is 2 (96 to 144) and last stops at 5, whose top 240 is not below
        // 200.
        var first = FirstAt(top);
        var last = first;
        while (last < count && _offsets[last] < bottom)
        {
            last++;
        }

        // The keys are copied to a list first because Park removes entries from _shown.
        foreach (var position in _shown.Keys.Where(p => p < first || p >= last).ToList())
        {
            Park(position);
        }

        for (var p = first; p < last; p++)
        {
            // A row still in sight keeps its view and binding, so scrolling binds only the rows
            // that come in.
            if (_shown.ContainsKey(p))
            {
                continue;
            }

            var view = Take(_adapter!.GetItemType(p), content);
            view.AdapterPosition = p;
            var rect = (RectTransform)view.Transform;
            // Anchored to the content's top edge and stretched over its width. Y grows upwards, so
            // a row 96 down the list sits at −96.
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(0f, view.Height);
            rect.AnchoredPosition = new Vector2(0f, -_offsets[p]);
            _adapter.BindItem(view, p);
            _shown[p] = view;
        }
    }

    protected override void Update()
    {
        if (scrollRect?.Content is not { } content)
        {
            return;
        }

        // Several notifications between two updates cost one layout.
        if (_dirty || content.AnchoredPosition.Y != _lastScroll || ViewportHeight != _lastViewport)
        {
            Refresh();
        }
    }

    /// <summary>
    /// Falls back to the scroll rect's own transform when no viewport is set, and to 0 without a
    /// scroll rect.
    /// </summary>
    private float ViewportHeight =>
        (scrollRect?.Viewport ?? (RectTransform?)scrollRect?.Transform)?.Rect.Height ?? 0f;

    private float TotalHeight => _offsets.Count == 0 ? 0f : _offsets[^1];

    private void MarkDirty() => _dirty = true;

    // offsets[i] is the top of row i; the last entry is the bottom of the list
    private void Measure()
    {
        _offsets.Clear();
        var count = _adapter?.ItemsCount ?? 0;
        var y = 0f;
        for (var p = 0; p < count; p++)
        {
            _offsets.Add(y);
            y += HeightOf(_adapter!.GetItemType(p));
        }

        _offsets.Add(y);
    }

    private float HeightOf(int type)
    {
        if (!_typeHeights.TryGetValue(type, out var height))
        {
            // The height is known only from a real view, so one is made and then parked, where
            // Take can pick it up for the first row of this type.
            var probe = _adapter!.CreateItemView(type);
            probe.ItemType = type;
            height = probe.Height;
            _typeHeights[type] = height;
            Park(probe);
        }

        return height;
    }

    /// <summary>
    /// Binary search for the first row whose bottom lies below top. With rows of 48 and top 96, row
    /// 1 ends exactly at 96 and is skipped, giving 2. Past the end it returns the row count.
    /// </summary>
    private int FirstAt(float top)
    {
        var count = _offsets.Count - 1;
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_offsets[mid + 1] <= top)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private RecyclerItemView Take(int type, RectTransform content)
    {
        // A parked view that no longer exists is dropped and a new one is made instead.
        if (_parked.TryGetValue(type, out var stack) && stack.TryPop(out var parked) && parked.Exists())
        {
            parked.GameObject.SetActive(true);
            return parked;
        }

        var view = _adapter!.CreateItemView(type);
        view.ItemType = type;
        view.Transform.SetParent(content, false);
        return view;
    }

    private void Park(int position)
    {
        if (_shown.Remove(position, out var view) && view.Exists())
        {
            Park(view);
        }
    }

    private void Park(RecyclerItemView view)
    {
        var type = view.ItemType;
        view.AdapterPosition = -1;
        // A probe from HeightOf has not been put under the content yet.
        if (scrollRect?.Content is { } content && view.Transform.Parent != content)
        {
            view.Transform.SetParent(content, false);
        }

        view.GameObject.SetActive(false);
        if (!_parked.TryGetValue(type, out var stack))
        {
            _parked[type] = stack = new Stack<RecyclerItemView>();
        }

        stack.Push(view);
    }

    private void ParkAll()
    {
        // Parks the views directly and clears _shown once at the end, so the dictionary is not
        // changed during the loop.
        foreach (var view in _shown.Values)
        {
            if (view.Exists())
            {
                Park(view);
            }
        }

        _shown.Clear();
    }
}
