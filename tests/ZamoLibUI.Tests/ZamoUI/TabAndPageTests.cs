/*
 * Checks tab strips, page switching and adaptive lists on a headless 400 by 800 host. Node builds
 * the object trees by hand and Strip assembles a complete tab strip, while _host.Step advances the
 * frames that layout and animation need. The nested tab and page types write their callbacks to
 * the static Trace, and TestAdaptive instead binds names and records animation flags in a list the
 * test supplies. Trace is shared by the whole class, so a test that compares it clears it first.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZamoUI.AdaptiveView;
using ZamoUI.BetterLayout;
using ZamoUI.PageLayout;
using ZamoUI.TabLayout;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace ZamoLibUI.Tests.ZamoUI;

public sealed class TabAndPageTests : IDisposable
{
    /// <summary>
    /// With three tabs each one is 100 wide, which is where the expected thirds below come from.
    /// </summary>
    private const float Width = 300f;
    /// <summary>
    /// The sliding block reaches this far past its tab on both sides, so over a 100 wide tab it
    /// measures 112.
    /// </summary>
    private const float Offset = 6f;
    private readonly HeadlessHost _host = new(400, 800);
    private readonly Canvas _canvas;

    public TabAndPageTests()
    {
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Static, so that tabs and pages created by the layouts can write to it without being handed a
    /// reference. Its content carries over from one test to the next.
    /// </summary>
    public static List<string> Trace { get; } = [];

    private static RectTransform Node(Transform parent, string name)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        // a fresh rectangle takes its first place from its anchors, not from where the object happened to be
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// The first GetOrAddComponent adds the parameter if needed and the second returns that same
    /// one, so both sizes land on a single component.
    /// </summary>
    private static void Fill(GameObject go) =>
        go.GetOrAddComponent<FrameLayoutParameter>().WidthMode = go.GetOrAddComponent<FrameLayoutParameter>().HeightMode = SizeMode.MatchParent;

    /// <summary>
    /// Only the template, the block offset and, on request, the direction are set on the finished
    /// strip. It takes its layers and the sliding block from the child tree built here, so that
    /// tree must keep its shape. The last step lets the new components start before a test supplies
    /// data.
    /// </summary>
    private TestTabs Strip(bool rightToLeft = false)
    {
        var root = Node(_canvas.Transform, "Tabs");
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0, 1);
        root.SizeDelta = new Vector2(Width, 48);
        root.GameObject.AddComponent<FrameLayout>();
        var tabLayer = Node(root, "TabLayer").GameObject.AddComponent<LinearLayout>();
        tabLayer.Orientation = LinearLayout.LayoutOrientation.Horizontal;
        if (rightToLeft)
        {
            tabLayer.LayoutDirection = LayoutDirectionMode.ForceRightToLeft;
        }

        Fill(tabLayer.GameObject);
        var blockLayer = Node(root, "SlidingBlockLayer");
        blockLayer.GameObject.AddComponent<View>();
        Fill(blockLayer.GameObject);
        var block = Node(blockLayer, "SlidingBlock");
        // Anchored to the left edge and stretched vertically, so its height is the layer's 48 less
        // 8. The pivot on the left makes an X position describe the block's left edge.
        block.AnchorMin = Vector2.Zero;
        block.AnchorMax = new Vector2(0, 1);
        block.Pivot = new Vector2(0, 0.5f);
        block.SizeDelta = new Vector2(10, -8);
        block.GameObject.AddComponent<Image>();
        var dividers = Node(root, "DividerLayer");
        dividers.GameObject.AddComponent<View>();
        Fill(dividers.GameObject);
        var template = Node(root, "Template");
        template.GameObject.AddComponent<View>();
        var tab = template.GameObject.AddComponent<TestTab>();
        // The template is there to be copied, so it is switched off and does not show up as a tab
        // itself.
        template.GameObject.SetActive(false);
        var strip = root.GameObject.AddComponent<TabLayout>();
        // The template is in place before the controller is added, so the controller finds it
        // whenever it starts.
        strip.Template = tab;
        strip.SlidingBlockWidthOffset = Offset;
        var controller = root.GameObject.AddComponent<TestTabs>();
        _host.Step();
        return controller;
    }

    [Fact]
    public void Three_tabs_get_dividers_on_their_boundaries_and_the_block_under_the_active_one_then_glide_on_a_click()
    {
        Trace.Clear();
        var tabs = Strip();
        var changes = new List<string>();
        // The first activation has no previous tab, so from is null and is written as none.
        tabs.OnActiveTabChangedCallback = (from, to) => changes.Add($"{from?.TabIndex.ToString() ?? "none"}->{to.TabIndex}");
        tabs.SetData(["a", "b", "c"], 1);
        _host.Step(2);
        var strip = tabs.View;
        var block = (RectTransform)strip.SlidingBlock!.Transform;
        // The width is 100 + 2 * 6 = 112, and the left edge lies at 100 - 6 = 94 because tab 1
        // starts at 100.
        Assert.Equal(Width / 3 + 2 * Offset, block.Rect.Width, 2);
        Assert.Equal(Width / 3 - Offset, block.LocalPosition.X, 2);
        var dividers = strip.DividerLayer!.Transform;
        // Three tabs have two inner boundaries, at 100 and 200, so there is one divider fewer than
        // tabs. The negative height makes each divider 24 shorter than its layer.
        Assert.Equal(["Divider0", "Divider1"], Enumerable.Range(0, dividers.ChildCount).Select(i => dividers.GetChild(i).Name));
        Assert.Equal(new Vector2(1.5f, -24f), ((RectTransform)dividers.GetChild(0)).SizeDelta);
        Assert.Equal(Width / 3, ((RectTransform)dividers.GetChild(0)).AnchoredPosition.X, 2);
        Assert.Equal(2 * Width / 3, ((RectTransform)dividers.GetChild(1)).AnchoredPosition.X, 2);
        Assert.Equal(["none->1"], changes);

        Trace.Clear();
        strip.GetTabAt(2)!.OnClickItem!(2);
        // The state change is immediate: the old tab is switched off before the new one is
        // switched on, with no frame stepped. Only the block takes time.
        Assert.Equal(["1 False", "2 True"], Trace);
        _host.Step(6);
        // Six frames on, the block has left 94 but is still short of its target of 194. Ten more
        // frames bring it there.
        Assert.InRange(block.LocalPosition.X, Width / 3, 2 * Width / 3 - Offset - 1);
        _host.Step(10);
        Assert.Equal(2 * Width / 3 - Offset, block.LocalPosition.X, 2);
        // Clicking the tab that is already active reports no further change.
        strip.GetTabAt(2)!.OnClickItem!(2);
        Assert.Equal(["none->1", "1->2"], changes);

        using var log = new TestSupport.LogCapture();
        // Valid indexes run from 0 to 2. Index 3 is logged and leaves tab 2 active instead of
        // throwing.
        strip.ActiveTab(3);
        Assert.Contains("Active index is out of range, active index 3", string.Join('\n', log.Lines.Select(l => l.Text)), StringComparison.Ordinal);
        Assert.Equal(2, strip.ActiveTabIndex);
    }

    [Fact]
    public void A_right_to_left_strip_puts_the_first_tab_on_the_right_and_an_empty_one_has_nothing()
    {
        var tabs = Strip(rightToLeft: true);
        tabs.SetData(["a", "b", "c"], 0);
        _host.Step(2);
        // Mirrored, the first tab covers 200 to 300, so the block starts at 200 - 6 = 194.
        Assert.Equal(2 * Width / 3 - Offset, tabs.View.SlidingBlock!.Transform.LocalPosition.X, 2);

        var calls = 0;
        tabs.OnActiveTabChangedCallback = (_, _) => calls++;
        // Empty data removes the tabs and shrinks the block to zero width. With no tab to
        // activate, the callback must stay silent.
        tabs.SetData([], 0);
        _host.Step();
        Assert.Equal(0, tabs.View.TabsCount);
        Assert.Equal(0f, ((RectTransform)tabs.View.SlidingBlock!.Transform).Rect.Width);
        Assert.Equal(0, calls);

        tabs.SetData(["1", "2", "3", "4", "5"], 4);
        Assert.Equal(4, tabs.View.ActiveTabIndex);
        // Switching the controller off and on must not fall back to the first tab or lose data:
        // five tabs and index 4 both survive.
        tabs.Enabled = false;
        tabs.Enabled = true;
        Assert.Equal(5, tabs.View.TabsCount);
        Assert.Equal(4, tabs.View.ActiveTabIndex);
    }

    [Fact]
    public void Pages_are_made_once_and_hidden_until_the_data_changes()
    {
        Trace.Clear();
        var root = Node(_canvas.Transform, "Pages");
        var layout = root.GameObject.AddComponent<PageLayout>();
        for (var i = 0; i < 3; i++)
        {
            var page = Node(root, "Page" + i).GameObject.AddComponent<TestPage>();
            // Templates are switched off so that they do not count as visible pages. Each is
            // stored under its own index.
            page.GameObject.SetActive(false);
            layout.Templates.Add(new PageLayout.PageTemplates(i, page));
        }

        var pages = root.GameObject.AddComponent<TestPages>();
        var switches = new List<string>();
        pages.OnPageSwitchedCallback = (from, to) => switches.Add($"{from?.Index.ToString() ?? "none"}->{to.Index}");
        pages.ShowPage(2);
        pages.ShowPage(0);
        var two = pages.GetPageAt(2);
        pages.ShowPage(2);
        Assert.Same(two, pages.GetPageAt(2));
        // Page 0 comes first although page 2 is the first one asked for. A new page is initialized
        // before the old one is hidden, and returning to a page shows it again without another
        // init.
        Assert.Equal(["init 0", "show 0", "init 2", "hide 0", "show 2", "hide 2", "show 0", "hide 0", "show 2"], Trace);
        Assert.Equal(["2->0", "0->2"], switches.Skip(1));

        using var log = new TestSupport.LogCapture();
        pages.ShowPage(3);
        Assert.Contains("Active index is out of range, index: 3, count: 3", string.Join('\n', log.Lines.Select(l => l.Text)), StringComparison.Ordinal);

        // A data change discards the pages already made, so the old page 2 is gone after the
        // frame. The switch to page 1 then has no previous page and is reported from none.
        pages.NotifyDataChanged(1);
        _host.Step();
        Assert.False(two.Exists());
        Assert.Equal("none->1", switches[^1]);
    }

    [Fact]
    public void An_adaptive_list_reuses_views_by_type_leaves_other_children_alone_and_rebinds_single_items_in_bounds()
    {
        var root = Node(_canvas.Transform, "Adaptive");
        var view = root.GameObject.AddComponent<AdaptiveView>();
        var decoration = Node(root, "Decoration");
        foreach (var type in new[] { 0, 1 })
        {
            var template = Node(root, "Template" + type).GameObject.AddComponent<AdaptiveItemView>();
            view.Templates.Add(new AdaptiveItemViewTemplate(type, template));
        }

        var list = root.GameObject.AddComponent<TestAdaptive>();
        var animations = new List<bool>();
        list.Animated = animations;
        list.SetData(["a", "b", "c"]);
        _host.Step();
        var first = Enumerable.Range(0, 3).Select(i => list.GetItemView(i)).ToArray();
        list.SetData(["x", "y", "z"]);
        // The same number of items of the same type keeps the same views, and only their content
        // is bound again.
        Assert.Equal(first, Enumerable.Range(0, 3).Select(i => list.GetItemView(i)));
        list.SetData(["a", "b", "c", "d", "e"]);
        _host.Step();
        Assert.Equal(first, Enumerable.Range(0, 3).Select(i => list.GetItemView(i)));
        // The flag is true for the three items of the first fill and false for all later ones,
        // including the views added when the list grows.
        Assert.Equal([true, true, true, false, false, false, false, false], animations);
        Assert.Matches("^AdaptiveView://[0-9a-f-]{36}$", list.SubPoolName!);

        list.SetData(["a", "b"]);
        _host.Step();
        Assert.Equal(2, list.ItemViewsCount);
        // Shrinking removes surplus item views only. A child the list did not create keeps its
        // parent and stays active.
        Assert.True(decoration.Exists());
        Assert.Same(root, decoration.Parent);
        Assert.True(decoration.GameObject.ActiveSelf);

        // The view at position 1 was made from template 0 and cannot serve type 1. Notifying the
        // change must therefore swap in another view at the same sibling index.
        list.Types[1] = 1;
        var old = list.GetItemView(1);
        list.NotifyItemChanged(1);
        Assert.NotSame(old, list.GetItemView(1));
        Assert.Equal(1, list.GetItemView(1)!.Transform.GetSiblingIndex());

        // The data now has three entries but just two views exist, so position 2 is valid for the
        // data and not for the views. This call and the one with -1 must both pass without an
        // error.
        list.DataList.Add("not yet shown");
        list.NotifyItemChanged(2);
        list.NotifyItemChanged(-1);
        Assert.Null(list.GetItemView(5));
        Assert.Equal("No template for type, type: 7", Assert.Throws<ArgumentException>(() => list.CreateItemView(7)).Message);
    }

    public sealed class TestTab : TabLayout.Tab
    {
        protected override void OnActiveStateChanged(bool isActive) => Trace.Add($"{TabIndex} {isActive}");
    }

    public sealed class TestTabs : SimpleTabLayoutController<TabLayout, TestTab, string>;

    public sealed class TestPage : PageLayout.Page
    {
        protected override void OnInitialize() => Trace.Add("init " + Index);

        protected override void OnShow() => Trace.Add("show " + Index);

        protected override void OnHide() => Trace.Add("hide " + Index);
    }

    public sealed class TestPages : SimplePageLayout<PageLayout, TestPage>;

    public sealed class TestAdaptive : SimpleAdaptiveViewController<AdaptiveView, AdaptiveItemView, string>
    {
        public Dictionary<int, int> Types { get; } = [];

        public List<bool>? Animated { get; set; }

        /// <summary>
        /// A position without an entry yields 0, so all items use template 0 until a test sets a
        /// type.
        /// </summary>
        public override int GetItemType(int position) => Types.GetValueOrDefault(position);

        /// <summary>
        /// The bound text becomes the object's name, which makes the binding visible without a text
        /// component.
        /// </summary>
        public override void BindItemView(AdaptiveItemView itemView, int position) => itemView.Name = DataList[position];

        protected override void AnimateItemView(AdaptiveItemView itemView, bool isInitializing) => Animated?.Add(isInitializing);
    }
}
