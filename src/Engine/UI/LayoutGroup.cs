/*
 * Gives layout groups their shared state and helpers: the list of children to place, total sizes
 * per axis, alignment arithmetic and child placement. LayoutRebuilder drives a group in a fixed
 * order: horizontal input, horizontal placement, vertical input, vertical placement. The first
 * step fills RectChildren, which the later ones reuse, and derived groups store their totals with
 * SetLayoutInputForAxis for the size properties to report. Changes to settings mark the group for
 * rebuild, while changes among children are found by comparing a stored signature for the groups
 * in EnabledGroups.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the groups that place their children. Children are placed from the group's top-left corner, anchored
/// and sized there, so a child's size is its size delta and its anchored position its offset from that corner.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private static readonly List<LayoutGroup> EnabledGroups = [];

    [SerializeField] private RectOffset _padding = new();
    [SerializeField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> _rectChildren = [];
    /// <summary>
    /// The totals hold the horizontal axis in X and the vertical one in Y, so each pass overwrites
    /// only its own half.
    /// </summary>
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;
    /// <summary>
    /// Children signature last seen; a different one in CheckChildrenChanged means the layout is
    /// stale.
    /// </summary>
    private int _childSignature;

    static LayoutGroup() => EngineRuntime.StateReset += EnabledGroups.Clear;

    public RectOffset Padding
    {
        get => _padding;
        set
        {
            // Marks dirty without comparing, so assigning the same object again after editing it
            // in place still requests a layout. Null becomes a new RectOffset, which keeps the
            // field usable by GetStartOffset.
            _padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    public RectTransform RectTransform => UIUtility.RectOf(this);

    /// <summary>Active children that take part in the layout, in sibling order (filled by the horizontal input step).</summary>
    protected List<RectTransform> RectChildren => _rectChildren;

    public virtual float MinWidth => _totalMin.X;

    public virtual float PreferredWidth => _totalPreferred.X;

    public virtual float FlexibleWidth => _totalFlexible.X;

    public virtual float MinHeight => _totalMin.Y;

    public virtual float PreferredHeight => _totalPreferred.Y;

    public virtual float FlexibleHeight => _totalFlexible.Y;

    /// <summary>
    /// Below the default 1 of LayoutElement, so sizes set by hand on the same object override the
    /// computed ones.
    /// </summary>
    public virtual int LayoutPriority => 0;

    /// <summary>Whether the group's parent is not itself a layout group.</summary>
    protected bool IsRootLayoutGroup =>
        Transform.Parent is not RectTransform parent || parent.GameObject.GetComponent<ILayoutGroup>() is not { } g ||
        g is Behaviour { IsActiveAndEnabled: false };

    /// <summary>
    /// An override must call this before it reads RectChildren; otherwise it works on the children
    /// of an earlier pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            // Inactive children take no space, and a child without a RectTransform cannot be
            // placed.
            if (t.GetChild(i) is not RectTransform child || !child.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (!IgnoresLayout(child))
            {
                _rectChildren.Add(child);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        RectTransform.Set(ref _totalMin, axis, totalMin);
        RectTransform.Set(ref _totalPreferred, axis, totalPreferred);
        RectTransform.Set(ref _totalFlexible, axis, totalFlexible);
    }

    /// <summary>Where content of the given size starts along an axis, from the padding and child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // With a width of 200, paddings of 10 on both sides and content of 100, the surplus is 80;
        // centred content starts at 10 + 80 * 0.5 = 50. Content that is too large makes the
        // surplus negative, so centre and far alignments start before the padding.
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - required;
        // Alignment values run in rows of three: 5 gives 5 % 3 * 0.5 = 1 across and 5 / 3 * 0.5 =
        // 0.5 down.
        var alignment = GetAlignmentOnAxis(axis);
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * alignment;
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Places a child along an axis at a distance from the group's left (or top) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) =>
        SetChildAlongAxisWithScale(rect, axis, pos, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        if (rect is null)
        {
            return;
        }

        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        var size = axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y;
        var position = rect.AnchoredPosition;
        // The anchored position locates the pivot, so the distance from the edge to the pivot is
        // added. Y points up while pos counts down from the top, hence the minus signs: pos 10,
        // size 40 and pivot 0.5 give 30 across but -30 down. The scale changes only this pivot
        // distance.
        RectTransform.Set(ref position, axis, axis == 0
            ? pos + size * rect.Pivot.X * scaleFactor
            : -pos - size * (1f - rect.Pivot.Y) * scaleFactor);
        rect.AnchoredPosition = position;
    }

    /// <summary>Places and sizes a child along an axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        SetChildAlongAxisWithScale(rect, axis, pos, size, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        if (rect is null)
        {
            return;
        }

        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        // Only this axis of the size changes; the other keeps its value until its own pass.
        var delta = rect.SizeDelta;
        RectTransform.Set(ref delta, axis, size);
        rect.SizeDelta = delta;
        var position = rect.AnchoredPosition;
        RectTransform.Set(ref position, axis, axis == 0
            ? pos + size * rect.Pivot.X * scaleFactor
            : -pos - size * (1f - rect.Pivot.Y) * scaleFactor);
        rect.AnchoredPosition = position;
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }

    /// <summary>Queues this group's layout for the next pass.</summary>
    protected void SetDirty()
    {
        // Marks from an inactive group are dropped; OnEnable marks it again when it comes back.
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    protected override void OnEnable()
    {
        CanvasUpdate.EnsureRegistered();
        // A single entry per group matters because OnDisable removes just one.
        if (!EnabledGroups.Contains(this))
        {
            EnabledGroups.Add(this);
        }

        // Takes the present children as the baseline, so the next check does not report them as a
        // change.
        _childSignature = Transform.ChildrenSignature();
        SetDirty();
    }

    protected override void OnDisable()
    {
        EnabledGroups.Remove(this);
        // Bypasses SetDirty, whose active check could drop the mark just when the groups above
        // must lay out without this one.
        if (Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    protected override void OnRectTransformDimensionsChange()
    {
        // A nested group is resized by its parent's layout, so marking it here would queue the
        // same root again after each pass.
        if (IsRootLayoutGroup)
        {
            SetDirty();
        }
    }

    protected override void OnTransformParentChanged() => SetDirty();

    /// <summary>Marks groups whose children were added, removed, reordered or switched on or off.</summary>
    internal static void CheckChildrenChanged()
    {
        for (var i = 0; i < EnabledGroups.Count; i++)
        {
            var group = EnabledGroups[i];
            var signature = group.Transform.ChildrenSignature();
            if (signature != group._childSignature)
            {
                // Stored before marking, so one change raises one mark rather than one at each
                // check.
                group._childSignature = signature;
                group.SetDirty();
            }
        }
    }

    private static bool IgnoresLayout(RectTransform child)
    {
        var components = child.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            // One enabled ignorer is enough to leave the child out; a disabled one has no say.
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && UIUtility.IsOn(components[i]))
            {
                return true;
            }
        }

        return false;
    }
}
