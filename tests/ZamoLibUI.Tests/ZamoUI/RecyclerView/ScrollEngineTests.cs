/*
 * Runs a recycling list headlessly and checks which positions have live rows, where those rows
 * stand and which rows get bound. Every test builds its own ListFixture and disposes it at the
 * end, so rows and counters start afresh. Frames pass only through Step: a check made before a
 * Step sees what the call did at once, a check after it sees the result of later frames. The
 * adapter's Bound log is expected to be empty once the fixture is built, so it counts only the
 * binds a test causes. DragTests drives the same list through pointer events instead of direct
 * scroll calls.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI.RecyclerView.Animation;

namespace ZamoLibUI.Tests.ZamoUI.RecyclerView;

/// <summary>100 rows of 100 in a viewport of 500: what the list holds after a build, a jump, changes and scrolls.</summary>
public sealed class ScrollEngineTests
{
    [Fact]
    public void A_fresh_list_holds_the_window_and_its_margins()
    {
        using var list = new ListFixture();
        // Five rows of 100 fill the viewport of 500 and three more wait past the tail edge.
        // Nothing can lie before position 0, so 8 rows make a content height of 800.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], list.Shown);
        Assert.Equal(800f, list.Content.Rect.Height, 3);
        Assert.Equal(300f, list.RowAt(0).RectTransform.Rect.Width, 3);
        // Tops are negative going down: row 7 starts 7 * 100 below the top edge.
        Assert.Equal(-700f, list.TopOf(7), 3);
    }

    [Fact]
    public void A_jump_lays_the_position_out_at_the_head_edge_with_the_lines_before_it_above()
    {
        using var list = new ListFixture();
        list.ScrollRect.ScrollToPosition(50);
        // Positions 47 to 57: three lines before the target, five in the window and three after
        // it, which gives the height of 1100 below.
        Assert.Equal(Enumerable.Range(47, 11), list.Shown);
        Assert.Equal(0f, list.TopOf(50), 3);
        // The three lines above the head edge take 300, so the content is moved up by 300 to bring
        // the top of row 50 to 0.
        Assert.Equal(300f, list.Content.AnchoredPosition.Y, 3);
        Assert.Equal(1100f, list.Content.Rect.Height, 3);
        // The drag origin has to move with the content; a drag measured from the old origin would
        // make the content jump.
        Assert.Equal(new Vector2(0, 300), list.ScrollRect.DragStartPosition);
    }

    /// <summary>
    /// The last array is a flat list of pairs. For "insert 3" the rows at 3, 4, 5 and 6 move to 4,
    /// 5, 6 and 7, and the old row 7 drops out of the window. For "remove 0" rows 1 to 7 move up by
    /// one and only position 7 needs a bind. Positions 50 and 60 lie outside the live window 0 to
    /// 7, so nothing is bound for them.
    /// </summary>
    public static TheoryData<string, int[], int[]> Changes => new()
    {
        // change, new positions bound, positions whose row only moved (old position -> new)
        { "insert 3", [3], [3, 4, 4, 5, 5, 6, 6, 7] },
        { "remove 0", [7], [1, 0, 2, 1, 3, 2, 4, 3, 5, 4, 6, 5, 7, 6] },
        { "change 2", [2], [] },
        { "change 50", [], [] },
        { "insert 60", [], [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_binds_only_new_items_and_slides_rows_that_only_moved(string change, int[] bound, int[] moved)
    {
        using var list = new ListFixture();
        list.ScrollRect.LayoutAnimation = new SimpleLayoutAnimation();
        // Rows and tops are captured before the change, because afterwards the same positions may
        // answer with other rows.
        var before = Enumerable.Range(0, 8).ToDictionary(p => p, p => list.RowAt(p));
        var tops = Enumerable.Range(0, 8).ToDictionary(p => p, list.TopOf);
        var (verb, at) = (change.Split(' ')[0], int.Parse(change.Split(' ')[1]));
        // The data is edited first and the adapter notified second, since binding reads Items
        // during the notification; the checks below run without a Step in between.
        switch (verb)
        {
            case "insert":
                list.Adapter.Items.Insert(at, "new");
                list.Adapter.NotifyItemInserted(at);
                break;
            case "remove":
                list.Adapter.Items.RemoveAt(at);
                list.Adapter.NotifyItemRemoved(at);
                break;
            default:
                list.Adapter.Items[at] = "changed";
                list.Adapter.NotifyItemChanged(at);
                break;
        }

        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], list.Shown);
        Assert.Equal(bound, list.Adapter.Bound.Select(b => b.Position).ToArray());
        // a new item gets a row that did not show anything before
        Assert.All(list.Adapter.Bound, b => Assert.DoesNotContain(before.Values, r => r.Id == b.Row && r == list.RowAt(b.Position) && r.Label != list.Adapter.Items[b.Position]));
        // Holds for a change in place too: after "change 2" position 2 is shown by a different row
        // object.
        Assert.All(bound, p => Assert.NotSame(before[p], list.RowAt(p)));
        for (var i = 0; i < moved.Length; i += 2)
        {
            var row = before[moved[i]];
            Assert.Same(row, list.RowAt(moved[i + 1]));
            // the slide starts where the row stood
            Assert.True(Tweens.IsTweening(row.RectTransform), $"row {moved[i]} does not slide");
            // After "insert 3" the row now at position 4 still stands at -300 and has yet to slide
            // to -400.
            Assert.Equal(tops[moved[i]], list.TopOf(moved[i + 1]), 3);
        }

        // By now the slides must have ended, with every row at its resting place and showing the
        // item of its new position.
        list.Step(15);
        for (var p = 0; p < 8; p++)
        {
            Assert.Equal(-100f * p, list.TopOf(p), 3);
            Assert.Equal(list.Adapter.Items[p], list.RowAt(p).Label);
        }

        Assert.Equal(800f, list.Content.Rect.Height, 3);
    }

    [Fact]
    public void Scrolling_recycles_whole_lines_and_keeps_the_live_rows_bounded()
    {
        using var list = new ListFixture(items: 1000);
        var maxLive = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            // 600 frames of 37 make 22200 units, or 222 rows, which is where the head range below
            // comes from. With 1000 items the tail stays out of reach.
            list.ScrollRect.ScrollBy(new Vector2(0, 37));
            list.Step();
            // Sampled every frame, so a pool that swells during the run and shrinks again is still
            // caught.
            maxLive = Math.Max(maxLive, list.ScrollRect.ItemViewsPool.Count);
        }

        var head = list.ScrollRect.HeadAdapterPosition;
        Assert.InRange(head, 215, 225);
        // the window (5), its margins (2) and at most a part line beyond each
        Assert.InRange(maxLive, 8, 11);
        // More than 200 rows pass by; a total of 12 is only possible if rows that leave are used
        // again.
        Assert.True(list.Adapter.Created.Count <= 12, $"{list.Adapter.Created.Count} rows were made");
        var shown = list.Shown;
        Assert.Equal(Enumerable.Range(shown[0], shown.Length), shown);
        foreach (var p in shown)
        {
            Assert.Equal("item " + p, list.RowAt(p).Label);
        }

        // the content only ever holds the pool's lines, so it stays small however far the list went
        Assert.Equal(100f * shown.Length, list.Content.Rect.Height, 3);
        // At most three lines of 100 are kept above the head edge, so the offset never grows with
        // the distance scrolled.
        Assert.InRange(list.Content.AnchoredPosition.Y, 0f, 300f);
    }

    [Fact]
    public void A_data_set_change_on_a_scrolled_list_builds_only_the_head_window_and_destroys_only_item_views()
    {
        using var list = new ListFixture();
        // A child of the content that is not an item view; the rebuild has to leave it alone.
        var decoration = new GameObject("Decoration").AddComponent<RectTransform>();
        decoration.SetParent(list.Content, false);
        list.ScrollRect.ScrollToPosition(50);
        list.Step();
        // Kept by reference, because position 50 is no longer shown after the rebuild.
        var old = list.RowAt(50);

        list.Adapter.NotifyDataSetChanged();
        list.Step();

        // The list returns to position 0 instead of staying at 50.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], list.Shown);
        Assert.Equal(0f, list.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, list.TopOf(0), 3);
        Assert.False(old.Exists());
        Assert.True(decoration.Exists());
        Assert.Same(list.Content, decoration.Parent);
    }

    [Fact]
    public void After_the_viewport_widens_every_shown_row_takes_the_new_width_and_is_bound_again()
    {
        using var list = new ListFixture();
        list.Rect.SizeDelta = new Vector2(360, 500);
        list.Step(2);

        Assert.Equal(360f, list.Content.Rect.Width, 3);
        Assert.All(list.Shown, p => Assert.Equal(360f, list.RowAt(p).RectTransform.Rect.Width, 3));
        // Sorted because the order of binding does not matter. Equality also shows that no
        // position was bound twice.
        Assert.Equal(list.Shown, list.Adapter.Bound.Select(b => b.Position).Order());
    }

    [Fact]
    public void Scrolling_past_the_tail_adds_nothing()
    {
        // Six rows are 600 high, so all of them are live from the start and only 100 units remain
        // to scroll; asking for 400 must not bind anything.
        using var list = new ListFixture(items: 6);
        list.ScrollRect.ScrollBy(new Vector2(0, 400));
        list.Step();
        Assert.Equal([0, 1, 2, 3, 4, 5], list.Shown);
        Assert.Empty(list.Adapter.Bound);
    }

    [Fact]
    public void The_adapter_needs_a_layout_manager_first_and_manual_scrolling_follows_its_axis()
    {
        // Without the build step the list has no layout manager, so assigning the adapter has to
        // throw.
        using var list = new ListFixture(build: false);
        var e = Assert.Throws<NullReferenceException>(() => list.ScrollRect.Adapter = list.Adapter);
        Assert.Equal("Set LayoutManager first", e.Message);

        list.ScrollRect.LayoutManager = list.Manager;
        Assert.True(list.ScrollRect.Vertical);
        Assert.False(list.ScrollRect.Horizontal);
        list.ScrollRect.ManualScrollEnabled = false;
        Assert.False(list.ScrollRect.Vertical || list.ScrollRect.Horizontal);
        // Turning manual scrolling back on restores only the axis of the layout manager, not both.
        list.ScrollRect.ManualScrollEnabled = true;
        Assert.True(list.ScrollRect.Vertical);
        Assert.False(list.ScrollRect.Horizontal);
    }
}

/// <summary>A real drag over the list: the content follows the pointer and keeps its speed when let go.</summary>
public sealed class DragTests
{
    [Fact]
    public void A_released_drag_glides_on_at_the_pointer_s_speed_although_the_list_shifted_its_content_meanwhile()
    {
        using var list = new ListFixture(items: 1000);
        list.ScrollRect.Inertia = true;
        // Must exist before the event data is made, which takes EventSystem.Current.
        new GameObject("Events").AddComponent<EventSystem>();
        var drag = new PointerEventData(EventSystem.Current)
        {
            Button = PointerEventData.InputButton.Left,
            Position = new Vector2(100, 500),
            PressPosition = new Vector2(100, 500),
        };
        list.ScrollRect.OnInitializePotentialDrag(drag);
        list.ScrollRect.OnBeginDrag(drag);
        for (var i = 0; i < 40; i++)
        {
            // 40 units a frame at 60 frames a second
            drag.Position += new Vector2(0, 40);
            // 40 frames of 40 units make 1600, or 16 rows, hence a head between 12 and 18.
            list.ScrollRect.OnDrag(drag);
            list.Step();
        }

        list.ScrollRect.OnEndDrag(drag);
        Assert.InRange(list.ScrollRect.HeadAdapterPosition, 12, 18);
        // 40 units a frame at 60 frames a second is 2400 a second. Content shifts caused by
        // recycling must not count as movement, or the speed would leave this range.
        Assert.InRange(list.ScrollRect.Velocity.Y, 2000f, 2600f);
        var head = list.ScrollRect.HeadAdapterPosition;
        // No pointer events arrive in these frames, so any progress comes from inertia alone.
        list.Step(30);
        Assert.True(list.ScrollRect.HeadAdapterPosition > head + 5, "the list stopped when let go");
        var shown = list.Shown;
        Assert.Equal(Enumerable.Range(shown[0], shown.Length), shown);
    }
}
