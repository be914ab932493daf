/*
 * Shows a tip on a plate sized to its text and removes it when its time is up. Show creates the
 * controller through UIHelper and calls Initialize, which fills the view, fits the plate, sets the
 * end time and starts the movement. Two mechanisms then run side by side: a tween sequence moves
 * the plate, while LateUpdate derives the fade and the closing from _endRealtime. The tip
 * therefore still closes when the plate has nothing to animate.
 */
using Engine;
using Engine.Tweening;
using Generated;
using ZamoUI.UIManager;
using LayoutView = ZamoUI.BetterLayout.View;
using ZamoUI.BetterLayout;

namespace Common.UI.View;

/// <summary>
/// A short tip that bounces, holds, then rises and fades out, 1.7 s of real time in all, also while the game is
/// paused; then it closes itself.
/// </summary>
public sealed class PopupTipBubbleViewController : UIViewController<PopupTipBubbleView>
{
    /// <summary>
    /// Equals the steps of PlayAnimation: 0.1 + 0.2 + 0.6 + 0.8 s. Change them together, or the
    /// fade and the final rise no longer start at the same moment, 0.9 s in.
    /// </summary>
    public const float DisplayDuration = 1.7f;
    public const float FadeDuration = 0.8f;
    public const float BounceUpDistance = 10f;
    public const float FloatUpDistance = 50f;
    public const float MinPlateWidth = 300f;
    public const float MinPlateHeight = 52f;
    private const float ScreenMargin = 12f;
    private const float TextInset = 12f;
    private const float IconTextInset = 52f;

    private Sequence? _sequence;
    private double _endRealtime;
    private bool _isClosing;
    /// <summary>
    /// Holds LateUpdate back until Initialize has set _endRealtime; its initial 0 would read as
    /// expired and close the tip at once.
    /// </summary>
    private bool _initialized;

    /// <summary>
    /// Raised from LateUpdate when the time runs out, just before the object is destroyed;
    /// OnDestroy does not raise it.
    /// </summary>
    public event Action? Closed;

    public bool IsClosing => _isClosing;

    public static PopupTipBubbleViewController? Show(Transform? parent, string? title, bool needWarningIcon)
    {
        if (!parent.Exists())
        {
            return null;
        }

        var controller = UIHelper.Show<PopupTipBubbleViewController>(parent, RPrefabsExtension.Path_UI_Common_PopupTipBubbleView);
        controller?.Initialize(title, needWarningIcon);
        return controller;
    }

    public void Initialize(string? title, bool needWarningIcon)
    {
        if (View.TitleText.Exists())
        {
            View.TitleText.Text = title ?? string.Empty;
        }

        if (View.WarningIcon.Exists())
        {
            View.WarningIcon.SetActive(needWarningIcon);
        }

        // The wide inset applies only if an icon is both wanted and present, so a missing icon
        // leaves no gap.
        FitPlate(needWarningIcon && View.WarningIcon.Exists());

        if (View.RootCanvasGroup.Exists())
        {
            View.RootCanvasGroup.Alpha = 1f;
        }

        _endRealtime = Time.RealtimeSinceStartupAsDouble + DisplayDuration;
        _initialized = true;
        PlayAnimation();
    }

    // the plate grows with its tip up to the screen's width less a margin, then the tip wraps onto more lines;
    // the text starts after the warning icon, never under it
    private void FitPlate(bool icon)
    {
        // Sizing needs the title and a FrameLayoutParameter on the canvas group's own object;
        // otherwise the plate keeps its size.
        if (!View.TitleText.Exists() || !View.RootCanvasGroup.Exists()
            || View.RootCanvasGroup!.GetComponent<FrameLayoutParameter>() is not { } plate)
        {
            return;
        }

        var text = View.TitleText!;
        var left = icon ? IconTextInset : TextInset;
        if (text.Transform is Engine.UI.RectTransform title)
        {
            title.OffsetMin = new System.Numerics.Vector2(left, 0f);
            title.OffsetMax = new System.Numerics.Vector2(-TextInset, 0f);
        }

        // Without a laid-out root the minimum width serves as the available room.
        var room = Transform is Engine.UI.RectTransform root && root.Rect.Width > 0f ? root.Rect.Width - 2f * ScreenMargin : MinPlateWidth;
        text.EnableWordWrapping = true;
        // A preferred width of 400 with an icon gives 400 + 52 + 12 + 1 = 465, and one of 100
        // gives 165, raised to 300. The inner Max keeps the upper bound from falling below the
        // lower one, which would make Math.Clamp throw.
        var width = Math.Clamp(text.PreferredWidth + left + TextInset + 1f, MinPlateWidth, Math.Max(room, MinPlateWidth));
        // Measures the height at the width left between the insets, so wrapped lines are counted.
        var lines = Engine.UI.TextMeasure.Measure(text, width - left - TextInset).Y;
        plate.IntrinsicWidth = width;
        plate.IntrinsicHeight = Math.Max(MinPlateHeight, lines + 2f * TextInset);
    }

    protected override void LateUpdate()
    {
        if (!_initialized)
        {
            return;
        }

        var remaining = Math.Max(0.0, _endRealtime - Time.RealtimeSinceStartupAsDouble);
        if (remaining <= FadeDuration && View.RootCanvasGroup.Exists())
        {
            // With 0.4 s left the alpha is 0.4 / 0.8 = 0.5.
            View.RootCanvasGroup.Alpha = (float)Math.Min(1.0, remaining / FadeDuration);
        }

        if (remaining <= 0 && !_isClosing)
        {
            // Set before the event, so handlers see IsClosing as true and a further LateUpdate
            // cannot raise Closed again.
            _isClosing = true;
            Closed?.Invoke();
            Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        // Stops the tweens before their target goes away with the object.
        KillSequence();
        base.OnDestroy();
    }

    private void PlayAnimation()
    {
        var target = View.RootCanvasGroup.Exists() ? View.RootCanvasGroup.GameObject.GetComponent<LayoutView>() : null;
        if (target is null)
        {
            return;
        }

        KillSequence();
        // The moves are relative to where the plate stands now, so an offset it already has is
        // kept.
        var y0 = target.Translation.Y;
        _sequence = Tweens.Sequence().SetUnscaledTime().SetTarget(target);
        _sequence.Append(target.DOTranslationMoveY(y0 + BounceUpDistance, 0.1f).SetEase(Ease.InSine));
        _sequence.Append(target.DOTranslationMoveY(y0, 0.2f).SetEase(Ease.OutSine));
        _sequence.AppendInterval(0.6f);
        _sequence.Append(target.DOTranslationMoveY(y0 + FloatUpDistance, FadeDuration).SetEase(Ease.OutQuad));
    }

    private void KillSequence()
    {
        if (_sequence is { IsActive: true })
        {
            _sequence.Kill();
        }

        _sequence = null;
    }
}
