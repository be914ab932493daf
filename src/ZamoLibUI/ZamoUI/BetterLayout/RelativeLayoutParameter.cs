/*
 * Keeps a child's anchors and alignment flags in serialized fields, whose property setters mark
 * the view dirty only when the value really changes. Anchors also exist in a second form:
 * `ParseRules` copies the eight fields into an array indexed by verb, so that code can walk the
 * rules by number. Setters leave that array alone, so `ParseRules` has to run after an anchor
 * changes and before `Rules` is read. The position fields are working state, kept out of
 * serialization.
 */
using Engine;
using ZamoUI.Layout;

namespace ZamoUI.BetterLayout;

/// <summary>
/// A relative layout child's rules: anchors to siblings by verb, alignment to the group's edges, centring. The
/// group writes the measured edges into it for its layout step.
/// </summary>
public class RelativeLayoutParameter : BaseLayoutParameter
{
    /// <summary>
    /// Each verb is an index into `_rules`, so the values must stay distinct and within 0 to 7.
    /// Even verbs act on the horizontal axis, odd ones on the vertical.
    /// </summary>
    public const int VerbToEndOf = 0;
    public const int VerbBelow = 1;
    public const int VerbToStartOf = 2;
    public const int VerbAbove = 3;
    public const int VerbAlignStartTo = 4;
    public const int VerbAlignTopTo = 5;
    public const int VerbAlignEndTo = 6;
    public const int VerbAlignBottomTo = 7;

    public static readonly int[] RulesHorizontal = [VerbToEndOf, VerbToStartOf, VerbAlignStartTo, VerbAlignEndTo];
    public static readonly int[] RulesVertical = [VerbBelow, VerbAbove, VerbAlignTopTo, VerbAlignBottomTo];

    [SerializeField] private bool centerHorizontal;
    [SerializeField] private bool centerVertical;
    /// <summary>
    /// Start and top are the only flags on by default, so an untouched parameter asks for the
    /// group's start and top edges.
    /// </summary>
    [SerializeField] private bool alignStartToParent = true;
    [SerializeField] private bool alignTopToParent = true;
    [SerializeField] private bool alignEndToParent;
    [SerializeField] private bool alignBottomToParent;
    [SerializeField] private View? toEndOf;
    [SerializeField] private View? below;
    [SerializeField] private View? toStartOf;
    [SerializeField] private View? above;
    [SerializeField] private View? alignStartTo;
    [SerializeField] private View? alignTopTo;
    [SerializeField] private View? alignEndTo;
    [SerializeField] private View? alignBottomTo;
    [SerializeField] private bool alignWithParentIfMissing;

    /// <summary>
    /// Null means no edge has been set, which differs from 0, a valid coordinate. These are plain
    /// fields, so writing them during a layout pass does not mark the view dirty.
    /// </summary>
    [NonSerialized] public float? PositionLeft;
    [NonSerialized] public float? PositionTop;
    [NonSerialized] public float? PositionRight;
    [NonSerialized] public float? PositionBottom;

    /// <summary>
    /// One slot per verb, all null until the first `ParseRules`; a new verb needs a larger array.
    /// </summary>
    private readonly View?[] _rules = new View?[8];

    /// <summary>The anchors by verb index, as the last <see cref="ParseRules"/> read them.</summary>
    public IReadOnlyList<View?> Rules => _rules;

    /// <summary>
    /// Hands out the same array as `Rules`, so writes here show there until the next `ParseRules`
    /// overwrites them. The serialized anchors stay unchanged.
    /// </summary>
    internal View?[] RuleSlots => _rules;

    public bool CenterHorizontal { get => centerHorizontal; set => SetBool(ref centerHorizontal, value); }

    public bool CenterVertical { get => centerVertical; set => SetBool(ref centerVertical, value); }

    public bool AlignStartToParent { get => alignStartToParent; set => SetBool(ref alignStartToParent, value); }

    public bool AlignTopToParent { get => alignTopToParent; set => SetBool(ref alignTopToParent, value); }

    public bool AlignEndToParent { get => alignEndToParent; set => SetBool(ref alignEndToParent, value); }

    public bool AlignBottomToParent { get => alignBottomToParent; set => SetBool(ref alignBottomToParent, value); }

    public bool AlignWithParentIfMissing
    {
        get => alignWithParentIfMissing;
        set => SetBool(ref alignWithParentIfMissing, value);
    }

    public View? ToEndOf { get => toEndOf; set => SetAnchor(ref toEndOf, value); }

    public View? Below { get => below; set => SetAnchor(ref below, value); }

    public View? ToStartOf { get => toStartOf; set => SetAnchor(ref toStartOf, value); }

    public View? Above { get => above; set => SetAnchor(ref above, value); }

    public View? AlignStartTo { get => alignStartTo; set => SetAnchor(ref alignStartTo, value); }

    public View? AlignTopTo { get => alignTopTo; set => SetAnchor(ref alignTopTo, value); }

    public View? AlignEndTo { get => alignEndTo; set => SetAnchor(ref alignEndTo, value); }

    public View? AlignBottomTo { get => alignBottomTo; set => SetAnchor(ref alignBottomTo, value); }

    /// <summary>
    /// Overwrites every slot, nulls included, so a cleared anchor cannot linger. After `Below =
    /// title`, for example, `_rules[1]` keeps its earlier value until this runs.
    /// </summary>
    public void ParseRules()
    {
        _rules[VerbToEndOf] = toEndOf;
        _rules[VerbBelow] = below;
        _rules[VerbToStartOf] = toStartOf;
        _rules[VerbAbove] = above;
        _rules[VerbAlignStartTo] = alignStartTo;
        _rules[VerbAlignTopTo] = alignTopTo;
        _rules[VerbAlignEndTo] = alignEndTo;
        _rules[VerbAlignBottomTo] = alignBottomTo;
    }

    /// <summary>Unlike the base, also while inactive: inactive children stay in the group's rule graph.</summary>
    public override void SetBetterLayoutDirty() => MarkViewDirty();

    private void SetBool(ref bool field, bool value)
    {
        if (SetPropertyUtility.SetStruct(ref field, value))
        {
            SetBetterLayoutDirty();
        }
    }

    private void SetAnchor(ref View? field, View? value)
    {
        // Compares identity, so swapping in another instance or null counts as a change, while
        // assigning the same view again requests no layout.
        if (!ReferenceEquals(field, value))
        {
            field = value;
            SetBetterLayoutDirty();
        }
    }
}
