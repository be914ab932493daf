/*
 * Plays the template's animations ahead of the base popup's own show and dismiss steps. OnShow and
 * OnDismiss start one tween per list entry through PlayIn or PlayOut, and hand only the last entry
 * a done callback, which calls the base method. With an empty list, no canvas group or no tween
 * for the last entry, that call comes at once, so a popup lacking the parts for an animation still
 * finishes. OnEnable has to run first, because it finds the root that is animated.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI.BetterLayout;
using ZamoUI.PopupView;

namespace ZamoUI;

/// <summary>
/// A popup whose show and dismiss animations are picked from fixed lists in its template. The listed animations
/// start together; the last one's completion ends the show or dismiss.
/// </summary>
public class AnimatableView : PopupUIView
{
    public enum InAnimationType
    {
        FadeIn = 0,
        ScaleIn = 1,
        MoveUpIn = 2,
        MoveRightIn = 3,
        ScaleOutBack = 4,
    }

    public enum OutAnimationType
    {
        FadeOut = 0,
        ScaleOut = 1,
        MoveDownOut = 2,
        MoveLeftOut = 3,
        ScaleInBack = 4,
    }

    [SerializeField] private List<InAnimationType> inAnimations = [];
    [SerializeField] private float inAnimationDuration;
    [SerializeField] private List<OutAnimationType> outAnimations = [];
    [SerializeField] private float outAnimationDuration;
    /// <summary>
    /// Looked up again at each enable; while it is missing, PlayIn and PlayOut skip the tween and
    /// just report completion.
    /// </summary>
    private CanvasGroup? _animRoot;

    public List<InAnimationType> InAnimations
    {
        get => inAnimations;
        set => inAnimations = value ?? [];
    }

    public float InAnimationDuration
    {
        get => inAnimationDuration;
        set => inAnimationDuration = value;
    }

    public List<OutAnimationType> OutAnimations
    {
        get => outAnimations;
        set => outAnimations = value ?? [];
    }

    public float OutAnimationDuration
    {
        get => outAnimationDuration;
        set => outAnimationDuration = value;
    }

    /// <summary>The screen width in canvas units: how far the sideways moves travel.</summary>
    private static float ScreenWidthInUnits => Screen.Width / DipCanvasScaler.GlobalScaleFactor;

    public override void OnShow(Action onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        if (inAnimations is not { Count: > 0 })
        {
            base.OnShow(onShown);
            return;
        }

        for (var i = 0; i < inAnimations.Count; i++)
        {
            // The entries share one duration, so the last one ends together with the rest and can
            // speak for all of them.
            Action? done = i == inAnimations.Count - 1 ? () => base.OnShow(onShown) : null;
            PlayIn(inAnimations[i], done);
        }
    }

    public override void OnDismiss(Action onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (outAnimations is not { Count: > 0 })
        {
            base.OnDismiss(onDismissed);
            return;
        }

        for (var i = 0; i < outAnimations.Count; i++)
        {
            Action? done = i == outAnimations.Count - 1 ? () => base.OnDismiss(onDismissed) : null;
            PlayOut(outAnimations[i], done);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _animRoot = GetComponent<CanvasGroup>();
    }

    private void PlayIn(InAnimationType type, Action? done)
    {
        // Checked first, so an undefined number throws even without a root, and the default arm
        // below can only mean ScaleOutBack.
        if (type is < InAnimationType.FadeIn or > InAnimationType.ScaleOutBack)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }

        var root = _animRoot;
        if (!root.Exists())
        {
            done?.Invoke();
            return;
        }

        var d = inAnimationDuration;
        var t = root.Transform;
        // Each start is set with From. ScaleIn ends at scale 1, while ScaleOutBack starts at one
        // half and ends at the scale the root has when the tween is built. MoveRightIn starts one
        // screen width to the right; at 1080 pixels and a scale factor of 3 that is 360 units.
        Tween? tween = type switch
        {
            InAnimationType.FadeIn => root.DOFade(1f, d).From(0f).SetEase(Ease.InOutSine),
            InAnimationType.ScaleIn => t.DOScale(Vector3.One, d).From(Vector3.Zero).SetEase(Ease.InOutSine),
            InAnimationType.MoveUpIn => MoveFrom(new Vector2(0f, -50f), d, Ease.OutBack),
            InAnimationType.MoveRightIn => MoveFrom(new Vector2(ScreenWidthInUnits, 0f), d, Ease.InOutSine),
            _ => t.DOScale(t.LocalScale, d).From(Vector3.One * 0.5f).SetEase(Ease.OutBack),
        };
        Finish(tween, done);
    }

    private void PlayOut(OutAnimationType type, Action? done)
    {
        if (type is < OutAnimationType.FadeOut or > OutAnimationType.ScaleInBack)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }

        var root = _animRoot;
        if (!root.Exists())
        {
            done?.Invoke();
            return;
        }

        var d = outAnimationDuration;
        var t = root.Transform;
        // There is no From here: the tweens start from whatever state the root is in.
        Tween? tween = type switch
        {
            OutAnimationType.FadeOut => root.DOFade(0f, d).SetEase(Ease.InExpo),
            OutAnimationType.ScaleOut => t.DOScale(Vector3.Zero, d).SetEase(Ease.InSine),
            OutAnimationType.MoveDownOut => MoveTo(new Vector2(0f, -50f), d, Ease.InBack),
            // slides a screen width to the left and out past the left edge, as the name says: onward in the
            // direction the move in from the right travels, not back the way that came (an end at +W would leave
            // to the right)
            OutAnimationType.MoveLeftOut => MoveTo(new Vector2(-ScreenWidthInUnits, 0f), d, Ease.InOutSine),
            _ => t.DOScale(Vector3.Zero, d).SetEase(Ease.InBack),
        };
        Finish(tween, done);
    }

    /// <summary>
    /// Ends at the translation the view has now, which is read before From moves it to the start.
    /// Without a View component there is nothing to move, and the null makes Finish report
    /// completion at once.
    /// </summary>
    private Tween? MoveFrom(Vector2 from, float duration, Ease ease) =>
        _animRoot!.GetComponent<View>() is { } view
            ? view.DOTranslationMove(view.Translation, duration).From(from).SetEase(ease)
            : null;

    private Tween? MoveTo(Vector2 to, float duration, Ease ease) =>
        _animRoot!.GetComponent<View>() is { } view ? view.DOTranslationMove(to, duration).SetEase(ease) : null;

    private static void Finish(Tween? tween, Action? done)
    {
        if (tween is null)
        {
            done?.Invoke();
            return;
        }

        // Unscaled time keeps the popup moving when the time scale is 0, so a paused game doesn't
        // hold up the show or dismiss.
        tween.SetUnscaledTime();
        if (done is not null)
        {
            tween.SetOnComplete(done);
        }
    }
}
