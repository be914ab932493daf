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
    public const float DisplayDuration = 1.7f;
    public const float FadeDuration = 0.8f;
    public const float BounceUpDistance = 10f;
    public const float FloatUpDistance = 50f;

    private Sequence? _sequence;
    private double _endRealtime;
    private bool _isClosing;
    private bool _initialized;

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

        if (View.RootCanvasGroup.Exists())
        {
            View.RootCanvasGroup.Alpha = 1f;
        }

        _endRealtime = Time.RealtimeSinceStartupAsDouble + DisplayDuration;
        _initialized = true;
        PlayAnimation();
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
            View.RootCanvasGroup.Alpha = (float)Math.Min(1.0, remaining / FadeDuration);
        }

        if (remaining <= 0 && !_isClosing)
        {
            _isClosing = true;
            Closed?.Invoke();
            Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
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
