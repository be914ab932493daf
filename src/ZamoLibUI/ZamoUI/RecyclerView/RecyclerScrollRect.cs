/*
 * Runs a scrolling list that keeps views only for the lines near the viewport. A layout manager
 * has to be set before the adapter, and the first build needs a layout pass, since
 * SetLayoutVertical stores the viewport bounds. After that the scroll listener compares the
 * content's position with _prevAnchoredPos and recycles lines, and the adapter's callbacks lead to
 * partial re-layouts or a full Reload. Code that shifts the content without meaning a scroll must
 * keep _prevAnchoredPos and the drag origin in step, or the shift is taken for user movement.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI.RecyclerView.Animation;
using ZamoUI.RecyclerView.Layout;
using ZamoUtils;

namespace ZamoUI.RecyclerView;

/// <summary>
/// The working part of a recycling list. The content holds only the lines inside the viewport widened by
/// <see cref="RecyclingThreshold"/> on each side, and is exactly as large as they are; as it scrolls, lines that
/// left the widened window go to the repo at one end and new lines come in at the other, and the content is
/// shifted back instead of every view moving. Data changes take the affected lines out and lay them out again,
/// reusing views that still show the same item. The layout manager places everything.
/// </summary>
public partial class RecyclerScrollRect : ScrollRect
{
    public const float RecyclingThreshold = 0.2f;

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private HashSet<int> _visibleAdapterPositions = [];
    private HashSet<int> _seenAdapterPositions = [];
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector3[] _viewBoundCorners = new Vector3[4];
    /// <summary>
    /// One delegate instance is kept so that RemoveListener gets the one AddListener was given; it
    /// is made in the constructor because a field initializer cannot refer to an instance method.
    /// </summary>
    private readonly Action<Vector2> _onValueChanged;
    /// <summary>
    /// The content position last accounted for, from which the listener measures scroll movement.
    /// </summary>
    private Vector2 _prevAnchoredPos;
    private bool _initialized;
    /// <summary>
    /// Set by the first layout pass; until then an assigned adapter cannot be built at once.
    /// </summary>
    private bool _hasValidViewPortSize;
    /// <summary>
    /// The two pending flags allow one waiting coroutine of each kind, however many layout passes
    /// run in the frame.
    /// </summary>
    private bool _initializationPending;
    private bool _sizeChangePending;
    private bool _contentPrepared;
    private bool _listening;
    private Bounds2 _recyclableViewBounds;
    private Bounds2 _viewportBounds;
    private bool _recycling;
    private LayoutManager? _layoutManager;
    private RecyclerView.ViewAdapter? _viewAdapter;
    private bool _manualScrollEnabled = true;
    private SmoothScroller? _smoothScroller;
    private RectTransform? _selfRect;

    public RecyclerScrollRect()
    {
        _onValueChanged = OnValueChangedListener;
    }

    public ItemViewsRepo ItemViewsRepo { get; } = new();

    public ItemViewsPool ItemViewsPool { get; } = new();

    /// <summary>Told about appearing and moved views; null plays no item animation.</summary>
    public ILayoutAnimation? LayoutAnimation { get; set; }

    /// <summary>Gets the content's movement after each handled scroll.</summary>
    public Action<Vector2>? OnScrolledCallback { get; set; }

    /// <summary>Called once, when the list is first built.</summary>
    public Action? OnInitializedCallback { get; set; }

    public bool IsInitialized => _initialized;

    /// <summary>The scroll rect's own rectangle: the space every "where is this view" test is made in.</summary>
    public RectTransform SelfRect => _selfRect ??= Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();

    public int HeadAdapterPosition => ItemViewsPool.HeadItemView?.ItemView.AdapterPosition ?? -1;

    public int TailAdapterPosition => ItemViewsPool.TailItemView?.ItemView.AdapterPosition ?? -1;

    /// <summary>The running smooth scroll, if any.</summary>
    public SmoothScroller? SmoothScroller => _smoothScroller;

    /// <summary>The scroll view's drag origin: smooth steps and recycling shift it with the content.</summary>
    public Vector2 DragStartPosition
    {
        get => ContentStartPosition;
        set => ContentStartPosition = value;
    }

    /// <summary>
    /// Setting it links the manager to this list and picks the drag axis, but rebuilds nothing.
    /// </summary>
    public LayoutManager? LayoutManager
    {
        get => _layoutManager;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _layoutManager))
            {
                return;
            }

            _layoutManager = value;
            value.ScrollRect = this;
            if (_manualScrollEnabled)
            {
                ApplyDragAxis();
            }
        }
    }

    /// <summary>
    /// Wires the adapter's change callbacks to this list, then rebuilds, builds for the first time,
    /// or, when no layout pass has run yet, leaves the build to SetLayoutVertical.
    /// </summary>
    public RecyclerView.ViewAdapter? Adapter
    {
        get => _viewAdapter;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _viewAdapter))
            {
                return;
            }

            if (_layoutManager is null)
            {
                throw new NullReferenceException("Set LayoutManager first");
            }

            _viewAdapter = value;
            value.DataSetChanged = OnDataSetChanged;
            value.ItemChanged = OnItemChanged;
            value.ItemRangeChanged = OnItemRangeChanged;
            value.ItemInserted = OnItemInserted;
            value.ItemRangeInserted = OnItemRangeInserted;
            value.ItemRemoved = OnItemRemoved;
            value.ItemRangeRemoved = OnItemRangeRemoved;
            if (_initialized)
            {
                Reload();
            }
            else if (_hasValidViewPortSize)
            {
                Initialize();
            }
        }
    }

    /// <summary>
    /// Switches user dragging only: ScrollBy and ScrollToPosition write the content's position
    /// directly and do not look at it.
    /// </summary>
    public bool ManualScrollEnabled
    {
        get => _manualScrollEnabled;
        set
        {
            if (value == _manualScrollEnabled)
            {
                return;
            }

            _manualScrollEnabled = value;
            if (value)
            {
                ApplyDragAxis();
            }
            else
            {
                Horizontal = false;
                Vertical = false;
            }
        }
    }

    /// <summary>
    /// False for a horizontal list and also while no layout manager is set.
    /// </summary>
    private bool IsVertical => _layoutManager?.Orientation == LayoutManager.ScrollOrientation.Vertical;

    private RectTransform ContentRect => Content ?? throw new InvalidOperationException("The list has no content");

    public void Initialize()
    {
        // Set first, because Reload does nothing on a list not yet initialized.
        _initialized = true;
        Reload();
        OnInitializedCallback?.Invoke();
    }

    /// <summary>Destroys every item view, shown and parked, and builds the list afresh from position 0.</summary>
    public void Reload()
    {
        if (!_initialized || _layoutManager is null)
        {
            return;
        }

        _layoutManager.OnDataSetChanged();
        ClearItemViewsPool();
        // a rebuild starts at the head: building from 0 under a scrolled content would make every line above
        if (Content is { } content)
        {
            content.AnchoredPosition = IsVertical ? content.AnchoredPosition with { Y = 0f } : content.AnchoredPosition with { X = 0f };
            // The reset is recorded as already handled and leftover inertia is stopped, so the
            // rebuilt list does not move at once.
            _prevAnchoredPos = content.AnchoredPosition;
            ContentStartPosition = _prevAnchoredPos;
            StopMovement();
        }

        BuildItemViewsPool();
    }

    public void SmoothScrollToPosition(int adapterPosition, RecyclerView.ScrollMode scrollMode)
    {
        if (adapterPosition < 0 || !_initialized || _viewAdapter is null || _layoutManager is null ||
            adapterPosition >= _viewAdapter.ItemsCount)
        {
            return;
        }

        _smoothScroller?.Stop();
        _smoothScroller = scrollMode == RecyclerView.ScrollMode.Center
            ? new CenterSmoothScroller(this, _layoutManager, adapterPosition)
            : new DefaultSmoothScroller(this, _layoutManager, adapterPosition);
        _smoothScroller.Start();
    }

    public void ScrollBy(Vector2 distance)
    {
        var content = ContentRect;
        // _prevAnchoredPos is not updated here, so the listener sees this movement as a scroll and
        // recycles for it. The drag origin moves along, or a drag in progress would pull the
        // content back.
        content.AnchoredPosition += distance;
        ContentStartPosition += distance;
    }

    /// <summary>
    /// A positive distance moves the content down, or right when horizontal, which brings items
    /// nearer the head into view.
    /// </summary>
    public void ScrollToTailBy(float distance) =>
        ScrollBy(IsVertical ? new Vector2(0f, -distance) : new Vector2(distance, 0f));

    public void ScrollToHeadBy(float distance) =>
        ScrollBy(IsVertical ? new Vector2(0f, distance) : new Vector2(-distance, 0f));

    public void StopScroll()
    {
        _smoothScroller?.Stop();
        _smoothScroller = null;
    }

    /// <summary>A view parked for the type, else a new one from the adapter pinned to its top-left corner.</summary>
    public ItemViewWrap RequestItemView(int type)
    {
        // Neither path gives the view an item to show; that is left to the caller.
        if (ItemViewsRepo.Get(type) is { } parked)
        {
            return parked;
        }

        var adapter = _viewAdapter ?? throw new InvalidOperationException("The list has no adapter");
        var view = adapter.CreateItemView(type);
        var rect = view.Transform as RectTransform ?? view.GameObject.AddComponent<RectTransform>();
        rect.SetTopLeftAnchor();
        return new ItemViewWrap(type, view, rect);
    }

    public override void SetLayoutVertical()
    {
        base.SetLayoutVertical();
        PrepareContent();
        _hasValidViewPortSize = true;
        // Done before the adapter check so that an adapter set later finds valid bounds and can
        // build at once.
        var changed = UpdateViewBounds();
        if (_viewAdapter is null)
        {
            return;
        }

        if (!_initialized)
        {
            if (!_initializationPending)
            {
                _initializationPending = true;
                // Building adds views and resizes the content, so it waits for the end of the
                // frame instead of running inside the layout pass.
                StartCoroutine(DelayedInitialization());
            }
        }
        else if (changed && !_sizeChangePending)
        {
            _sizeChangePending = true;
            StartCoroutine(DelayedOnViewPortSizeChanged());
        }
    }

    protected override void Awake()
    {
        base.Awake();
        PrepareContent();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PrepareContent();
        if (Content is { } content)
        {
            // Movement made while disabled is not counted as a scroll.
            _prevAnchoredPos = content.AnchoredPosition;
        }

        if (!_listening)
        {
            OnValueChanged.AddListener(_onValueChanged);
            _listening = true;
        }

        // the viewport needs a layout pass before the list can be built
        LayoutRebuilder.MarkLayoutForRebuild(SelfRect);
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            OnValueChanged.RemoveListener(_onValueChanged);
            _listening = false;
        }

        _smoothScroller?.Stop();
        // Cleared here because a coroutine cut off with the disabled object would leave its flag
        // set, and later layout passes would then start none.
        _initializationPending = false;
        _sizeChangePending = false;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        ClearItemViewsPool();
        ItemViewsRepo.OnDestroy();
        base.OnDestroy();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(SelfRect);
        }
    }

    private void PrepareContent()
    {
        // The work is done once, but a call made before the content is assigned leaves the flag
        // unset, so a later call still does it.
        if (_contentPrepared || Content is not { } content)
        {
            return;
        }

        _contentPrepared = true;
        content.SetTopLeftAnchor();
        content.AnchoredPosition = Vector2.Zero;
    }

    private void ApplyDragAxis()
    {
        if (_layoutManager is null)
        {
            Horizontal = false;
            Vertical = false;
            return;
        }

        var vertical = _layoutManager.Orientation == LayoutManager.ScrollOrientation.Vertical;
        Vertical = vertical;
        Horizontal = !vertical;
    }

    private IEnumerator DelayedInitialization()
    {
        yield return EndOfFrame;
        _initializationPending = false;
        // The list may have been built during the wait, by an adapter assignment or a direct
        // Initialize call.
        if (!_initialized)
        {
            Initialize();
        }
    }

    private IEnumerator DelayedOnViewPortSizeChanged()
    {
        yield return EndOfFrame;
        _sizeChangePending = false;
        if (_viewAdapter is null || Content is not { } content || !_initialized)
        {
            yield break;
        }

        // rows take the viewport's new cross size, not the one of the last build
        var view = ViewRect.Rect;
        content.SizeDelta = IsVertical ? content.SizeDelta with { X = view.Width } : content.SizeDelta with { Y = view.Height };
        // Reporting all items as changed lays out the held lines again at the new size without
        // returning to position 0, as Reload would.
        OnItemRangeChanged(0, _viewAdapter.ItemsCount);
    }

    /// <summary>Destroys the item views (shown and parked), not whatever else the content holds.</summary>
    private void ClearItemViewsPool()
    {
        for (var i = 0; i < ItemViewsPool.Count; i++)
        {
            var view = ItemViewsPool.GetAtIndex(i)!;
            // An object already destroyed elsewhere is skipped. A running tween is killed so that
            // it cannot go on writing to a destroyed rectangle.
            if (view.ItemView.Exists())
            {
                Tweens.Kill(view.RectTransform);
                view.ItemView.GameObject.SetActive(false);
                Destroy(view.ItemView.GameObject);
            }
        }

        ItemViewsPool.Clear();
        ItemViewsRepo.Clear();
        // Forgetting what was in view makes the rebuilt list's visible items count as newly
        // appeared.
        _visibleAdapterPositions.Clear();
    }

    private void BuildItemViewsPool()
    {
        if (_layoutManager is not { } manager || _viewAdapter is not { } adapter || Content is not { } content)
        {
            return;
        }

        PrepareContent();
        var view = ViewRect.Rect;
        var vertical = IsVertical;
        content.SizeDelta = vertical ? new Vector2(view.Width, 0f) : new Vector2(0f, view.Height);
        var total = 0f;
        var count = adapter.ItemsCount;
        // Lines are added from 0 until one starts beyond the window. With a viewport 500 high, a
        // margin of 100 and lines of 90, the eighth starts at 630, past 600, so 8 lines are built
        // and the content is 720 long.
        for (var p = 0; p < count;)
        {
            var (n, size) = manager.AppendLine(p, null);
            total += size;
            if (n <= 0 || IsBeyondFarEdge(ItemViewsPool.GetAtAdapterPosition(p)))
            {
                break;
            }

            p += n;
        }

        content.SizeDelta = vertical ? content.SizeDelta with { Y = total } : content.SizeDelta with { X = total };
        UpdateVisibleItemAppearAnimations(RecyclerItemAppearReason.Rebuild);
    }

    private void OnValueChangedListener(Vector2 _)
    {
        if (_layoutManager is null || Content is not { } content)
        {
            return;
        }

        var delta = content.AnchoredPosition - _prevAnchoredPos;
        // Small moves are skipped without updating _prevAnchoredPos, so they add up: three of
        // 0.004 make 0.012 and are handled on the third.
        if (MathF.Abs(IsVertical ? delta.Y : delta.X) < 0.01f)
        {
            return;
        }

        // Recycling may move the content itself. The shift goes to the drag origin and the
        // position is read again afterwards, so neither the drag nor the next delta sees it, while
        // the callback still gets the movement from before recycling. In a vertical list, a scroll
        // of 30 that drops 100 at the head reports 30 and shifts the origin by −100.
        var shift = OnScroll(delta);
        ContentStartPosition += shift;
        _prevAnchoredPos = content.AnchoredPosition;
        UpdateVisibleItemAppearAnimations(RecyclerItemAppearReason.Scroll);
        OnScrolledCallback?.Invoke(delta);
    }

    private Vector2 OnScroll(Vector2 delta)
    {
        if (_recycling || ItemViewsPool.Count == 0)
        {
            return Vector2.Zero;
        }

        var head = ItemViewsPool.HeadItemView!;
        var tail = ItemViewsPool.TailItemView!;
        if (IsVertical)
        {
            // Moving up uncovers the tail end. As long as the tail view still lies wholly below
            // the window, the spare line is enough and nothing is recycled.
            if (delta.Y > 0.001f && !IsBelowRecyclableViewBounds(tail))
            {
                return RecycleTopToBottom();
            }

            if (delta.Y < -0.001f && !IsAboveRecyclableViewBounds(head))
            {
                return RecycleBottomToTop();
            }

            return Vector2.Zero;
        }

        // Moving right uncovers the head end, so the horizontal signs run opposite to the vertical
        // ones.
        if (delta.X > 0.001f && !IsBeforeRecyclableViewBounds(head))
        {
            return RecycleRightToLeft();
        }

        if (delta.X < -0.001f && !IsAfterRecyclableViewBounds(tail))
        {
            return RecycleLeftToRight();
        }

        return Vector2.Zero;
    }

    /// <summary>
    /// A missing view counts as not beyond, so the fill loops go on to the next line.
    /// </summary>
    private bool IsBeyondFarEdge(ItemViewWrap? view) =>
        view is not null && (IsVertical ? IsBelowRecyclableViewBounds(view) : IsAfterRecyclableViewBounds(view));

    private bool IsBeyondNearEdge(ItemViewWrap? view) =>
        view is not null && (IsVertical ? IsAboveRecyclableViewBounds(view) : IsBeforeRecyclableViewBounds(view));
}
