/*
 * Checks that a controller, its presenter and the TDManager registry stay in step through
 * creation, enabling, disabling, retagging and destruction. The tests build a GameObject with a
 * UnitEntity and a controller, or let TDHelper.Show do so. Lifecycle tests step the headless host
 * and compare the shared static Trace.Lines with an exact call order. Registry tests read counts
 * and tag lookups from TDManager.Instance instead. The trace and the Registering switches are
 * static, so the constructor sets them afresh for each test.
 */
using Engine;
using Engine.Hosting;
using TestSupport;
using Zamo3D;

namespace ZamoLib3D.Tests.Zamo3D;

public sealed class TDEntityControllerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LogCapture _log = new();

    public TDEntityControllerTests()
    {
        // The template carries only a UnitEntity, so the controller found on a shown object must
        // have been added by Show itself.
        var content = new ContentRegistry().Template("Scene/Unit", root => root.AddComponent<UnitEntity>());
        _host = new HeadlessHost(content: content);
        // xUnit builds a new instance for each test, but this list is static. Without the clear,
        // lines from an earlier test would break the exact comparisons.
        Trace.Lines.Clear();
        UnitControllerBase.Registering = true;
        PlainController.Registering = true;
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void A_presenter_hears_awake_at_creation_and_enable_once_at_the_first_frame()
    {
        var controller = Make<UnitController>("hero");
        // All of this happens inside AddComponent, before any frame has run. Only the presenter's
        // OnEnable is held back.
        Assert.Equal(["controller.OnAwake", "presenter.OnAwake", "controller.enabled"], Trace.Lines);
        Assert.Equal(1, TDManager.Instance.RegisteredTDEntityControllers);

        // The first frame delivers the pending OnEnable; the further two would expose a repeated
        // one.
        _host.Step(3);

        Assert.Equal(["controller.OnAwake", "presenter.OnAwake", "controller.enabled", "presenter.OnEnable"],
            Trace.Lines);
        Assert.True(controller.CurrentPresenter!.Linked);
    }

    [Fact]
    public void A_later_enable_reaches_the_presenter_at_the_next_update_and_once()
    {
        var controller = Make<UnitController>("hero");
        _host.Step();
        Trace.Lines.Clear();

        // The two directions differ in timing: a disable reaches the presenter inside the setter,
        // while an enable is passed on at a later update.
        controller.Enabled = false;
        Assert.Equal(["presenter.OnDisable"], Trace.Lines);
        controller.Enabled = true;
        Assert.DoesNotContain("presenter.OnEnable", Trace.Lines);
        _host.Step(3);

        Assert.Equal(["presenter.OnDisable", "controller.enabled", "presenter.OnEnable"], Trace.Lines);
    }

    [Fact]
    public void Enable_and_disable_within_one_frame_still_yield_one_enable_later()
    {
        var controller = Make<UnitController>("hero");
        // No frame has run yet, so the presenter's OnEnable is still pending. Disabling drops it,
        // which is why the trace holds an OnDisable with no OnEnable before it.
        controller.Enabled = false;
        _host.Step();
        Assert.Equal(["controller.OnAwake", "presenter.OnAwake", "controller.enabled", "presenter.OnDisable"],
            Trace.Lines);

        Trace.Lines.Clear();
        controller.Enabled = true;
        _host.Step(3);
        Assert.Equal(["controller.enabled", "presenter.OnEnable"], Trace.Lines);
    }

    [Fact]
    public void Destroying_an_active_controller_disables_unregisters_then_destroys_the_presenter()
    {
        var controller = Make<UnitController>("hero");
        _host.Step();
        // Kept in a local because Linked is read after the controller has been destroyed.
        var presenter = controller.CurrentPresenter!;
        Trace.Lines.Clear();

        EngineObject.Destroy(controller.GameObject);
        _host.Step();

        Assert.Equal(["presenter.OnDisable", "presenter.OnDestroy"], Trace.Lines);
        Assert.Equal(0, TDManager.Instance.RegisteredTDEntityControllers);
        Assert.False(presenter.Linked);
    }

    /// <summary>
    /// The flag tells whether an error is expected: a missing attribute passes silently, a
    /// presenter of the wrong type is logged. In both cases CurrentPresenter stays null.
    /// </summary>
    public static TheoryData<Type, bool> WithoutPresenter => new()
    {
        { typeof(UnitControllerWithoutAttribute), false },
        { typeof(UnitControllerWithWrongPresenter), true },
    };

    [Theory]
    [MemberData(nameof(WithoutPresenter))]
    public void A_controller_without_a_presenter_of_its_own_still_runs_its_set_up(Type type, bool errorLogged)
    {
        var go = new GameObject("unit");
        go.AddComponent<UnitEntity>();
        var controller = (UnitControllerBase)go.AddComponent(type);
        _host.Step(2);

        Assert.Null(controller.CurrentPresenter);
        Assert.Equal(["controller.OnAwake", "controller.enabled"], Trace.Lines);
        Assert.Equal(errorLogged, _log.Errors.Any(e => e.Contains("is not an instance of", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_duplicate_tag_warns_and_the_earlier_leaving_does_not_unmap_the_later()
    {
        var first = Make<PlainController>("boss");
        // The later registration takes over the tag's entry, while both controllers still count as
        // registered.
        var second = Make<PlainController>("boss");
        var manager = TDManager.Instance;

        Assert.Single(_log.Lines, l => l.Text.StartsWith("Duplicated TDTag: boss", StringComparison.Ordinal));
        Assert.Same(second, manager.GetTDEntityControllerByTag<PlainController>("boss"));
        Assert.Equal(2, manager.RegisteredTDEntityControllers);

        // The "boss" entry now belongs to the second controller. Removing it by tag alone, without
        // checking whose it is, would break the lookup below.
        first.Enabled = false;

        Assert.Equal(1, manager.RegisteredTDEntityControllers);
        Assert.Same(second, manager.GetTDEntityControllerByTag<PlainController>("boss"));
        second.Enabled = false;
        Assert.Null(manager.GetTDEntityControllerByTag<PlainController>("boss"));
    }

    [Fact]
    public void Untagged_controllers_are_counted_but_never_mapped_and_lookups_check_the_type()
    {
        Make<PlainController>(null);
        Make<PlainController>("");
        Make<OtherController>("gate");
        var manager = TDManager.Instance;

        // Two untagged controllers plus "gate" make three. The "gate" entry exists, yet asking for
        // it as a PlainController gives null instead of a failed cast.
        Assert.Equal(3, manager.RegisteredTDEntityControllers);
        Assert.Null(manager.GetTDEntityControllerByTag<PlainController>(""));
        Assert.Null(manager.GetTDEntityControllerByTag<PlainController>("gate"));
        Assert.NotNull(manager.GetTDEntityControllerByTag<OtherController>("gate"));
    }

    [Fact]
    public void Retagging_a_registering_controller_moves_its_entry_even_while_disabled()
    {
        var controller = Make<PlainController>("old");
        controller.Enabled = false;

        // Disabling has already taken the tag out of the map, yet the setter enters the new tag
        // without the controller being enabled again. It also writes the tag through to the
        // UnitEntity.
        controller.TDTag = "new";

        Assert.Equal("new", controller.GetComponent<UnitEntity>()!.TDTag);
        Assert.Null(TDManager.Instance.GetTDEntityControllerByTag<PlainController>("old"));
        Assert.Same(controller, TDManager.Instance.GetTDEntityControllerByTag<PlainController>("new"));
    }

    [Fact]
    public void Show_instantiates_the_template_under_the_parent_with_the_controller_and_its_tag()
    {
        var parent = new GameObject("world");

        var shown = TDHelper.Show<PlainController>(parent, "Scene/Unit", "spawned");

        Assert.NotNull(shown);
        Assert.Same(parent.Transform, shown.Transform.Parent);
        Assert.Equal("spawned", shown.TDTag);
        Assert.Same(shown, TDManager.Instance.GetTDEntityControllerByTag<PlainController>("spawned"));
        // An unknown template yields null and an error naming its path, not an exception.
        Assert.Null(TDHelper.Show<PlainController>(parent, "Scene/Missing", "x"));
        Assert.Contains(_log.Errors, e => e.Contains("Scene/Missing", StringComparison.Ordinal));
    }

    private static T Make<T>(string? tag) where T : Component, ITDEntityController
    {
        var go = new GameObject("unit");
        // The tag must be in place before the controller is added, because registration happens
        // during AddComponent and reads it there.
        go.AddComponent<UnitEntity>().TDTag = tag;
        return go.AddComponent<T>();
    }
}
