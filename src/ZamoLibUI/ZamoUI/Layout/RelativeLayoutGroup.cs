/*
 * Places child elements by rules against the parent and each other, one axis at a time.
 * CalculateLayoutInputHorizontal has to run first: it collects the children and pins their anchors
 * and pivots to the top-left corner, which the later arithmetic relies on. Each SetLayout call
 * then runs Step, which asks for a size and a position per element; those lookups recurse through
 * Left, Right, Top and Bottom into the siblings that the rules name. Results are memoised for the
 * length of a step, and a set of values in progress exposes cycles.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ZamoUI.Layout;

/// <summary>A child of a <see cref="RelativeLayoutGroup"/>: its rules against the parent and its siblings.</summary>
public class RelativeLayoutElement : UIBehaviour
{
    public bool CenterHorizontal { get => Get(_centerHorizontal); set => Set(ref _centerHorizontal, value); }
    public bool CenterVertical { get => Get(_centerVertical); set => Set(ref _centerVertical, value); }
    public bool AlignLeftToParent { get => Get(_alignLeftToParent); set => Set(ref _alignLeftToParent, value); }
    public bool AlignTopToParent { get => Get(_alignTopToParent); set => Set(ref _alignTopToParent, value); }
    public bool AlignRightToParent { get => Get(_alignRightToParent); set => Set(ref _alignRightToParent, value); }
    public bool AlignBottomToParent { get => Get(_alignBottomToParent); set => Set(ref _alignBottomToParent, value); }
    public RelativeLayoutElement? ToRightOf { get => _toRightOf; set => Set(ref _toRightOf, value); }
    public RelativeLayoutElement? Below { get => _below; set => Set(ref _below, value); }
    public RelativeLayoutElement? ToLeftOf { get => _toLeftOf; set => Set(ref _toLeftOf, value); }
    public RelativeLayoutElement? Above { get => _above; set => Set(ref _above, value); }
    public RelativeLayoutElement? AlignLeftTo { get => _alignLeftTo; set => Set(ref _alignLeftTo, value); }
    public RelativeLayoutElement? AlignTopTo { get => _alignTopTo; set => Set(ref _alignTopTo, value); }
    public RelativeLayoutElement? AlignRightTo { get => _alignRightTo; set => Set(ref _alignRightTo, value); }
    public RelativeLayoutElement? AlignBottomTo { get => _alignBottomTo; set => Set(ref _alignBottomTo, value); }
    public bool WrapContentWidth { get => Get(_wrapContentWidth); set => Set(ref _wrapContentWidth, value); }
    public bool WrapContentHeight { get => Get(_wrapContentHeight); set => Set(ref _wrapContentHeight, value); }
    public float IntrinsicWidth { get => _intrinsicWidth; set => Set(ref _intrinsicWidth, value); }
    public float IntrinsicHeight { get => _intrinsicHeight; set => Set(ref _intrinsicHeight, value); }
    public float MarginLeft { get => _marginLeft; set => Set(ref _marginLeft, value); }
    public float MarginTop { get => _marginTop; set => Set(ref _marginTop, value); }
    public float MarginRight { get => _marginRight; set => Set(ref _marginRight, value); }
    public float MarginBottom { get => _marginBottom; set => Set(ref _marginBottom, value); }

    public RectTransform Rect => (RectTransform)Transform;

    [SerializeField] private bool _centerHorizontal;
    [SerializeField] private bool _centerVertical;
    /// <summary>
    /// On by default, as is the top rule, so an element with no other rules sits at the top left. A
    /// parent rule wins for its edge: ToRightOf and AlignLeftTo take effect only once this is
    /// false.
    /// </summary>
    [SerializeField] private bool _alignLeftToParent = true;
    [SerializeField] private bool _alignTopToParent = true;
    [SerializeField] private bool _alignRightToParent;
    [SerializeField] private bool _alignBottomToParent;
    [SerializeField] private RelativeLayoutElement? _toRightOf;
    [SerializeField] private RelativeLayoutElement? _below;
    [SerializeField] private RelativeLayoutElement? _toLeftOf;
    [SerializeField] private RelativeLayoutElement? _above;
    [SerializeField] private RelativeLayoutElement? _alignLeftTo;
    [SerializeField] private RelativeLayoutElement? _alignTopTo;
    [SerializeField] private RelativeLayoutElement? _alignRightTo;
    [SerializeField] private RelativeLayoutElement? _alignBottomTo;
    [SerializeField] private bool _wrapContentWidth;
    [SerializeField] private bool _wrapContentHeight;
    /// <summary>
    /// Used with WrapContentWidth off, when the element is centred or lacks a left or a right rule;
    /// otherwise the two edges decide the width.
    /// </summary>
    [SerializeField] private float _intrinsicWidth = 100f;
    [SerializeField] private float _intrinsicHeight = 100f;
    [SerializeField] private float _marginLeft;
    [SerializeField] private float _marginTop;
    [SerializeField] private float _marginRight;
    [SerializeField] private float _marginBottom;

    public void SetDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(Rect);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    protected override void OnDisable()
    {
        SetDirty();
        base.OnDisable();
    }

    protected override void OnTransformParentChanged() => SetDirty();

    protected override void OnDidApplyAnimationProperties() => SetDirty();

    private static T Get<T>(T value) => value;

    /// <summary>
    /// Stores without comparing, so even an equal value marks an active element for rebuild.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        field = value;
        SetDirty();
    }
}

/// <summary>
/// Places each child that has a <see cref="RelativeLayoutElement"/> by its rules: parent sides beat sibling
/// relations, which beat edge alignments, and centring beats all on its axis. Each value is resolved once per
/// step; two elements that depend on each other fail with an error, however long a chain without a cycle is.
/// </summary>
public class RelativeLayoutGroup : LayoutGroup
{
    public const string HorizontalCycle = "There may be a horizontal dependency cycle!";
    public const string VerticalCycle = "There may be a vertical dependency cycle!";

    private readonly List<RelativeLayoutElement> _relativeLayoutChildren = [];
    private readonly Dictionary<RelativeLayoutElement, float> _widthMemo = [];
    private readonly Dictionary<RelativeLayoutElement, float> _heightMemo = [];
    private readonly Dictionary<RelativeLayoutElement, float> _xMemo = [];
    private readonly Dictionary<RelativeLayoutElement, float> _yMemo = [];
    /// <summary>
    /// Values being calculated, keyed by element and kind: 0 width, 1 height, 2 x, 3 y. The kind is
    /// part of the key because an element's x may need its own width, which is no cycle.
    /// </summary>
    private readonly HashSet<(RelativeLayoutElement, int)> _inProgress = [];

    public IReadOnlyList<RelativeLayoutElement> Children => _relativeLayoutChildren;

    /// <summary>
    /// All six reported sizes are zero: the children never drive the group's size, they are only
    /// fitted into the rect it already has.
    /// </summary>
    public override float MinWidth => 0f;

    public override float PreferredWidth => 0f;

    public override float FlexibleWidth => 0f;

    public override float MinHeight => 0f;

    public override float PreferredHeight => 0f;

    public override float FlexibleHeight => 0f;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        _relativeLayoutChildren.Clear();
        foreach (var child in RectChildren)
        {
            if (child.GameObject.GetComponent<RelativeLayoutElement>() is { } element)
            {
                _relativeLayoutChildren.Add(element);
                // With both anchors on one point, SizeDelta is the size itself, and with the pivot
                // there too, AnchoredPosition is the top-left corner: (20, -30) means 20 right and
                // 30 down.
                child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0f, 1f);
            }
        }
    }

    /// <summary>
    /// The list built in the horizontal pass serves both axes.
    /// </summary>
    public override void CalculateLayoutInputVertical()
    {
    }

    public override void SetLayoutHorizontal() => Step(horizontal: true);

    public override void SetLayoutVertical() => Step(horizontal: false);

    public float GetWidth(RelativeLayoutElement e) => Resolve(_widthMemo, e, 0, CalculateWidth);

    public float GetHeight(RelativeLayoutElement e) => Resolve(_heightMemo, e, 1, CalculateHeight);

    public float GetAnchoredPositionX(RelativeLayoutElement e) => Resolve(_xMemo, e, 2, CalculateAnchoredPositionX);

    public float GetAnchoredPositionY(RelativeLayoutElement e) => Resolve(_yMemo, e, 3, CalculateAnchoredPositionY);

    public static float GetSelfControlledWidth(RelativeLayoutElement e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e.WrapContentWidth ? LayoutUtility.GetPreferredSize(e.Rect, 0) : e.IntrinsicWidth;
    }

    public static float GetSelfControlledHeight(RelativeLayoutElement e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e.WrapContentHeight ? LayoutUtility.GetPreferredSize(e.Rect, 1) : e.IntrinsicHeight;
    }

    /// <summary>
    /// Rules read siblings through the memoised lookups, not from their rects, so the order of the
    /// children does not affect the result. Only one axis is written; the other component is kept.
    /// </summary>
    private void Step(bool horizontal)
    {
        try
        {
            foreach (var e in _relativeLayoutChildren)
            {
                var rect = e.Rect;
                if (horizontal)
                {
                    rect.SizeDelta = rect.SizeDelta with { X = GetWidth(e) };
                    rect.AnchoredPosition = rect.AnchoredPosition with { X = GetAnchoredPositionX(e) };
                }
                else
                {
                    rect.SizeDelta = rect.SizeDelta with { Y = GetHeight(e) };
                    rect.AnchoredPosition = rect.AnchoredPosition with { Y = GetAnchoredPositionY(e) };
                }
            }
        }
        catch (InvalidOperationException e)
        {
            // the elements not yet placed keep their place
            Debug.LogError(e.Message, this);
        }
        finally
        {
            // values of a failed pass must not leak into the next
            _widthMemo.Clear();
            // This matters after a successful pass too: rules, margins and the group's size may
            // differ by the next step.
            _heightMemo.Clear();
            _xMemo.Clear();
            _yMemo.Clear();
            _inProgress.Clear();
        }
    }

    /// <summary>
    /// Returns the memoised value or calculates it, marking it as in progress meanwhile. If A is
    /// right of B and B right of A, A's width asks for B's x, that for A's x, and that for B's x
    /// again, which is still marked, so it throws.
    /// </summary>
    private float Resolve(Dictionary<RelativeLayoutElement, float> memo, RelativeLayoutElement e, int kind,
        Func<RelativeLayoutElement, float> calculate)
    {
        if (memo.TryGetValue(e, out var value))
        {
            return value;
        }

        if (!_inProgress.Add((e, kind)))
        {
            throw new InvalidOperationException(kind is 0 or 2 ? HorizontalCycle : VerticalCycle);
        }

        try
        {
            value = calculate(e);
        }
        finally
        {
            // Unmarked even when the calculation throws, so a later request is not mistaken for a
            // cycle. The memo is filled only on success.
            _inProgress.Remove((e, kind));
        }

        memo[e] = value;
        return value;
    }

    private float W => RectTransform.Rect.Width;

    private float H => RectTransform.Rect.Height;

    // left edge, or null without a left rule
    private float? Left(RelativeLayoutElement e)
    {
        if (e.AlignLeftToParent)
        {
            return Padding.Left + e.MarginLeft;
        }

        if (e.ToRightOf is { } t)
        {
            // Both margins count and do not collapse: a sibling at x 10, 100 wide, with right
            // margin 5, and a left margin of 8 here give 123.
            return GetAnchoredPositionX(t) + GetWidth(t) + t.MarginRight + e.MarginLeft;
        }

        return e.AlignLeftTo is { } a ? GetAnchoredPositionX(a) + e.MarginLeft : null;
    }

    /// <summary>
    /// The right edge, or null without a right rule. It is measured from the group's left side,
    /// like Left, so the two can be subtracted: width 400, padding 10 and margin 5 give 385.
    /// </summary>
    private float? Right(RelativeLayoutElement e)
    {
        if (e.AlignRightToParent)
        {
            return W - Padding.Right - e.MarginRight;
        }

        if (e.ToLeftOf is { } s)
        {
            return GetAnchoredPositionX(s) - s.MarginLeft - e.MarginRight;
        }

        return e.AlignRightTo is { } a ? GetAnchoredPositionX(a) + GetWidth(a) - e.MarginRight : null;
    }

    /// <summary>
    /// The top edge as a positive distance down from the group's top, or null without a top rule.
    /// Anchored y is negative downwards, hence the minus signs: a sibling at y -30, 50 high, with
    /// bottom margin 5, and a top margin of 10 here give 95.
    /// </summary>
    private float? Top(RelativeLayoutElement e)
    {
        if (e.AlignTopToParent)
        {
            return Padding.Top + e.MarginTop;
        }

        if (e.Below is { } b)
        {
            return -GetAnchoredPositionY(b) + GetHeight(b) + b.MarginBottom + e.MarginTop;
        }

        return e.AlignTopTo is { } a ? -GetAnchoredPositionY(a) + e.MarginTop : null;
    }

    /// <summary>
    /// The bottom edge, also measured down from the top, or null without a bottom rule: height 300,
    /// padding 10 and margin 20 give 270.
    /// </summary>
    private float? Bottom(RelativeLayoutElement e)
    {
        if (e.AlignBottomToParent)
        {
            return H - Padding.Bottom - e.MarginBottom;
        }

        if (e.Above is { } s)
        {
            return -GetAnchoredPositionY(s) - s.MarginTop - e.MarginBottom;
        }

        return e.AlignBottomTo is { } a ? -GetAnchoredPositionY(a) + GetHeight(a) - e.MarginBottom : null;
    }

    private float CalculateWidth(RelativeLayoutElement e)
    {
        // Centring returns before any edge is looked up, so a centred element asks nothing of its
        // siblings and cannot close a horizontal cycle.
        if (e.CenterHorizontal)
        {
            return GetSelfControlledWidth(e);
        }

        var l = Left(e);
        var r = Right(e);
        // Two known edges stretch the element and override its own size: left 15 and right 385
        // give 370. With one edge or none it keeps its own width.
        return l is { } left && r is { } right ? right - left : GetSelfControlledWidth(e);
    }

    private float CalculateHeight(RelativeLayoutElement e)
    {
        if (e.CenterVertical)
        {
            return GetSelfControlledHeight(e);
        }

        var t = Top(e);
        var b = Bottom(e);
        return t is { } top && b is { } bottom ? bottom - top : GetSelfControlledHeight(e);
    }

    private float CalculateAnchoredPositionX(RelativeLayoutElement e)
    {
        if (e.CenterHorizontal)
        {
            // Padding and margins play no part in centring: 100 wide in a group of 400 gives 150.
            return (W - GetSelfControlledWidth(e)) / 2f;
        }

        if (Left(e) is { } left)
        {
            return left;
        }

        // With a right edge only, the element is placed back from it by its width: 385 less 100
        // gives 285. Without any rule it starts at the padding, and its margin is not added.
        return Right(e) is { } right ? right - GetWidth(e) : Padding.Left;
    }

    private float CalculateAnchoredPositionY(RelativeLayoutElement e)
    {
        if (e.CenterVertical)
        {
            // Negated because y runs up: 100 high in a group of 300 gives -100.
            return -(H - GetSelfControlledHeight(e)) / 2f;
        }

        if (Top(e) is { } top)
        {
            return -top;
        }

        // The bottom edge less the height is the top edge, negated for the anchored y: 270 and 50
        // give -220.
        return Bottom(e) is { } bottom ? -(bottom - GetHeight(e)) : -Padding.Top;
    }
}
