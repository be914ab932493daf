/*
 * Checks the sectioned adapter, which lays headers and rows out as one flat run of positions, and
 * the simple adapter, which makes rows from templates. The mapping tests question the adapter
 * alone. The row tests hand it to a ListFixture whose content registry was filled by
 * ZamoUIContent, then click buttons and compare the row on screen with the item in the adapter.
 * Indices returned through out parameters are how the tests reach an item later without computing
 * its position.
 */
using Engine;
using Engine.UI;
using ZamoUI;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.Model;
using ZamoUI.RecyclerView.View;

namespace ZamoLibUI.Tests.ZamoUI.RecyclerView;

public sealed class SectionedAdapterTests
{
    /// <summary>
    /// Each argument is the row count of one section. A count of 0 still adds the section, and its
    /// header takes a position.
    /// </summary>
    private static MaterialRecyclerViewAdapter Sections(params int[] rows)
    {
        var builder = new MaterialRecyclerViewAdapter.Builder();
        for (var s = 0; s < rows.Length; s++)
        {
            builder.AddSection("S" + s, false);
            for (var r = 0; r < rows[s]; r++)
            {
                builder.AddOperation($"row {s}.{r}", null, null);
            }
        }

        return builder.Build();
    }

    /// <summary>
    /// Headers count as positions: A covers 0 to 2, B only 3, and C 4 to 7, so 3 headers and 5 rows
    /// give 8. Positions 0 and 1 both carry section 0 and item 0, so only the type tells a header
    /// from the first row.
    /// </summary>
    public static TheoryData<int, SectionedItemIndex.ItemType, int, int> Mapping => new()
    {
        // sections A (2 rows), B (none), C (3 rows)
        { 0, SectionedItemIndex.ItemType.SectionHeader, 0, 0 },
        { 1, SectionedItemIndex.ItemType.Child, 0, 0 },
        { 2, SectionedItemIndex.ItemType.Child, 0, 1 },
        { 3, SectionedItemIndex.ItemType.SectionHeader, 1, 0 },
        { 4, SectionedItemIndex.ItemType.SectionHeader, 2, 0 },
        { 6, SectionedItemIndex.ItemType.Child, 2, 1 },
        { 7, SectionedItemIndex.ItemType.Child, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Mapping))]
    public void Positions_map_to_sectioned_indices_and_back(int position, SectionedItemIndex.ItemType type, int section, int item)
    {
        var adapter = Sections(2, 0, 3);
        Assert.Equal(8, adapter.GetItemsCount());
        var index = adapter.ItemPositionToSectionedItemIndex(position);
        Assert.Equal((type, section, item), (index.Type, index.Section, index.Item));
        Assert.Equal(position, adapter.SectionedItemIndexToItemPosition(index));
    }

    [Fact]
    public void A_position_past_the_sections_and_rows_of_an_unknown_kind_are_refused()
    {
        var adapter = Sections(2, 0, 3);
        // With 8 positions, 8 is the first one past the end.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => adapter.ItemPositionToSectionedItemIndex(8));
        Assert.Equal("itemPosition: 8", e.ParamName);
        Assert.Equal("Unexpected type: 5", Assert.Throws<ArgumentException>(() => adapter.CreateChildItemView(5)).Message);
        Assert.Equal("Type: Child, Section: 1, Item: 2", SectionedItemIndex.ChildIndex(1, 2).ToString());

        // An operation joins the section added last: the third section has index 2 and was empty,
        // so the row gets item 0.
        var builder = new MaterialRecyclerViewAdapter.Builder().AddSection("A", false).AddSection("B", false)
            .AddSection("Build", false).AddOperation(out var index, "x", null, null);
        Assert.Equal((2, 0), (index.Section, index.Item));
        Assert.Equal(SectionedItemIndex.ItemType.Child, index.Type);
        _ = builder;
    }

    [Fact]
    public void A_material_list_shows_headers_rows_and_dividers_and_rebinds_only_the_changed_row()
    {
        // Expected positions: 0 the header of the section made implicitly for rows added before
        // any AddSection, 1 "first", 2 "second", 3 the "Tail" header, 4 "third".
        var clicks = new List<(int, int)>();
        var adapter = new MaterialRecyclerViewAdapter.Builder()
            .AddOperation("first", "1", (p, i) => clicks.Add((p, i.Item)))
            .AddOperation(out var second, "second", "2", null)
            .AddSection("Tail", true)
            .AddOperation("third", null, null)
            .Build();
        using var list = new ListFixture(content: ZamoUIContent.Register(new ContentRegistry()), adapter: adapter);

        Assert.Equal([0, 1, 2, 3, 4], list.Shown);
        var header = list.ViewAt<SectionHeaderRecyclerItemView>(0);
        // The implicit section has no title, so its header hides the title area. The named one
        // shows its title in capitals.
        Assert.False(header.TitleArea!.ActiveSelf);
        Assert.Equal("TAIL", list.ViewAt<SectionHeaderRecyclerItemView>(3).Title!.Text);
        // A divider shows only when another row follows in the same section: row 1 has one, while
        // rows 2 and 4 are the last of theirs.
        Assert.True(list.ViewAt<OperationRecyclerItemView>(1).Divider!.ActiveSelf);
        Assert.False(list.ViewAt<OperationRecyclerItemView>(2).Divider!.ActiveSelf);
        Assert.False(list.ViewAt<OperationRecyclerItemView>(4).Divider!.ActiveSelf);
        Assert.Equal(ZamoUIContent.RowHeight, list.ViewAt<OperationRecyclerItemView>(1).Transform is RectTransform r ? r.Rect.Height : 0);

        list.ViewAt<OperationRecyclerItemView>(1).Button!.OnClick.Invoke();
        // The callback gets the flat position, 1, and the sectioned index, whose item is 0 because
        // the header is not counted there.
        Assert.Equal([(1, 0)], clicks);

        // Held by reference to prove that notifying about "second" does not replace its neighbour.
        var first = list.ViewAt<OperationRecyclerItemView>(1);
        ((RecyclerItemOperation)adapter.GetItem(second)).Value = "changed";
        adapter.NotifyItemChanged(second);
        Assert.Same(first, list.ViewAt<OperationRecyclerItemView>(1));
        Assert.Equal("changed", list.ViewAt<OperationRecyclerItemView>(2).Value!.Text);
    }

    [Fact]
    public void Toggles_ask_their_veto_keep_the_model_in_step_and_show_the_bound_state_on_a_fresh_row()
    {
        var posts = new List<bool>();
        // The callback below captures this variable, so changing it later alters the answer
        // without rebuilding the adapter.
        var veto = true;
        var adapter = new MaterialRecyclerViewAdapter.Builder()
            .AddToggle(out var off, "off", false, null, null)
            .AddToggle(out var guarded, "guarded", true, (_, _, _) => !veto, (_, _, on) => posts.Add(on))
            .AddSelection(out var picked, "picked", true, null, null)
            .Build();
        using var list = new ListFixture(content: ZamoUIContent.Register(new ContentRegistry()), adapter: adapter);

        // The implicit header takes position 0, so the two toggles are at 1 and 2 and the
        // selection at 3.
        var offRow = list.ViewAt<ToggleRecyclerItemView>(1);
        Assert.Same(ToggleRecyclerItemView.ToggleButtonOffSprite, offRow.ToggleImage!.Sprite);
        // Without this the sprite comparison would also pass if both sides were null.
        Assert.NotNull(offRow.ToggleImage.Sprite);

        var guardedRow = list.ViewAt<ToggleRecyclerItemView>(2);
        // The guard returns false, so the click leaves the state on and the change callback is not
        // run.
        guardedRow.Button!.OnClick.Invoke();
        Assert.True(guardedRow.IsOn);
        Assert.Empty(posts);
        veto = false;
        // Now allowed: the row and the model both turn off, and the callback receives the new
        // state, false.
        guardedRow.Button.OnClick.Invoke();
        Assert.False(guardedRow.IsOn);
        Assert.False(((RecyclerItemToggle)adapter.GetItem(guarded)).IsOn);
        Assert.Equal([false], posts);

        Assert.True(list.ViewAt<SelectionRecyclerItemView>(3).Checkmark!.GameObject.ActiveSelf);
        // Rows bound after this must take their look from the model. Toggle 2 was built as on and
        // switched off by the click, so the off sprite shows that the click reached the model.
        adapter.NotifyDataSetChanged();
        Assert.True(list.ViewAt<SelectionRecyclerItemView>(3).Checkmark!.GameObject.ActiveSelf);
        Assert.Same(ToggleRecyclerItemView.ToggleButtonOffSprite, list.ViewAt<ToggleRecyclerItemView>(2).ToggleImage!.Sprite);
        _ = off;
        _ = picked;
    }
}

