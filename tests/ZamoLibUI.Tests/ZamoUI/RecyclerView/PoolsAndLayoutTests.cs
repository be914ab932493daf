/*
 * Tests the parts under the recycling list: the pool of shown views, the pending pool, the repo of
 * parked views, the span cache and the two layout managers. Pool and repo tests use bare wraps
 * from the Wrap helper and need no list, while the layout tests build a ListFixture and read the
 * anchored positions of its rows. Tests that create views open a host first and dispose of it at
 * the end.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Layout;

namespace ZamoLibUI.Tests.ZamoUI.RecyclerView;

public sealed class PoolsAndLayoutTests
{
    /// <summary>
    /// Sets the adapter position by hand, which stands for the binding that a real list would do.
    /// </summary>
    private static ItemViewWrap Wrap(int position, int type = 0)
    {
        var rect = new GameObject("v" + position).AddComponent<RectTransform>();
        var view = rect.GameObject.AddComponent<Row>();
        view.AdapterPosition = position;
        return new ItemViewWrap(type, view, rect);
    }

    [Fact]
    public void The_pool_keeps_head_to_tail_order_and_the_pending_pool_pops_by_type_and_position()
    {
        using var host = new HeadlessHost();
        var pool = new ItemViewsPool();
        Assert.Equal(-1, pool.TailItemIndex);
        Assert.Null(pool.HeadItemView);
        Assert.Null(pool.GetAtAdapterPosition(3));
        // An empty pool accepts an insert only at index 0.
        var e = Assert.Throws<ArgumentException>(() => pool.Insert(1, Wrap(0)));
        Assert.StartsWith("Pool is null, index should be 0, index: 1", e.Message, StringComparison.Ordinal);

        pool.Append(Wrap(4));
        pool.Append(Wrap(5));
        pool.Append(Wrap(6));
        Assert.Equal([6, 5, 4], pool.ItemViewsReverse().Select(v => v.ItemView.AdapterPosition));
        pool.Prepend(Wrap(3));
        pool.Prepend(Wrap(2));
        Assert.Equal([2, 3, 4, 5, 6], pool.ItemViews().Select(v => v.ItemView.AdapterPosition));
        Assert.Equal(5, pool.GetAtAdapterPosition(5)!.ItemView.AdapterPosition);

        var pending = new PendingItemViewsPool();
        pending.Prepend(Wrap(4));
        pending.Prepend(Wrap(3));
        // The arguments are type, then position. Position 4 is found although 3 was put in front
        // of it, and asking for position 3 with type 1 gives null because the parked view has type
        // 0.
        Assert.Equal(4, pending.Pop(0, 4)!.ItemView.AdapterPosition);
        Assert.Null(pending.Pop(1, 3));
    }

    [Fact]
    public void The_repo_parks_a_hundred_per_type_in_a_sub_pool_of_its_own_and_hands_back_the_last_parked()
    {
        using var host = new HeadlessHost();
        var repo = new ItemViewsRepo();
        // One more than the limit of 100, so the last view put in, index 100, is the one that gets
        // destroyed.
        var views = Enumerable.Range(0, 101).Select(i => Wrap(i)).ToList();
        views.ForEach(repo.Put);
        // The step lets the destruction take effect before Exists is asked.
        host.Step();
        Assert.False(views[100].ItemView.Exists());
        Assert.Equal(100, repo.CountOf(0));
        Assert.False(views[99].ItemView.GameObject.ActiveSelf);
        // The repo works as a stack: index 99 went in last and comes out first. Parking switches
        // the object off and Get switches it on again.
        Assert.Same(views[99], repo.Get(0));
        Assert.True(views[99].ItemView.GameObject.ActiveSelf);
        Assert.Null(repo.Get(7));

        var other = new ItemViewsRepo();
        // Both repos have parked a view before their names are read, since the name may be null.
        other.Put(Wrap(0));
        Assert.Matches("^RecyclerView://[0-9a-f-]{36}$", repo.SubPoolName!);
        Assert.NotEqual(repo.SubPoolName, other.SubPoolName);
    }

    [Fact]
    public void A_linear_list_appends_under_the_tail_and_prepends_above_the_head()
    {
        using var list = new ListFixture(items: 20, itemSize: 40f, build: false);
        var heights = new[] { 40f, 60f, 50f };
        // Sizes must be in place before the first binding, which is why the fixture is told not to
        // build. Heights 40 and 60 put the first three tops at 0, -40 and -100.
        list.Adapter.SizeOf = p => p < 3 ? heights[p] : 30f;
        list.ScrollRect.LayoutManager = list.Manager;
        list.ScrollRect.Adapter = list.Adapter;
        list.Step(2);
        var rows = Enumerable.Range(0, 3).Select(p => list.ScrollRect.ItemViewsPool.GetAtAdapterPosition(p)!).ToArray();
        Assert.Equal([0f, -40f, -100f], rows.Select(r => r.RectTransform.AnchoredPosition.Y));

        list.ScrollRect.ScrollToPosition(10);
        // Read without a step in between, so ScrollToPosition has to lay the rows out at once. Row
        // 9 is 30 high, so its top lies 30 above that of row 10.
        var head = list.ScrollRect.ItemViewsPool.HeadItemView!;
        var nine = list.ScrollRect.ItemViewsPool.GetAtAdapterPosition(9)!;
        var ten = list.ScrollRect.ItemViewsPool.GetAtAdapterPosition(10)!;
        Assert.True(head.ItemView.AdapterPosition < 9);
        Assert.Equal(ten.RectTransform.AnchoredPosition.Y + 30f, nine.RectTransform.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_span_cache_puts_wide_items_on_lines_of_their_own()
    {
        // Each pair is the first and last column taken out of three. Item 2 needs two columns but
        // only one is left after items 0 and 1, so it wraps to columns 0 to 1; item 3 fits beside
        // it in column 2. Item 4 fills a line alone, and item 5 starts the next at column 0.
        var sizes = new[] { 1, 1, 2, 1, 3, 1 };
        var cache = new SpanSizeLookupCache(3, new Spans(p => sizes[p]));
        cache.Rebuild(0, 6);
        Assert.Equal([(0, 0), (1, 1), (0, 1), (2, 2), (0, 2), (0, 0)], Enumerable.Range(0, 6).Select(cache.GetSpanInfo));
        Assert.Throws<IndexOutOfRangeException>(() => cache.GetSpanInfo(6));
    }

    [Fact]
    public void A_grid_lays_cells_out_across_the_content_and_offsets_reach_beyond_them()
    {
        var grid = new GridLayoutManager(4);
        using var list = new ListFixture(items: 6, itemSize: 50f, width: 400f, layoutManager: grid);
        var cells = Enumerable.Range(0, 4).Select(p => list.ScrollRect.ItemViewsPool.GetAtAdapterPosition(p)!.RectTransform).ToArray();
        Assert.Equal([0f, 100f, 200f, 300f], cells.Select(c => c.AnchoredPosition.X));
        Assert.All(cells, c => Assert.Equal(100f, c.Rect.Width, 3));
        Assert.Equal(4, grid.FirstAdapterPositionOfLine(5));
        // Position 6 is one past the last of the six items and still resolves to the line that
        // starts at 4, where a further item would go.
        Assert.Equal(4, grid.FirstAdapterPositionOfLine(6));

        grid.GridOffsetLookup = new Offsets();
        // The lookup changed after the first layout, so the list must be told to lay out again. An
        // offset of -5 insets a cell on both sides: the width becomes 100 - 10 = 90, the line
        // height 50 + 10 = 60, and the fifth cell starts at -(60 + 5) = -65.
        list.Adapter.NotifyDataSetChanged();
        var first = list.ScrollRect.ItemViewsPool.GetAtAdapterPosition(0)!;
        var fifth = list.ScrollRect.ItemViewsPool.GetAtAdapterPosition(4)!;
        Assert.Equal(90f, first.Width, 3);
        Assert.Equal(new Vector2(5f, -5f), first.RectTransform.AnchoredPosition);
        Assert.Equal(60f, first.LineHeight, 3);
        Assert.Equal(-65f, fifth.RectTransform.AnchoredPosition.Y, 3);
    }

    private sealed class Spans(Func<int, int> size) : GridLayoutManager.ISpanSizeLookup
    {
        public int GetSpanSize(int position) => size(position);
    }

    private sealed class Offsets : GridLayoutManager.IGridOffsetLookup
    {
        public (float X, float Y) GetGridOffset(int position) => (-5f, -5f);
    }
}
