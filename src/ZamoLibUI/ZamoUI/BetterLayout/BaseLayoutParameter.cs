/*
 * Holds a child's size modes, intrinsic sizes, gravity and margin, which the parent group reads
 * while measuring and placing it. A setter that really changes a value calls SetBetterLayoutDirty,
 * which passes through an activity check to MarkViewDirty. That method invalidates the view on the
 * same object and queues a canvas rebuild. Enabling and disabling the component also trigger this,
 * since either can change what the group should do with the child.
 */
using Engine;
using Engine.UI;
using ZamoUI.Layout;

namespace ZamoUI.BetterLayout;

/// <summary>How a child wants to be sized and aligned by its group; lives beside the child's view.</summary>
public class BaseLayoutParameter : UIBehaviour
{
    /// <summary>
    /// Smallest change in a float property that counts as a change; SetFloat ignores anything less.
    /// </summary>
    private const float Tolerance = 0.001f;

    public enum SizeMode
    {
        MatchParent = 0,
        WrapContent = 1,
        Intrinsic = 2,
    }

    [SerializeField] private SizeMode widthMode = SizeMode.Intrinsic;
    [SerializeField] private SizeMode heightMode = SizeMode.Intrinsic;
    [SerializeField] private float intrinsicWidth = 50f;
    [SerializeField] private float intrinsicHeight = 50f;
    [SerializeField] private GravityHorizontal gravityHorizontal = GravityHorizontal.NoGravity;
    [SerializeField] private GravityVertical gravityVertical = GravityVertical.NoGravity;
    [SerializeField] private LayoutRect margin;

    public SizeMode WidthMode
    {
        get => widthMode;
        set
        {
            // SetStruct writes the field and returns true only when the value differs, so
            // assigning the same mode causes no relayout.
            if (SetPropertyUtility.SetStruct(ref widthMode, value))
            {
                SetBetterLayoutDirty();
            }
        }
    }

    public SizeMode HeightMode
    {
        get => heightMode;
        set
        {
            if (SetPropertyUtility.SetStruct(ref heightMode, value))
            {
                SetBetterLayoutDirty();
            }
        }
    }

    public float IntrinsicWidth
    {
        get => intrinsicWidth;
        set => SetFloat(ref intrinsicWidth, value);
    }

    public float IntrinsicHeight
    {
        get => intrinsicHeight;
        set => SetFloat(ref intrinsicHeight, value);
    }

    public GravityHorizontal GravityHorizontal
    {
        get => gravityHorizontal;
        set
        {
            if (SetPropertyUtility.SetStruct(ref gravityHorizontal, value))
            {
                SetBetterLayoutDirty();
            }
        }
    }

    public GravityVertical GravityVertical
    {
        get => gravityVertical;
        set
        {
            if (SetPropertyUtility.SetStruct(ref gravityVertical, value))
            {
                SetBetterLayoutDirty();
            }
        }
    }

    public LayoutRect Margin
    {
        get => margin;
        set
        {
            if (SetPropertyUtility.SetStruct(ref margin, value))
            {
                SetBetterLayoutDirty();
            }
        }
    }

    /// <summary>Invalidates the view beside this parameter and queues the canvas rebuild.</summary>
    public virtual void SetBetterLayoutDirty()
    {
        // An inactive parameter stays quiet; values set meanwhile are kept, and OnEnable reports
        // them all with one call.
        if (!IsActive())
        {
            return;
        }

        MarkViewDirty();
    }

    /// <summary>
    /// Does the marking without the activity check, so that OnDisable can use it directly. Does
    /// nothing when no View sits on the same object.
    /// </summary>
    protected void MarkViewDirty()
    {
        if (GetComponent<View>() is not { } view)
        {
            return;
        }

        // Both calls are needed: this one invalidates the view's own layout, and the rebuild below
        // gets the canvas to run a pass for its rect.
        view.RequestLayout();
        if (Transform is RectTransform rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    /// <summary>
    /// Stores and reports a change of at least Tolerance: from 50 to 50.0005 is ignored, from 50 to
    /// 50.5 is stored and marks the layout dirty.
    /// </summary>
    protected void SetFloat(ref float field, float value)
    {
        if (MathF.Abs(field - value) >= Tolerance)
        {
            field = value;
            SetBetterLayoutDirty();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetBetterLayoutDirty();
    }

    /// <summary>
    /// Calls MarkViewDirty rather than SetBetterLayoutDirty, so the activity check cannot swallow
    /// the notice.
    /// </summary>
    protected override void OnDisable()
    {
        // the view must hear of it while this parameter still counts as enabled
        MarkViewDirty();
        base.OnDisable();
    }
}
