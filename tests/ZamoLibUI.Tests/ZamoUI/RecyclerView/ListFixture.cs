/*
 * Builds a recycling list on a headless canvas and gives tests short ways to inspect it.
 * ListFixture wires scroll rect, content, layout manager and adapter together, then steps the host
 * so that the first rows exist. RowAdapter makes Row objects and logs each creation and binding,
 * and the row ids let a test tell a reused row from a new one. Tests scroll or edit the items,
 * step if needed, and read the pool through Shown, RowAt and TopOf.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Layout;

namespace ZamoLibUI.Tests.ZamoUI.RecyclerView;

/// <summary>
/// A headless list: a scroll rect of the given size at the canvas's top-left, its own rectangle as the viewport,
/// and an adapter of fixed-height rows that records what it creates and binds.
/// </summary>
internal sealed class ListFixture : IDisposable
{
    public ListFixture(int items = 100, float itemSize = 100f, float width = 300f, float height = 500f,
        LayoutManager? layoutManager = null, bool build = true, ContentRegistry? content = null,
        global::ZamoUI.RecyclerView.RecyclerView.ViewAdapter? adapter = null)
    {
        Host = new HeadlessHost(800, 1000, content);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rect = new GameObject("List").AddComponent<RectTransform>();
        rect.SetParent(Canvas.Transform, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(width, height);
        Rect = rect;
        var contentRect = new GameObject("Content").AddComponent<RectTransform>();
        contentRect.SetParent(rect, false);
        contentRect.SizeDelta = new Vector2(width, 0f);
        ScrollRect = rect.GameObject.AddComponent<RecyclerScrollRect>();
        ScrollRect.Content = contentRect;
        // Unrestricted movement without inertia leaves the content exactly where a test puts it,
        // with no pull back at the ends and no coasting between frames. The type name is written
        // out because the property ScrollRect hides it here.
        ScrollRect.Movement = Engine.UI.ScrollRect.MovementType.Unrestricted;
        ScrollRect.Inertia = false;
        Adapter = new RowAdapter(items, itemSize);
        // With an adapter passed in, the list uses that one; the RowAdapter still exists but is
        // not attached, so its logs stay empty.
        ListAdapter = adapter ?? Adapter;
        Manager = layoutManager ?? new LinearLayoutManager(LayoutManager.ScrollOrientation.Vertical);
        // Pass build as false to change the adapter before anything is bound; the test must then
        // set the layout manager and the adapter and step the host itself.
        if (build)
        {
            ScrollRect.LayoutManager = Manager;
            ScrollRect.Adapter = ListAdapter;
            Host.Step(2);
            // Drops the bindings of the initial fill, so Bound shows only what the test causes.
            // Created keeps its entries.
            Adapter.Bound.Clear();
        }
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public RectTransform Rect { get; }

    public RecyclerScrollRect ScrollRect { get; }

    public RectTransform Content => ScrollRect.Content!;

    public RowAdapter Adapter { get; }

    /// <summary>
    /// The global prefix is needed because this file's own namespace contains a ZamoUI part that
    /// would be found first.
    /// </summary>
    public global::ZamoUI.RecyclerView.RecyclerView.ViewAdapter ListAdapter { get; }

    /// <summary>
    /// Throws InvalidOperationException when the view has another type; a position without a live
    /// row fails earlier with a null reference.
    /// </summary>
    public T ViewAt<T>(int position) where T : class => ScrollRect.ItemViewsPool.GetAtAdapterPosition(position)!.ItemView as T
        ?? throw new InvalidOperationException("no " + typeof(T).Name + " at " + position);

    public LayoutManager Manager { get; }

    /// <summary>The positions the pool shows, head to tail.</summary>
    public int[] Shown => [.. ScrollRect.ItemViewsPool.ItemViews().Select(v => v.ItemView.AdapterPosition)];

    /// <summary>
    /// Works only for positions that are live now and for rows made by RowAdapter, since it casts
    /// to Row.
    /// </summary>
    public Row RowAt(int position) => (Row)ScrollRect.ItemViewsPool.GetAtAdapterPosition(position)!.ItemView;

    public float TopOf(int position) => ScrollRect.GetRelativeMaxY(RowAt(position).RectTransform);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>A row that knows which object it is.</summary>
public sealed class Row : RecyclerItemView
{
    /// <summary>
    /// Shared by all lists in the process, so ids are unique but their start depends on earlier
    /// tests; compare ids with each other, not with constants.
    /// </summary>
    private static int s_next;

    public int Id { get; } = ++s_next;

    public string? Label { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;
}

/// <summary>Rows of one height (per position when sizes are given); records creations and bindings.</summary>
public sealed class RowAdapter : global::ZamoUI.RecyclerView.RecyclerView.ViewAdapter
{
    private readonly float _itemSize;

    public RowAdapter(int items, float itemSize)
    {
        _itemSize = itemSize;
        Items = [.. Enumerable.Range(0, items).Select(i => "item " + i)];
    }

    /// <summary>
    /// The live data source: tests edit this list directly and must then notify the adapter, since
    /// the count and labels are read from it on demand.
    /// </summary>
    public List<string> Items { get; }

    public List<Row> Created { get; } = [];

    /// <summary>(row id, position) per binding.</summary>
    public List<(int Row, int Position)> Bound { get; } = [];

    public Func<int, float>? SizeOf { get; set; }

    public override int GetItemsCount() => Items.Count;

    public override RecyclerItemView CreateItemView(int type)
    {
        // Rows start as squares of the item size whatever the type, so the adapter serves a single
        // kind of row.
        var rect = new GameObject("Row").AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(_itemSize, _itemSize);
        var row = rect.GameObject.AddComponent<Row>();
        Created.Add(row);
        return row;
    }

    public override void BindItem(RecyclerItemView itemView, int position)
    {
        var row = (Row)itemView;
        row.Label = Items[position];
        // Runs on each binding, because a reused row still has the height of its former position.
        // Only the height changes; the width stays.
        if (SizeOf is not null)
        {
            var size = SizeOf(position);
            row.RectTransform.SizeDelta = row.RectTransform.SizeDelta with { Y = size };
        }

        Bound.Add((row.Id, position));
    }
}
