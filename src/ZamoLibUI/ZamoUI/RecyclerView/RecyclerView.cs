/*
 * Forwards a list's settings and scroll calls to one scroll rect, which gives access to the layout
 * manager, the adapter, the callbacks and the visible item views. Little work is done here:
 * visible views are turned into adapter positions, and a layout animation is supplied when none is
 * set. The scroll rect must be assigned before the forwarding members are used, because reading a
 * missing one throws. The animation is supplied both when the scroll rect is set and when the list
 * is enabled, so the two may happen in either order.
 */
using System.Numerics;
using Engine;
using ZamoUI.RecyclerView.Animation;
using ZamoUI.RecyclerView.Layout;
using ZamoUI.UIManager;

namespace ZamoUI.RecyclerView;

/// <summary>
/// The public face of a recycling list: everything goes to its scroll rect. Set the layout manager, then the
/// adapter; afterwards the adapter's notifications keep the list in step with its data.
/// </summary>
public partial class RecyclerView : UIView
{
    /// <summary>
    /// The type an adapter reports for a position unless it overrides GetItemType, so a list with
    /// one kind of row needs no override.
    /// </summary>
    public const int DefaultItemType = 0;

    [SerializeField] private RecyclerScrollRect? scrollRect;
    [SerializeField] private List<RecyclerItemViewTemplate> templates = [];

    public enum ScrollMode
    {
        /// <summary>Until the target line is completely visible.</summary>
        Default = 0,

        /// <summary>Until the target line's first item is centred.</summary>
        Center = 1,
    }

    /// <summary>The item views to copy per type, as the view template lists them.</summary>
    public List<RecyclerItemViewTemplate> Templates => templates;

    /// <summary>
    /// Throws instead of returning null, so the forwarding members need no checks of their own.
    /// Code that must cope with a missing scroll rect reads the field instead, as
    /// GiveDefaultAnimation does.
    /// </summary>
    public RecyclerScrollRect ScrollRect
    {
        get => scrollRect ?? throw new InvalidOperationException("The list has no scroll rect");
        set
        {
            scrollRect = value;
            // Needed for a scroll rect assigned to a list that is already enabled, since OnEnable
            // has run by then. It must follow the assignment because it reads the field.
            GiveDefaultAnimation();
        }
    }

    public LayoutManager? LayoutManager
    {
        get => ScrollRect.LayoutManager;
        set => ScrollRect.LayoutManager = value;
    }

    public ViewAdapter? Adapter
    {
        get => ScrollRect.Adapter;
        set => ScrollRect.Adapter = value;
    }

    public Engine.UI.ScrollRect.MovementType ScrollMovementType
    {
        get => ScrollRect.Movement;
        set => ScrollRect.Movement = value;
    }

    public ILayoutAnimation? LayoutAnimation
    {
        get => ScrollRect.LayoutAnimation;
        set => ScrollRect.LayoutAnimation = value;
    }

    public int FirstVisibleItemAdapterPosition => PositionOf(ScrollRect.FirstVisibleItemView);

    public int LastVisibleItemAdapterPosition => PositionOf(ScrollRect.LastVisibleItemView);

    public int FirstCompletelyVisibleItemAdapterPosition => PositionOf(ScrollRect.FirstCompletelyVisibleItemView);

    public int LastCompletelyVisibleItemAdapterPosition => PositionOf(ScrollRect.LastCompletelyVisibleItemView);

    public bool ManualScrollEnabled
    {
        get => ScrollRect.ManualScrollEnabled;
        set => ScrollRect.ManualScrollEnabled = value;
    }

    public Action<Vector2>? OnScrolled
    {
        get => ScrollRect.OnScrolledCallback;
        set => ScrollRect.OnScrolledCallback = value;
    }

    public Action? OnInitialized
    {
        get => ScrollRect.OnInitializedCallback;
        set => ScrollRect.OnInitializedCallback = value;
    }

    public void ScrollToPosition(int adapterPosition) => ScrollRect.ScrollToPosition(adapterPosition);

    public void SmoothScrollToPosition(int adapterPosition, ScrollMode scrollMode) =>
        ScrollRect.SmoothScrollToPosition(adapterPosition, scrollMode);

    public void ScrollBy(Vector2 distance) => ScrollRect.ScrollBy(distance);

    public void StopScroll() => ScrollRect.StopScroll();

    protected override void OnEnable()
    {
        base.OnEnable();
        GiveDefaultAnimation();
    }

    private void GiveDefaultAnimation()
    {
        // An animation already set is kept. While LayoutAnimation reads null, the next enable or
        // scroll rect assignment puts the default in again.
        if (IsActiveAndEnabled && scrollRect.Exists() && scrollRect.LayoutAnimation is null)
        {
            scrollRect.LayoutAnimation = new SimpleLayoutAnimation();
        }
    }

    /// <summary>
    /// The null check covers the whole chain: no view gives -1, while a view at position 0 gives 0,
    /// so callers must test for a negative number and not for zero.
    /// </summary>
    private static int PositionOf(ItemViewWrap? view) => view?.ItemView.AdapterPosition ?? -1;

    /// <summary>An item view to copy for one item type.</summary>
    [Serializable]
    public sealed class RecyclerItemViewTemplate
    {
        [SerializeField] private int type;
        [SerializeField] private RecyclerItemView? recyclerItemView;

        public RecyclerItemViewTemplate()
        {
        }

        public RecyclerItemViewTemplate(int type, RecyclerItemView recyclerItemView)
        {
            this.type = type;
            this.recyclerItemView = recyclerItemView;
        }

        public int Type => type;

        /// <summary>
        /// Null when the entry was created empty and not filled in, so users of the templates must
        /// check it.
        /// </summary>
        public RecyclerItemView? ItemView => recyclerItemView;
    }
}
