/*
 * Base for popup lines that play once and then report back. A derived class calls BeginPlay with
 * the callback, sets up its content, calls StartAnimation, and calls Finish when its show ends.
 * PrepareForPool cuts a show short without reporting. The playing flag and the pending callback
 * are the state these calls share.
 */
using Engine;
using Engine.UI;
using ZamoUI.UIManager;

namespace MainBattle.UI;

/// <summary>What the two popup lines share: their rectangle, their height, their opacity and their completion.</summary>
public abstract class HudPopupNode : UIView
{
    [SerializeField] private CanvasGroup? contentRoot;

    private Action<HudPopupNode>? _completed;
    private bool _playing;

    public CanvasGroup? ContentRoot
    {
        get => contentRoot;
        set => contentRoot = value;
    }

    public RectTransform? Rect => Transform as RectTransform;

    /// <summary>The rectangle's height when above 0, else its size's height; 0 without a rectangle.</summary>
    public float Height => Rect is { } rect ? (rect.Rect.Height > 0f ? rect.Rect.Height : rect.SizeDelta.Y) : 0f;

    public bool IsPlaying => _playing;

    public float Opacity => contentRoot.Exists() ? contentRoot.Alpha : 0f;

    /// <summary>Stops the show, drops the callback and hides the line.</summary>
    public void PrepareForPool()
    {
        // The callback is dropped, not invoked, so an owner that pools a line early gets no
        // completion for it.
        _playing = false;
        _completed = null;
        SetOpacity(0f);
    }

    protected void BeginPlay(Action<HudPopupNode>? completed)
    {
        ResolveContentRoot();
        // Playing stays false until StartAnimation, so a derived class can set up its content
        // first. A callback left from an earlier show is replaced without being called.
        _playing = false;
        _completed = completed;
    }

    protected void StartAnimation() => _playing = true;

    protected void Finish()
    {
        _playing = false;
        // The field is cleared before the call, so a callback that starts the line again keeps its
        // new callback, and a second Finish reports nothing.
        var completed = _completed;
        _completed = null;
        completed?.Invoke(this);
    }

    protected void ResolveContentRoot() => contentRoot ??= GameObject.GetComponent<CanvasGroup>();

    protected void SetOpacity(float opacity)
    {
        if (contentRoot.Exists())
        {
            contentRoot.Alpha = Math.Clamp(opacity, 0f, 1f);
            // Set along with the opacity so that the line never catches input.
            contentRoot.Interactable = false;
            contentRoot.BlocksRaycasts = false;
        }
    }

    /// <summary>
    /// Stops the show but keeps the callback and does not call it.
    /// </summary>
    protected override void OnDisable() => _playing = false;

    protected override void OnDestroy() => _completed = null;

    protected static void SetActive(GameObject? go, bool active)
    {
        if (go.Exists() && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }

    /// <summary>
    /// Gives null both when no child has that name and when the child lacks the component.
    /// </summary>
    protected static T? Child<T>(Transform transform, string name) where T : class =>
        transform.Find(name) is { } child ? child.GameObject.GetComponent<T>() : null;
}
