/*
 * Runs a strip of tabs: SetTabs replaces the tabs and dividers, and DoActiveTab carries out each
 * selection, whether from setup, a click or code. Awake looks up the layers by child name, and a
 * layer that is missing just switches off its part of the work. The block and dividers are placed
 * from layer widths, so while the strip is enabled, layout changes place them again.
 * ActiveTabIndex is -1 while nothing is selected and otherwise refers to a position in _tabs.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoLog;
using ZamoUI.BetterLayout;
using ZamoUI.UIManager;
using LayoutView = ZamoUI.BetterLayout.View;

namespace ZamoUI.TabLayout;

/// <summary>
/// A row of equal tabs in a linear layout, thin dividers on the tab boundaries and a block that glides under the
/// active tab. The strip owns its tabs: the next <see cref="SetTabs"/> destroys them.
/// </summary>
public partial class TabLayout : UIView
{
    public const float SlideDuration = 0.2f;

    [SerializeField] private Sprite? slidingBlockSprite;
    [SerializeField] private float slidingBlockWidthOffset;
    [SerializeField] private Color dividerColor = new(0.85f, 0.85f, 0.88f);
    [SerializeField] private Tab? template;

    private readonly List<Tab> _tabs = [];
    private LinearLayout? _tabLayer;
    private LayoutView? _slidingBlockLayer;
    private Image? _slidingBlock;
    private LayoutView? _dividerLayer;

    public Sprite? SlidingBlockSprite
    {
        set
        {
            if (ReferenceEquals(value, slidingBlockSprite))
            {
                return;
            }

            // Stored even when the block is not found yet, because Awake applies the field.
            slidingBlockSprite = value;
            if (_slidingBlock.Exists())
            {
                _slidingBlock.Sprite = value;
            }
        }
    }

    public float SlidingBlockWidthOffset
    {
        get => slidingBlockWidthOffset;
        // Only stores the value; the block takes it up at its next sizing or move.
        set => slidingBlockWidthOffset = value;
    }

    public Color DividerColor
    {
        set
        {
            var d = value - dividerColor;
            // Compares the squared distance over the four channels, so colours less than 0.00001
            // apart count as equal and the dividers are not repainted.
            if (d.R * d.R + d.G * d.G + d.B * d.B + d.A * d.A < 1e-10f)
            {
                return;
            }

            dividerColor = value;
            SetDividerColors();
        }
    }

    public Tab? Template
    {
        get => template;
        set => template = value;
    }

    public int ActiveTabIndex { get; private set; } = -1;

    public Action<Tab?, Tab>? OnActiveTabChangedCallback { get; set; }

    public int TabsCount => _tabs.Count;

    public Image? SlidingBlock => _slidingBlock;

    public LayoutView? DividerLayer => _dividerLayer;

    public void SetTabs(IReadOnlyList<Tab> tabs, int activeTabIndex)
    {
        ArgumentNullException.ThrowIfNull(tabs);
        ClearTabs();
        ClearDividers();
        // Without this reset, DoActiveTab below would take an unchanged index for a repeated
        // selection and return, leaving the block unplaced and the callback silent.
        ActiveTabIndex = -1;
        _tabs.AddRange(tabs);
        for (var i = 0; i < _tabs.Count; i++)
        {
            var tab = _tabs[i];
            // The click handler needs its own copy, since a for loop shares one i among its
            // lambdas and they would all see the final count.
            var index = i;
            tab.GameObject.SetActive(true);
            if (_tabLayer.Exists())
            {
                tab.Transform.SetParent(_tabLayer.Transform, true);
            }

            tab.Transform.LocalScale = Vector3.One;
            tab.Initialize(i, i == activeTabIndex);
            tab.OnClickItem = _ => DoActiveTab(index, false);
        }

        if (_dividerLayer.Exists())
        {
            // Dividers stand only between tabs: four tabs give three, and one tab gives none.
            for (var i = 0; i < _tabs.Count - 1; i++)
            {
                var divider = new GameObject("Divider" + i).AddComponent<RectTransform>();
                divider.SetParent(_dividerLayer.Transform, false);
                divider.LocalScale = Vector3.One;
                divider.AnchorMin = Vector2.Zero;
                divider.AnchorMax = new Vector2(0f, 1f);
                divider.Pivot = new Vector2(0.5f, 0.5f);
                divider.AnchoredPosition = Vector2.Zero;
                // The anchors stretch the divider over the layer's height, so -24 makes it 24
                // units shorter than the layer, while 1.5 is its width. UpdateDividers sets its x.
                divider.SizeDelta = new Vector2(1.5f, -24f);
                divider.GameObject.AddComponent<Image>().Color = dividerColor;
            }
        }

        UpdateDividers();
        SetSlidingBlockSize();
        // An index of -1 matches the reset value and quietly selects nothing; another index
        // outside the list is logged and also leaves no tab active.
        DoActiveTab(activeTabIndex, true);
    }

    /// <summary>Activates a tab as a click would, with the glide.</summary>
    public void ActiveTab(int index) => DoActiveTab(index, false);

    public Tab? GetTabAt(int index)
    {
        foreach (var tab in _tabs)
        {
            if (tab.TabIndex == index)
            {
                return tab;
            }
        }

        return null;
    }

    public void ClearTabs()
    {
        foreach (var tab in _tabs)
        {
            // A tab may already have been destroyed elsewhere, so only living ones are touched.
            if (tab.Exists())
            {
                tab.GameObject.SetActive(false);
                Destroy(tab.GameObject);
            }
        }

        _tabs.Clear();
    }

    public void ClearDividers()
    {
        if (!_dividerLayer.Exists())
        {
            return;
        }

        var layer = _dividerLayer.Transform;
        // Runs backwards because detaching a child shifts the indices of those after it.
        for (var i = layer.ChildCount - 1; i >= 0; i--)
        {
            var child = layer.GetChild(i).GameObject;
            child.SetActive(false);
            Destroy(child);
            // UpdateDividers takes ChildCount as the number of dividers, so old ones must leave
            // the layer before SetTabs adds new ones.
            child.Transform.SetParent(null, false);
        }
    }

    public void DoActiveTab(int index, bool duringSetup)
    {
        // Selecting the active tab again does nothing, so the callback reports real changes only.
        if (_tabs.Count == 0 || index == ActiveTabIndex)
        {
            return;
        }

        if (index < 0 || index >= _tabs.Count)
        {
            Log.E("Active index is out of range, active index " + index);
            return;
        }

        var previous = ActiveTabIndex >= 0 ? GetTabAt(ActiveTabIndex) : null;
        var next = GetTabAt(index)!;
        next.Transform.SetAsLastSibling();
        // Set before the hooks and the callback, so handlers that read ActiveTabIndex see the new
        // tab.
        ActiveTabIndex = index;
        // During setup Initialize has already given each tab its state, so a second notification
        // is skipped.
        if (!duringSetup)
        {
            previous?.ChangeActiveState(false);
            next.ChangeActiveState(true);
        }

        MoveSlidingBlock(index, !duringSetup);
        OnActiveTabChangedCallback?.Invoke(previous, next);
    }

    public void SetSlidingBlockSize()
    {
        if (!_slidingBlock.Exists() || !_slidingBlockLayer.Exists())
        {
            return;
        }

        // The offset widens the block on both sides: a layer 400 wide with 4 tabs and an offset of
        // 5 gives 100 + 10 = 110.
        var width = _tabs.Count == 0 ? 0f : _slidingBlockLayer.Width / _tabs.Count + 2f * slidingBlockWidthOffset;
        var rect = (RectTransform)_slidingBlock.Transform;
        rect.SizeDelta = rect.SizeDelta with { X = width };
    }

    public void MoveSlidingBlock(int activeTabIndex, bool animated)
    {
        if (activeTabIndex < 0 || !_slidingBlock.Exists() || !_slidingBlockLayer.Exists() || _tabs.Count == 0)
        {
            return;
        }

        // Right-to-left layout mirrors the slots: of 4 tabs, index 0 lands in slot 3.
        var slot = _tabLayer.Exists() && _tabLayer.ShouldLayoutRightToLeft ? _tabs.Count - 1 - activeTabIndex : activeTabIndex;
        // Starts one offset before the slot to match the widened block: with width 400, 4 tabs,
        // offset 5 and slot 2, x is 195.
        var x = _slidingBlockLayer.Width / _tabs.Count * slot - slidingBlockWidthOffset;
        var block = (RectTransform)_slidingBlock.Transform;
        // A glide still running would go on writing the position and fight the new target.
        Tweens.Kill(block);
        // the target is a local x; moving the anchored position keeps the rectangle's placement in step
        var anchored = block.AnchoredPosition;
        // The difference between local and anchored x stays fixed as the block moves: with local
        // 50, anchored 10 and target 195, the anchored target is 195 - 40 = 155.
        var toAnchored = x - (block.LocalPosition.X - anchored.X);
        if (animated)
        {
            block.DOAnchorPosX(toAnchored, SlideDuration).SetEase(Ease.InOutSine).SetUnscaledTime();
        }
        else
        {
            block.AnchoredPosition = anchored with { X = toAnchored };
        }
    }

    public void UpdateDividers()
    {
        if (!_dividerLayer.Exists())
        {
            return;
        }

        var layer = _dividerLayer.Transform;
        var n = layer.ChildCount;
        var w = _dividerLayer.Width;
        for (var k = 0; k < n; k++)
        {
            if (layer.GetChild(k) is RectTransform divider)
            {
                // Puts the dividers on the tab boundaries: three dividers in a width of 400 stand
                // at 100, 200 and 300.
                divider.AnchoredPosition = divider.AnchoredPosition with { X = w / (n + 1) * (k + 1) };
            }
        }
    }

    public void SetDividerColors()
    {
        if (!_dividerLayer.Exists())
        {
            return;
        }

        var layer = _dividerLayer.Transform;
        for (var k = 0; k < layer.ChildCount; k++)
        {
            if (layer.GetChild(k).GameObject.GetComponent<Image>() is { } image)
            {
                image.Color = dividerColor;
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _tabLayer = Transform.Find("TabLayer")?.GameObject.GetComponent<LinearLayout>();
        _slidingBlockLayer = Transform.Find("SlidingBlockLayer")?.GameObject.GetComponent<LayoutView>();
        _slidingBlock = Transform.Find("SlidingBlockLayer/SlidingBlock")?.GameObject.GetComponent<Image>();
        _dividerLayer = Transform.Find("DividerLayer")?.GameObject.GetComponent<LayoutView>();
        if (_slidingBlock.Exists())
        {
            _slidingBlock.Sprite = slidingBlockSprite;
            _slidingBlock.Type = Image.ImageType.Sliced;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_slidingBlockLayer.Exists())
        {
            // A new layer width changes both the block's size and its slot, so it is resized and
            // jumps to its place, ending any glide.
            _slidingBlockLayer.OnLayoutChanged = _ =>
            {
                SetSlidingBlockSize();
                MoveSlidingBlock(ActiveTabIndex, false);
            };
        }

        if (_dividerLayer.Exists())
        {
            _dividerLayer.OnLayoutChanged = _ => UpdateDividers();
        }
    }

    protected override void OnDisable()
    {
        if (_slidingBlockLayer.Exists())
        {
            _slidingBlockLayer.OnLayoutChanged = null;
        }

        if (_dividerLayer.Exists())
        {
            _dividerLayer.OnLayoutChanged = null;
        }

        base.OnDisable();
    }
}
