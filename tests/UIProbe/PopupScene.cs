/*
 * Shows a mask and a dialog through UIHelper, presses the dialog's button by hand and closes both
 * with the back key, printing what it finds on the way. Templates registers the click sound and
 * the two view trees under the paths that Build and the Driver refer to, so it has to be the
 * current registry before the host runs. The Driver acts by frame number and leaves the animations
 * time to finish. ProbeDialogController dismisses the mask along with the dialog, so the Driver
 * does not close the mask itself.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.UI;
using TestSupport;
using ZamoEventBus;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;
using ZamoUtils;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace UIProbe;

/// <summary>
/// Opens a tagged dialog popup from a template over the dimming mask, holds its button, clicks it, then sends the
/// back key. Prints what it saw: FADE alpha scale (mid-animation), SHOWN tag, PIXEL name r g b (origin
/// bottom-left), SOUND clip playing, CLOSED dialog mask registered dismissals. The screenshot shows the held button.
/// </summary>
internal static class PopupScene
{
    public const string DialogTag = "Common://ProbeDialog";
    private const string ClickPath = "Audio/Sound/UI/ui_common_click";
    private const int Width = 400;
    private const int Height = 600;

    /// <summary>
    /// The exit code rests on the screenshot the Driver saves at frame 56, not on the host's
    /// result: 0 if the file exists, 3 if not, 2 for an InvalidOperationException.
    /// </summary>
    public static int Run(string shot)
    {
        ContentRegistry.Current = Templates();
        RaylibDrawing? drawing = null;
        try
        {
            var result = RaylibHost.Run(new RaylibHostOptions
            {
                Width = Width,
                Height = Height,
                Title = "UIProbe popup",
                Resizable = false,
                Msaa = false,
                Sound = false,
                FrameLimit = 110,
                // the fade is read half-way at some frame: game time must not depend on how busy the machine is
                FixedFrameTime = 1.0 / 60,
                CreateRenderer = () => (drawing = new RaylibDrawing(new Color(0.1f, 0.1f, 0.12f))).Renderer,
                Booted = () => Build(drawing!.Renderer, shot),
            });
            _ = result;
            return File.Exists(shot) ? 0 : 3;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("ERROR " + e.Message);
            return 2;
        }
        finally
        {
            drawing?.Dispose();
        }
    }

    /// <summary>
    /// The clip is one channel of 2,205 samples at 44,100 per second, so 0.05 s long: a sine whose
    /// strength falls in a straight line from 1 to almost 0. Its name is what the SOUND check looks
    /// for, so the two must stay the same.
    /// </summary>
    private static ContentRegistry Templates() => new ContentRegistry()
        .Asset(ClickPath, () => AudioClip.Create("ui_common_click", 2205, 1, 44100,
            () => Enumerable.Range(0, 2205).Select(i => MathF.Sin(i * 0.3f) * (1f - i / 2205f)).ToArray()))
        .Template("UI/Probe/Mask", root =>
        {
            Stretch(root.AddComponent<RectTransform>());
            root.AddComponent<CanvasGroup>();
            root.AddComponent<Image>().Color = Color.Black;
            root.AddComponent<Button>();
            var mask = root.AddComponent<MaskView>();
            mask.Alpha = 178;
            mask.OpenAnimDuration = 0.25f;
            mask.CloseAnimDuration = 0.25f;
        })
        .Template("UI/Probe/Dialog", root =>
        {
            Stretch(root.AddComponent<RectTransform>());
            root.AddComponent<CanvasGroup>();
            root.AddComponent<FrameLayout>();
            var view = root.AddComponent<AnimatableView>();
            view.InAnimations = [AnimatableView.InAnimationType.FadeIn, AnimatableView.InAnimationType.ScaleIn];
            // 0.4 s is 24 frames: shown at frame 2, the dialog is at rest by about frame 26, well
            // before the button is read at 50. The 0.25 s way out takes 15 frames, from 60 to
            // about 75, ahead of the check at 100.
            view.InAnimationDuration = 0.4f;
            view.OutAnimations = [AnimatableView.OutAnimationType.FadeOut, AnimatableView.OutAnimationType.ScaleOut];
            view.OutAnimationDuration = 0.25f;

            var panel = Node(root.Transform, "Panel");
            var layout = panel.AddComponent<LinearLayout>();
            layout.Padding = new LayoutRect(20, 20, 20, 20);
            var frame = panel.AddComponent<FrameLayoutParameter>();
            frame.IntrinsicWidth = 300;
            // The contents fill this height exactly: 20 padding, 40 title, 60 gap, 80 button and
            // 20 padding make 220.
            frame.IntrinsicHeight = 220;
            frame.GravityHorizontal = GravityHorizontal.Center;
            frame.GravityVertical = GravityVertical.Center;
            panel.AddComponent<Image>().Color = new Color(0.96f, 0.96f, 0.96f);

            var title = Node(panel.Transform, "Title");
            title.AddComponent<View>();
            var titleSize = title.AddComponent<LinearLayoutParameter>();
            titleSize.WidthMode = SizeMode.MatchParent;
            titleSize.IntrinsicHeight = 40;
            title.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.2f);

            var button = Node(panel.Transform, "OkButton");
            button.AddComponent<View>();
            var buttonSize = button.AddComponent<LinearLayoutParameter>();
            buttonSize.WidthMode = SizeMode.MatchParent;
            buttonSize.IntrinsicHeight = 80;
            // The gap of 60 above the button is bare panel, which the panel probe depends on: it
            // reads 70 above the button's centre, 30 beyond its top edge.
            buttonSize.Margin = new LayoutRect(0, 0, 60, 0);
            button.AddComponent<Image>().Color = UIConfig.Defaults.PrimaryColor;
            var better = button.AddComponent<BetterButton>();
            better.ButtonAnimationType = BetterButton.AnimationType.Brightness;
            better.AnimationParameter = 0.6f;
        });

    /// <summary>
    /// Sets no position: the layout parameters added to the nodes decide where they go.
    /// </summary>
    private static GameObject Node(Transform parent, string name)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        return rect.GameObject;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }

    private static void Build(RaylibRenderer renderer, string shot)
    {
        Application.RunInBackground = true;
        // Set before any popup exists. The press in this scene lasts from frame 50 to 56, 0.1 s,
        // well short of the 0.5 s for a long press, so it should end as a plain click.
        UIConfig.Config = new UIConfig.Builder().SetLongPressDuration(0.5f)
            .SetDefaultClickSound(new SoundConfig(ClickPath)).Build();
        var canvas = new GameObject("UIRoot").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        canvas.GameObject.AddComponent<DipCanvasScaler>();
        new GameObject("Events").AddComponent<EventSystem>();
        var driver = new GameObject("ProbeDriver").AddComponent<Driver>();
        driver.Setup(canvas, renderer, shot);
    }

    /// <summary>The mask behind the dialog; the dialog takes it along when it goes.</summary>
    public sealed class ProbeMaskController : PopupUIViewController<MaskView, IUIPresenter>;

    /// <summary>
    /// Ties the mask to the dialog's life and counts dismissals. The count shows whether the second
    /// back key, sent while the way out still runs, starts another dismissal.
    /// </summary>
    public sealed class ProbeDialogController : PopupUIViewController<AnimatableView, IUIPresenter>
    {
        public ProbeMaskController? Mask { get; set; }

        public int Dismissals { get; private set; }

        public override bool IsInteractive => true;

        protected override void OnPreDismissView()
        {
            Dismissals++;
            // Called from the hook ahead of the dialog's own dismissal, so the two go together;
            // without a mask nothing is done.
            Mask?.DismissView(null);
        }
    }

    private sealed class Driver : ScriptBehaviour
    {
        private readonly List<string> _shown = [];
        private Canvas _canvas = null!;
        private RaylibRenderer _renderer = null!;
        private string _shot = string.Empty;
        private ProbeDialogController? _dialog;
        private ProbeMaskController? _mask;
        private BetterButton? _button;
        private PointerEventData? _press;
        private int _frame;
        private bool _fadeReported;
        private int _clicks;

        public void Setup(Canvas canvas, RaylibRenderer renderer, string shot)
        {
            _canvas = canvas;
            _renderer = renderer;
            _shot = shot;
            // Registered during boot, before the first popup at frame 2, or its show event would
            // be missed.
            EventBus.Instance.Register(this);
        }

        [SubscribeEvent(ThreadMode.Posting)]
        public void OnShown(UIShowEvent e) => _shown.Add(e.UITag);

        // the first frame caught mid-fade: a slow machine takes fewer, longer frames through the same animation
        private void ReportFadeOnce()
        {
            if (_fadeReported || _dialog is null || _frame <= 2)
            {
                return;
            }

            var alpha = _dialog.GetComponent<CanvasGroup>()!.Alpha;
            var scale = _dialog.Transform.LocalScale.X;
            // Both values have to lie between 0.02 and 0.98, so a frame where just one of them is
            // changing does not count. From frame 40 on, well after the 24 frames of the way in,
            // the current values are printed whatever they are, so the line does not go missing.
            if ((alpha > 0.02f && alpha < 0.98f && scale > 0.02f && scale < 0.98f) || _frame >= 40)
            {
                _fadeReported = true;
                PrintF($"FADE {alpha:0.000} {scale:0.000}");
            }
        }

        protected override void Update()
        {
            _frame++;
            ReportFadeOnce();
            switch (_frame)
            {
                case 2:
                    // The mask is shown first so that the dialog, added later to the same canvas,
                    // lies above it.
                    _mask = UIHelper.Show<ProbeMaskController>(_canvas.Transform, "UI/Probe/Mask", "Common://ProbeMask");
                    _dialog = UIHelper.Show<ProbeDialogController>(_canvas.Transform, "UI/Probe/Dialog", DialogTag);
                    _dialog!.Mask = _mask;
                    _button = _dialog.GetComponentInChildren<BetterButton>()!;
                    _button.SetOnClickListener(() => _clicks++);
                    break;
                case 50:
                    Print("SHOWN " + string.Join(',', _shown));
                    Pixel("button_rest", Centre(_button!));
                    Pixel("panel", Centre(_button!) + new Vector2(0, 70));
                    Pixel("mask", new Vector2(10, 10));
                    // Fills in the target and the click eligibility that an event system would set
                    // on a press, as the handlers are called directly. The same object is used
                    // again for the release and the click at frame 56.
                    _press = new PointerEventData(EventSystem.Current)
                    {
                        Button = PointerEventData.InputButton.Left,
                        Position = Centre(_button!),
                        PressPosition = Centre(_button!),
                        PointerPress = _button!.GameObject,
                        EligibleForClick = true,
                    };
                    _button.OnPointerDown(_press);
                    break;
                case 56:
                    Pixel("button_held", Centre(_button!));
                    // Taken before the release, since the picture has to show the button held.
                    if (!_renderer.TrySaveScreenshot(_shot))
                    {
                        Console.Error.WriteLine("ERROR screenshot not saved");
                    }

                    _button!.OnPointerUp(_press!);
                    _button.OnPointerClick(_press!);
                    // Checked in the same frame as the click, because a clip of 0.05 s is over
                    // after 3 frames.
                    var sources = FindObjectsByType<AudioSource>();
                    var playing = sources.Any(s => s.IsPlaying && s.Clip?.Name == "ui_common_click");
                    PrintF($"SOUND ui_common_click {playing} clicks {_clicks}");
                    break;
                case 60:
                    // the back key, as the manager reads it from Escape; twice, while the first dismissal runs
                    UIManager.Instance.HandleBackKey();
                    break;
                case 62:
                    UIManager.Instance.HandleBackKey();
                    break;
                case 100:
                    var registered = UIManager.Instance.RegisteredViewControllers;
                    // Forty frames after the first back key. The count can still be read from the
                    // managed object once the view is gone; -1 stands for a dialog that was never
                    // created.
                    PrintF($"CLOSED dialog {_dialog.Exists()} mask {_mask.Exists()} registered {registered} dismissals {_dialog?.Dismissals ?? -1}");
                    break;
            }
        }

        private static Vector2 Centre(Component c)
        {
            var corners = new Vector3[4];
            ((RectTransform)c.Transform).GetWorldCorners(corners);
            // Corner 0 is bottom left and corner 2 top right, so their average is the middle. The
            // result is used directly as a screen point for probes and pointer events.
            return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        }

        private void Pixel(string name, Vector2 at) => ProbeUI.Pixel(_renderer, name, at);

        private static void PrintF(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));

        private static void Print(string line) => Console.WriteLine(line);
    }
}
