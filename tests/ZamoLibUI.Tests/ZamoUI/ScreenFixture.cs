/*
 * Builds a headless 400 by 800 screen and supplies the presenter, controllers and stub that screen
 * tests put on it. These write their hook calls as plain strings to the one static
 * ScreenFixture.Trace, so a test can compare the exact order of calls across objects. Creating a
 * fixture clears that trace, so it must be made before the actions a test wants to observe. After
 * that, time moves only through Step and Escape, and disposing the fixture disposes the host.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZamoUI;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;

namespace ZamoLibUI.Tests.ZamoUI;

/// <summary>A headless screen with a canvas, an event system and the view templates the screen tests show.</summary>
internal sealed class ScreenFixture : IDisposable
{
    public const string PlainTemplate = "UI/Test/Plain";
    public const string PopupTemplate = "UI/Test/Popup";
    /// <summary>
    /// Its root has a RectTransform but no view component, unlike the other two templates.
    /// </summary>
    public const string NoViewTemplate = "UI/Test/NoView";

    public ScreenFixture()
    {
        var content = new ContentRegistry()
            .Template(PlainTemplate, root =>
            {
                root.AddComponent<RectTransform>();
                root.AddComponent<UIView>();
            })
            .Template(PopupTemplate, root =>
            {
                root.AddComponent<RectTransform>();
                root.AddComponent<CanvasGroup>();
                var view = root.AddComponent<AnimatableView>();
                // Showing plays a fade and a scale, dismissing only a fade. With durations of 0.2
                // seconds neither ends in the frame that starts it, so tests have to step on
                // before checking the end state.
                view.InAnimations = [AnimatableView.InAnimationType.FadeIn, AnimatableView.InAnimationType.ScaleIn];
                view.InAnimationDuration = 0.2f;
                view.OutAnimations = [AnimatableView.OutAnimationType.FadeOut];
                view.OutAnimationDuration = 0.2f;
            })
            .Template(NoViewTemplate, root => root.AddComponent<RectTransform>());
        Host = new HeadlessHost(400, 800, content);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Canvas.GameObject.AddComponent<GraphicRaycaster>();
        new GameObject("Events").AddComponent<Engine.UI.EventSystem>();
        // Cleared before the first frame, so whatever that frame writes stays in the trace.
        Trace.Clear();
        Host.Step();
    }

    /// <summary>
    /// Static because the presenter is named only by its type in an attribute, so no test can hand
    /// it a list. Tests running at the same time would mix their lines here.
    /// </summary>
    public static List<string> Trace { get; } = [];

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public Transform Layer => Canvas.Transform;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Presses the Escape key for one frame and lets it go.</summary>
    public void Escape()
    {
        Host.Input.KeyDown(KeyCode.Escape);
        Host.Step();
        Host.Input.KeyUp(KeyCode.Escape);
        // The second frame lets the release register, so that another call counts as a new press.
        // One call therefore costs two frames.
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// The pair of interfaces that ties TraceController to TracePresenter: the presenter is typed on
/// the view side, the controller on the presenter side.
/// </summary>
public static class TraceContract
{
    public interface IV : IUIViewWithPresenter;

    public interface IP : IUIPresenter;
}

/// <summary>
/// The hooks only log and do not call their base versions.
/// </summary>
public sealed class TracePresenter : UIBasePresenter<TraceContract.IV>, TraceContract.IP
{
    /// <summary>
    /// Logged apart from OnAwake, so a test can tell creation from the first hook.
    /// </summary>
    public TracePresenter() => ScreenFixture.Trace.Add("presenter created");

    public override void OnAwake() => ScreenFixture.Trace.Add("presenter OnAwake");

    public override void OnEnable() => ScreenFixture.Trace.Add("presenter OnEnable");

    public override void OnDisable() => ScreenFixture.Trace.Add("presenter OnDisable");

    public override void OnDestroy() => ScreenFixture.Trace.Add("presenter OnDestroy");
}

/// <summary>A registered screen that writes every hook to the trace, prefixed with its name.</summary>
[UIRequiresPresenter(typeof(TracePresenter))]
public class TraceController : UIPresentableViewController<UIView, TraceContract.IP>, TraceContract.IV
{
    public override bool NeedRegister => true;

    /// <summary>
    /// Has to be set before the controller starts. When true, OnStart does nothing at all; neither
    /// setting writes a line of its own.
    /// </summary>
    public bool SkipBaseStart { get; set; }

    private string Me => Name;

    protected override void OnAwake() => ScreenFixture.Trace.Add(Me + " OnAwake");

    protected override void OnWillEnable() => ScreenFixture.Trace.Add(Me + " OnWillEnable");

    /// <summary>
    /// The base runs first, so anything it causes to be traced comes before this controller's own
    /// line. OnWillDisable keeps the same order.
    /// </summary>
    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        ScreenFixture.Trace.Add(Me + " OnDidEnable");
    }

    protected override void OnStart()
    {
        if (!SkipBaseStart)
        {
            base.OnStart();
        }
    }

    protected override void OnStop() => ScreenFixture.Trace.Add(Me + " OnStop");

    protected override void OnPause() => ScreenFixture.Trace.Add(Me + " OnPause");

    /// <summary>
    /// The flag is part of the line, so resuming a screen named "A" with 3 gives "A OnResume 3".
    /// </summary>
    protected override void OnResume(int flag) => ScreenFixture.Trace.Add(Me + " OnResume " + flag);

    protected override void OnWillDisable()
    {
        base.OnWillDisable();
        ScreenFixture.Trace.Add(Me + " OnWillDisable");
    }

    protected override void OnDidDisable() => ScreenFixture.Trace.Add(Me + " OnDidDisable");
}

/// <summary>A plain registered screen without a presenter.</summary>
public sealed class PlainController : UIViewController<UIView>
{
    public override bool NeedRegister => true;

    /// <summary>
    /// Only pausing and resuming are traced here; the other hooks leave no line.
    /// </summary>
    protected override void OnPause() => ScreenFixture.Trace.Add(Name + " OnPause");

    protected override void OnResume(int flag) => ScreenFixture.Trace.Add(Name + " OnResume " + flag);
}

/// <summary>A back-key aware popup that writes its dismiss hooks to the trace.</summary>
public sealed class TestPopupController : PopupUIViewController<AnimatableView, IUIPresenter>
{
    /// <summary>
    /// Makes the popup count as interactive, the same property StubController takes from its
    /// constructor.
    /// </summary>
    public override bool IsInteractive => true;

    protected override void OnPreDismissView() => ScreenFixture.Trace.Add(Name + " OnPreDismissView");

    protected override void OnPostDismissView() => ScreenFixture.Trace.Add(Name + " OnPostDismissView");
}

/// <summary>A stand-in registry entry for the back-key walk.</summary>
internal sealed class StubController(string name, bool interactive, bool handles) : IUIViewController
{
    public int Flag { get; set; }

    public string? UITag { get; set; }

    public bool IsInteractive => interactive;

    /// <summary>
    /// Logs before answering, so the trace shows which entries were asked, in what order, and where
    /// the walk ended. The answer is fixed by the constructor.
    /// </summary>
    public bool OnBackPressed()
    {
        ScreenFixture.Trace.Add(name + " asked");
        return handles;
    }

    /// <summary>
    /// This and the two methods below are empty because the interface requires them; only
    /// OnBackPressed leaves a line in the trace.
    /// </summary>
    public void Pause()
    {
    }

    public void Resume(int flag)
    {
    }

    public void ForceDismissView()
    {
    }
}
