using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.Text;
using Engine.UI;

namespace Platform.Games;

/// <summary>
/// The games profile's sign-in question, drawn on its own overlay canvas above the game: the profile's name with
/// "Sign in" and "Cancel". Either button (or the back key) closes it and answers once.
/// </summary>
public sealed class SignInDialog : ScriptBehaviour
{
    public const string ObjectName = "DesktopGamesSignIn";
    public const int SortingOrder = 1500;

    private Action<SignInStatus>? _answer;
    private IDisposable? _prompt;

    /// <summary>The open dialog, if any.</summary>
    public static SignInDialog? Current { get; private set; }

    public Button? SignInButton { get; private set; }

    public Button? CancelButton { get; private set; }

    /// <summary>Opens the dialog for the profile; needs a running engine.</summary>
    public static void Show(DesktopGamesProfile profile, Action<SignInStatus> answer)
    {
        if (EngineRuntime.Current is not { IsShutDown: false })
        {
            throw new InvalidOperationException("no window to ask in");
        }

        if (EventSystem.Current is null)
        {
            var events = new GameObject("EventSystem");
            events.AddComponent<EventSystem>();
            DontDestroyOnLoad(events);
        }

        var root = new GameObject(ObjectName);
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(392, 825);
        root.AddComponent<GraphicRaycaster>();
        var dialog = root.AddComponent<SignInDialog>();
        dialog._answer = answer;
        dialog._prompt = PlayerPrompts.Open();

        var shade = Stretch<Image>(canvas.Transform, "Shade");
        shade.Color = new Color(0f, 0f, 0f, 0.6f);
        var panel = Place<Image>(canvas.Transform, "Panel", Vector2.Zero, new Vector2(320, 200));
        panel.Color = new Color(0.16f, 0.18f, 0.24f, 1f);
        Label(panel.Transform, "Title", "Desktop games", 24, new Vector2(0, 60));
        Label(panel.Transform, "Player", "Sign in as " + profile.DisplayName + "?", 18, new Vector2(0, 15));
        dialog.SignInButton = MakeButton(panel.Transform, "SignIn", "Sign in", new Vector2(-75, -55),
            new Color(0.2f, 0.55f, 0.3f, 1f), () => dialog.Close(SignInStatus.Success));
        dialog.CancelButton = MakeButton(panel.Transform, "Cancel", "Cancel", new Vector2(75, -55),
            new Color(0.4f, 0.4f, 0.45f, 1f), () => dialog.Close(SignInStatus.Canceled));
        Current = dialog;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Close(SignInStatus.Canceled);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }

        // closed some other way (scene teardown, quit): the request still gets its one answer
        Close(SignInStatus.Canceled);
    }

    private void Close(SignInStatus status)
    {
        _prompt?.Dispose();
        var answer = _answer;
        _answer = null;
        if (answer is null)
        {
            return;
        }

        if (!GameObject.IsDestroyed)
        {
            Destroy(GameObject);
        }

        answer(status);
    }

    private static Button MakeButton(Transform parent, string name, string caption, Vector2 at, Color color,
        Action onClick)
    {
        var image = Place<Image>(parent, name, at, new Vector2(130, 44));
        image.Color = color;
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Label(image.Transform, "Caption", caption, 18, Vector2.Zero);
        return button;
    }

    private static void Label(Transform parent, string name, string text, float size, Vector2 at)
    {
        var label = Place<Engine.UI.Text>(parent, name, at, new Vector2(300, 36));
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Font = FontEngine.CreateFontAsset("DejaVu Sans", "", (int)size);
        label.HorizontalAlignment = HorizontalAlignmentOptions.Center;
        label.VerticalAlignment = VerticalAlignmentOptions.Middle;
    }

    // centred on the parent, offset from its middle
    private static T Place<T>(Transform parent, string name, Vector2 at, Vector2 size) where T : Component
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return rt.GameObject.AddComponent<T>();
    }

    private static T Stretch<T>(Transform parent, string name) where T : Component
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt.GameObject.AddComponent<T>();
    }
}
