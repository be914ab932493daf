using Engine;
using Engine.InputSystem;
using Engine.Text;
using Engine.UI;
using Platform.Views;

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

        var white = new Color(1f, 1f, 1f, 1f);
        var look = new SimDialog.Look(new Color(0.16f, 0.18f, 0.24f, 1f), white, white, TitleSize: 24, TextSize: 18,
            ButtonTextSize: 18, ButtonsInRow: true, HorizontalAlignmentOptions.Center);
        SignInDialog? dialog = null;
        var layout = SimDialog.Create(ObjectName, SortingOrder, look, "Desktop games",
            "Sign in as " + profile.DisplayName + "?",
            new SimDialog.Choice("SignIn", "Sign in", new Color(0.2f, 0.55f, 0.3f, 1f), white,
                () => dialog?.Close(SignInStatus.Success)),
            new SimDialog.Choice("Cancel", "Cancel", new Color(0.4f, 0.4f, 0.45f, 1f), white,
                () => dialog?.Close(SignInStatus.Canceled)));
        dialog = layout.GameObject.AddComponent<SignInDialog>();
        dialog._answer = answer;
        dialog._prompt = PlayerPrompts.Open();
        dialog.SignInButton = layout.Buttons[0].GetComponent<Button>();
        dialog.CancelButton = layout.Buttons[1].GetComponent<Button>();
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
}
