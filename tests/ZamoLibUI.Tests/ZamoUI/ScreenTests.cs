/*
 * Drives screens, popups and the manager that stacks them, and checks the order of their lifecycle
 * hooks. Controllers are mostly shown through UIHelper.Show on the fixture's layer, frames are
 * advanced with Step, and what the hooks wrote to the shared Trace list is compared with an
 * expected sequence. Stub controllers registered directly with UIManager test back-key routing
 * without any views. UIManager.Instance, EventBus.Instance and UIHelper.UISortingOrders outlive a
 * single test, so tests that add to them directly also take their entries out again. The later
 * tests cover view animation, the mask and sorting orders in the same layer.
 */
using Engine;
using Engine.UI;
using TestSupport;
using ZamoEventBus;
using ZamoUI;
using ZamoUI.UIManager;

namespace ZamoLibUI.Tests.ZamoUI;

public sealed class ScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test starts with its own
    /// fixture and Dispose ends it.
    /// </summary>
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One static list serves the whole class, so a test that compares it in full first clears what
    /// its own setup wrote.
    /// </summary>
    private static List<string> Trace => ScreenFixture.Trace;

    /// <summary>
    /// The name is set after Show returns, so hooks that run inside Show are logged under the
    /// clone's name and later ones under the given name. A null tag is passed through and leaves
    /// the screen untagged.
    /// </summary>
    private TraceController ShowTraced(string name, string? tag = null)
    {
        var c = UIHelper.Show<TraceController>(_f.Layer, ScreenFixture.PlainTemplate, tag)!;
        c.Name = name;
        return c;
    }

    [Fact]
    public void Showing_a_screen_runs_the_hooks_in_order_and_starts_it_before_its_first_frame()
    {
        // A screen must already be on top, otherwise nothing would receive the OnPause expected
        // below. Stepping once before the clear keeps its own first-frame hooks out of the
        // comparison.
        var below = UIHelper.Show<PlainController>(_f.Layer, ScreenFixture.PlainTemplate)!;
        below.Name = "below";
        _f.Step();
        Trace.Clear();

        var c = UIHelper.Show<TraceController>(_f.Layer, ScreenFixture.PlainTemplate, "Test://Traced")!;
        // No frame has been stepped yet, so this whole sequence runs inside Show. The screen
        // beneath is paused between the new one's OnWillEnable and OnDidEnable.
        Assert.Equal(["presenter created", "Plain(Clone) OnAwake", "presenter OnAwake", "Plain(Clone) OnWillEnable",
            "below OnPause", "Plain(Clone) OnDidEnable"], Trace);
        Assert.Same(c, UIManager.Instance.GetViewControllerByTag<TraceController>("Test://Traced"));

        Trace.Clear();
        // The first frame enables the presenter before the controller resumes, so OnResume can
        // count on an enabled presenter.
        _f.Step();
        Assert.Equal(["presenter OnEnable", "Plain(Clone) OnResume -1"], Trace);

        Trace.Clear();
        c.Name = "c";
        // The flag travels to the screen that is uncovered: c leaves with 7, and below is resumed
        // with 7.
        c.Flag = 7;
        c.GameObject.SetActive(false);
        Assert.Equal(["c OnStop", "c OnPause", "presenter OnDisable", "c OnWillDisable", "below OnResume 7",
            "c OnDidDisable"], Trace);
        // Hiding also removes the tag entry, although the object still exists.
        Assert.Null(UIManager.Instance.GetViewControllerByTag<TraceController>("Test://Traced"));

        Trace.Clear();
        c.GameObject.SetActive(true);
        // On a second activation the presenter's OnEnable and the controller's OnResume run inside
        // SetActive, with no frame needed, because the controller has already started. The step
        // that follows must not enable the presenter again, hence the count of one.
        Assert.Equal(["c OnWillEnable", "below OnPause", "c OnDidEnable", "presenter OnEnable", "c OnResume -1"],
            Trace);
        _f.Step();
        Assert.Equal(1, Trace.Count(t => t == "presenter OnEnable"));

        // The reference is taken before the destroy so that the cleared View can be checked
        // afterwards. Only the last trace line is compared, since destroying an active screen may
        // log its leaving hooks first.
        var presenter = (TracePresenter)c.Presenter!;
        EngineObject.DestroyImmediate(c.GameObject);
        Assert.Equal("presenter OnDestroy", Trace[^1]);
        Assert.Null(presenter.View);
    }

    [Fact]
    public void A_start_that_skips_the_base_gets_its_presenter_enabled_on_the_next_frame()
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(ScreenFixture.PlainTemplate)!, _f.Layer);
        // The object is switched off before the component is added, which leaves time to set
        // SkipBaseStart before activation. Set later, it could miss the start it is meant to
        // change.
        go.SetActive(false);
        var c = go.AddComponent<TraceController>();
        c.SkipBaseStart = true;
        go.SetActive(true);
        Trace.Clear();
        _f.Step();
        // The trace was cleared after activation, so this one presenter line must come from the
        // stepped frame, even though the base start was skipped.
        Assert.Equal(["presenter OnEnable"], Trace.Where(t => t.StartsWith("presenter", StringComparison.Ordinal)));
    }

    [Fact]
    public void Only_a_new_top_is_resumed()
    {
        var a = ShowTraced("a");
        var b = ShowTraced("b");
        _f.Step();
        Trace.Clear();

        // At this point b is on top and a lies beneath it. Removing a does not change the top, so
        // b must not be resumed a second time.
        a.GameObject.SetActive(false);
        Assert.DoesNotContain("b OnResume 0", Trace);

        // Showing a again puts it above b, so hiding it now does uncover b, which resumes with a's
        // untouched flag of 0. One controller, b, stays registered.
        a.GameObject.SetActive(true);
        Trace.Clear();
        a.GameObject.SetActive(false);
        Assert.Contains("b OnResume 0", Trace);
        Assert.Equal(1, UIManager.Instance.RegisteredViewControllers);
        _ = b;
    }

    [Fact]
    public void After_a_duplicate_tag_the_older_screen_leaving_keeps_the_newer_ones_entry()
    {
        using var log = new LogCapture();
        var older = ShowTraced("older", "Shop://ShopView");
        var newer = ShowTraced("newer", "Shop://ShopView");
        Assert.Contains(log.Lines, l => l.Text.Contains("Duplicated UITag: Shop://ShopView", StringComparison.Ordinal));

        // The tag now leads to the newer screen, so removing the older one must not drop an entry
        // merely because the tag matches.
        older.GameObject.SetActive(false);
        Assert.Same(newer, UIManager.Instance.GetViewControllerByTag<TraceController>("Shop://ShopView"));

        // Changing the tag of a shown screen moves its entry: the old tag finds nothing and the
        // new one finds the same controller. The empty exclusion list then returns all that is
        // registered, which is just newer.
        newer.UITag = "Shop://Other";
        Assert.Null(UIManager.Instance.GetViewControllerByTag<TraceController>("Shop://ShopView"));
        Assert.Same(newer, UIManager.Instance.GetViewControllerByTag<TraceController>("Shop://Other"));
        Assert.Equal([newer], UIManager.Instance.GetViewControllersExceptUITag([]));
    }

    [Fact]
    public void The_back_key_walks_down_the_interactive_controllers_until_one_handles_it()
    {
        var manager = UIManager.Instance;
        var a = new StubController("a", interactive: true, handles: true);
        var b = new StubController("b", interactive: false, handles: true);
        var c = new StubController("c", interactive: true, handles: false);
        manager.Register(a);
        manager.Register(b);
        manager.Register(c);

        Assert.True(manager.HandleBackKey());
        // The walk starts at the top. c is asked and declines, b is passed over without being
        // asked because it is not interactive, and a handles the key, which makes the result true.
        Assert.Equal(["c asked", "a asked"], Trace);

        foreach (var s in new[] { c, b, a })
        {
            manager.Unregister(s);
        }

        // Alone in the stack, b would handle the key if asked. Being non-interactive it is not
        // asked, so the call returns false and the trace stays empty.
        manager.Register(b);
        Trace.Clear();
        Assert.False(manager.HandleBackKey());
        Assert.Empty(Trace);
        manager.Unregister(b);
    }

    [Fact]
    public void A_companion_is_passed_by_while_its_owner_is_up_and_answers_for_itself_once_the_owner_left()
    {
        var manager = UIManager.Instance;
        var owner = new StubController("owner", interactive: true, handles: true);
        var strip = new StubController("strip", interactive: true, handles: true);
        var dialog = new StubController("dialog", interactive: true, handles: true);
        manager.Register(owner);
        manager.Register(strip);
        // The strip sits above its owner in the stack, so without this link it would be asked
        // first. With it, the second key press below reaches the owner instead.
        manager.SetCompanion(strip, owner);
        manager.Register(dialog);

        // a screen shown above the pair still comes first
        Assert.True(manager.HandleBackKey());
        manager.Unregister(dialog);
        Assert.True(manager.HandleBackKey());
        Assert.Equal(["dialog asked", "owner asked"], Trace);

        // With the owner gone the link no longer holds the strip back, and it answers the key
        // itself.
        manager.Unregister(owner);
        Trace.Clear();
        Assert.True(manager.HandleBackKey());
        Assert.Equal(["strip asked"], Trace);

        // the link goes with the companion: shown again, it is a screen of its own
        manager.Unregister(strip);
        manager.Register(owner);
        // The same order as before, but without SetCompanion. Had the old link survived the
        // strip's removal, the owner would be asked here rather than the strip.
        manager.Register(strip);
        Trace.Clear();
        Assert.True(manager.HandleBackKey());
        Assert.Equal(["strip asked"], Trace);
        manager.Unregister(strip);
        manager.Unregister(owner);
    }

    [Fact]
    public void Each_escape_closes_one_popup_even_while_the_one_above_animates_out()
    {
        var lower = UIHelper.Show<TestPopupController>(_f.Layer, ScreenFixture.PopupTemplate, "Test://Lower")!;
        var upper = UIHelper.Show<TestPopupController>(_f.Layer, ScreenFixture.PopupTemplate, "Test://Upper")!;
        lower.Name = "lower";
        upper.Name = "upper";
        // Enough frames for both popups to finish appearing before the first key press.
        _f.Step(30);

        // one press: the top only
        _f.Escape();
        Assert.True(upper.IsDismissing);
        Assert.False(lower.IsDismissing);

        // the second, while the top still animates out, is the lower one's; the top is not dismissed twice
        _f.Escape();
        Assert.True(upper.Exists());
        Assert.True(lower.IsDismissing);
        _f.Step(30);

        Assert.False(upper.Exists());
        Assert.False(lower.Exists());
        // Each pre hook runs when its popup's dismissal begins and each post hook after its
        // animation, so the two popups interleave. A single pair for upper shows that the second
        // press did not start its dismissal again.
        Assert.Equal(["upper OnPreDismissView", "lower OnPreDismissView", "upper OnPostDismissView", "lower OnPostDismissView"],
            Trace);
        Assert.Equal(0, UIManager.Instance.RegisteredViewControllers);

        // with nothing left to close the key is not handled
        Assert.False(UIManager.Instance.HandleBackKey());
    }

    [Fact]
    public void A_tagged_popup_posts_its_show_event_when_the_animation_completes()
    {
        var listener = new ShowListener();
        EventBus.Instance.Register(listener);
        try
        {
            var popup = UIHelper.Show<TestPopupController>(_f.Layer, ScreenFixture.PopupTemplate, "Common://Chest")!;
            var group = popup.GetComponent<CanvasGroup>()!;
            // Two frames in, alpha and scale both lie strictly between 0 and 1 and no event has
            // arrived, so the event is tied to the end of the animation and not to the call of
            // Show.
            _f.Step(2);
            Assert.Empty(listener.Tags);
            Assert.InRange(group.Alpha, 0.01f, 0.99f);
            Assert.InRange(popup.Transform.LocalScale.X, 0.01f, 0.99f);

            _f.Step(30);
            Assert.Equal(["Common://Chest"], listener.Tags);
            Assert.Equal((1f, 1f), (group.Alpha, popup.Transform.LocalScale.X));

            // A popup without a tag runs through the same animation but adds no event, so the
            // count stays at one.
            UIHelper.Show<TestPopupController>(_f.Layer, ScreenFixture.PopupTemplate);
            _f.Step(30);
            Assert.Single(listener.Tags);
        }
        finally
        {
            // The bus is shared, so the listener must come off even when an assertion throws, or
            // it would go on collecting events from later tests.
            EventBus.Instance.Unregister(listener);
        }
    }

    [Fact]
    public void Force_dismiss_destroys_at_once_without_hooks()
    {
        var popup = UIHelper.Show<TestPopupController>(_f.Layer, ScreenFixture.PopupTemplate)!;
        _f.Step();
        // No frame is stepped between this call and the checks, so the popup must be gone on
        // return. The empty trace shows that neither dismiss hook ran.
        popup.ForceDismissView();
        Assert.False(popup.Exists());
        Assert.Empty(Trace);
    }

    [Fact]
    public void Show_with_a_missing_template_or_view_answers_null_with_an_error_line()
    {
        using var log = new LogCapture();
        Assert.Null(UIHelper.Show<PlainController>(_f.Layer, "UI/Test/Missing"));
        Assert.Null(UIHelper.Show<PlainController>(_f.Layer, ScreenFixture.NoViewTemplate, null, "parameters"));
        // One error line per failed Show. The zero counts after it show that a failed call leaves
        // neither a registered controller nor a stray instance in the layer.
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal(0, UIManager.Instance.RegisteredViewControllers);
        Assert.Equal(0, _f.Layer.ChildCount);
    }

    [Fact]
    public void An_animatable_view_without_a_canvas_group_completes_at_once()
    {
        var go = new GameObject("Bare");
        go.AddComponent<RectTransform>();
        var view = go.AddComponent<AnimatableView>();
        view.InAnimations = [AnimatableView.InAnimationType.MoveRightIn];
        var done = 0;
        // There is no CanvasGroup on the object, so the requested slide cannot hold the callback
        // back: it runs inside OnShow, before any frame.
        view.OnShow(() => done++);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_sideways_exit_leaves_to_the_left_and_the_entry_comes_from_the_right()
    {
        var go = new GameObject("Sliding");
        go.AddComponent<RectTransform>().SetParent(_f.Layer, false);
        go.AddComponent<CanvasGroup>();
        // The global:: prefix is required: inside the ZamoLibUI.Tests.ZamoUI namespace a bare
        // ZamoUI would bind to this test namespace instead of the library's.
        var slide = go.AddComponent<global::ZamoUI.BetterLayout.View>();
        var view = go.AddComponent<AnimatableView>();
        view.InAnimations = [AnimatableView.InAnimationType.MoveRightIn];
        view.OutAnimations = [AnimatableView.OutAnimationType.MoveLeftOut];
        view.InAnimationDuration = view.OutAnimationDuration = 0.2f;
        var shown = 0;
        view.OnShow(() => shown++);
        _f.Step();
        // After one frame the view is still right of its resting place, so it enters from the
        // right. The exit ends at a negative X, to the left.
        Assert.True(slide.Translation.X > 0);
        _f.Step(30);
        Assert.Equal((1, System.Numerics.Vector2.Zero), (shown, slide.Translation));

        view.OnDismiss(() => { });
        _f.Step(30);
        Assert.Equal(new System.Numerics.Vector2(-400, 0), slide.Translation);
    }

    [Fact]
    public void The_mask_dims_by_its_alpha_and_keeps_one_click_listener()
    {
        var go = new GameObject("Mask");
        go.AddComponent<RectTransform>().SetParent(_f.Layer, false);
        go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        go.AddComponent<Button>();
        var mask = go.AddComponent<MaskView>();
        // Alpha counts from 0 to 255 while the image colour uses 0 to 1, so 178 becomes about
        // 0.698.
        mask.Alpha = 178;
        Assert.Equal(178 / 255f, image.Color.A, 4);

        var calls = new List<string>();
        mask.SetClickListener(() => calls.Add("first"));
        // A second call replaces the first listener rather than adding to it, so one click yields
        // one entry.
        mask.SetClickListener(() => calls.Add("second"));
        go.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void Sorting_layers_renumber_from_the_start_order()
    {
        // ToList makes the query run once. Left lazy, each later enumeration would build and
        // register a new pair of views.
        var views = Enumerable.Range(0, 2).Select(i =>
        {
            var go = new GameObject("V" + i);
            go.AddComponent<RectTransform>().SetParent(_f.Layer, false);
            var order = go.AddComponent<UISortingOrder>();
            order.SetView(go.AddComponent<UIView>());
            UIHelper.UISortingOrders.Add(order);
            return order;
        }).ToList();
        UIHelper.SortUILayers();
        // Orders follow the position in the list and rise in steps of two, and CurrentTopOrder
        // ends at the last one given out, 104.
        Assert.Equal([102, 104], views.Select(v => v.Canvas!.SortingOrder));
        Assert.Equal(104, UISortingOrder.CurrentTopOrder);
        // The list is static, so entries left here would be renumbered along with those of any
        // later sort.
        UIHelper.UISortingOrders.Clear();
    }

    public sealed class ShowListener
    {
        /// <summary>
        /// Keeps tags in order of arrival, so a test can check both which events came and how many.
        /// </summary>
        public List<string> Tags { get; } = [];

        [SubscribeEvent(ThreadMode.Posting)]
        public void On(UIShowEvent e) => Tags.Add(e.UITag);
    }
}