public sealed class SimpleAdapterTests
{
    [Fact]
    public void A_simple_adapter_copies_the_list_view_s_templates_by_type_and_empties_on_null_data()
    {
        // Left unbuilt so that the test can wire a RecyclerView over the scroll rect itself. The
        // layout manager has to be set before the adapter.
        using var list = new ListFixture(build: false);
        var view = list.Rect.GameObject.AddComponent<global::ZamoUI.RecyclerView.RecyclerView>();
        view.ScrollRect = list.ScrollRect;
        var template = new GameObject("RowTemplate").AddComponent<RectTransform>();
        template.SizeDelta = new System.Numerics.Vector2(100, 40);
        var row = template.GameObject.AddComponent<Row>();
        // The template is switched off so that it does not appear as a row; the copies have to be
        // switched on, as checked below.
        template.GameObject.SetActive(false);
        // Registered for type 0 only, which is why asking for type 3 at the end throws.
        view.Templates.Add(new global::ZamoUI.RecyclerView.RecyclerView.RecyclerItemViewTemplate(0, row));
        var adapter = new Names();
        adapter.SetTemplates(view.Templates);
        view.LayoutManager = list.Manager;
        view.Adapter = adapter;
        // The test never assigns an animation, so the view has to supply one.
        Assert.NotNull(view.LayoutAnimation);

        adapter.SetData(["a", "b", "c"]);
        list.Step(2);
        Assert.Equal([0, 1, 2], list.Shown);
        Assert.Equal("b", list.RowAt(1).Label);
        Assert.True(list.RowAt(1).GameObject.ActiveSelf);
        // The height of 40 comes from the template.
        Assert.Equal(40f, list.RowAt(1).RectTransform.Rect.Height);

        // Null data counts as an empty list, and the rows are gone without waiting for a frame.
        adapter.SetData(null);
        Assert.Empty(list.Shown);
        Assert.Equal("No template for type, type: 3", Assert.Throws<ArgumentException>(() => adapter.CreateItemView(3)).Message);
    }

    private sealed class Names : global::ZamoUI.RecyclerView.Adapter.SimpleRecyclerViewAdapter<string>
    {
        /// <summary>
        /// The cast holds because the only registered template is a Row.
        /// </summary>
        public override void BindItem(global::ZamoUI.RecyclerView.RecyclerItemView itemView, int position) =>
            ((Row)itemView).Label = DataList[position];
    }
}
