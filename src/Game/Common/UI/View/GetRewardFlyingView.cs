/*
 * Builds the view from its prefab, fills it from a PropBubbleInfo and starts both the icon's tween
 * and the particle burst. Show works in a fixed order: instantiate, store the callback, then call
 * Apply, which sets the deadline before it activates the particles. Two paths lead to
 * OnParticlesFinished, the particle event and the deadline check in Update, and _isCompleted lets
 * only the first one through. That method runs the caller's callback and then destroys the view.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Generated;
using ZamoUI;
using ZamoUI.PopupView;

namespace Common.UI.View;

/// <summary>
/// The reward fly-in: the reward's icon and amount appear, the icon shrinks away while a burst of the same icon flies
/// to the target, and the caller's completion runs once the last particle arrived, or after
/// <see cref="CompletionTimeout"/> seconds of real time when the particles never report back.
/// </summary>
public sealed class GetRewardFlyingView : PopupUIView
{
    public const float ShowSeconds = 0.3f;
    public const float CompletionTimeout = 3f;

    [SerializeField] private BetterImage? iconItemView;
    [SerializeField] private UIParticleFlight? particleImage;
    [SerializeField] private BetterTextMeshPro? titleText;
    [SerializeField] private Transform? endPosition;
    [SerializeField] private GameObject? particleNode;

    private readonly Action _onParticlesFinished;
    private Action? _onCompleted;
    private bool _isCompleted;
    /// <summary>
    /// Infinity keeps the check in Update from firing until Apply has set a real deadline.
    /// </summary>
    private double _timeoutAt = double.PositiveInfinity;

    public GetRewardFlyingView()
    {
        // Created once, so OnEnable and OnDisable add and remove the same delegate without
        // allocating a new one.
        _onParticlesFinished = OnParticlesFinished;
    }

    public BetterImage? IconItemView { get => iconItemView; set => iconItemView = value; }

    public UIParticleFlight? ParticleImage { get => particleImage; set => particleImage = value; }

    public BetterTextMeshPro? TitleText { get => titleText; set => titleText = value; }

    public Transform? EndPosition { get => endPosition; set => endPosition = value; }

    public GameObject? ParticleNode { get => particleNode; set => particleNode = value; }

    public bool IsCompleted => _isCompleted;

    public static void Show(Transform? parent, PropBubbleInfo info, Action? onCompleted)
    {
        var template = Resources.Load<GameObject>(RPrefabsExtension.Path_UI_Common_GetRewardFlyingView);
        if (template is null || !parent.Exists())
        {
            Debug.LogError("GetRewardFlyingView cannot be shown: its template or its parent is missing.");
            // A failed show still completes, so a caller that waits for the callback goes on; it
            // then runs before Show returns.
            onCompleted?.Invoke();
            return;
        }

        var go = Instantiate(template, parent, false);
        if (go.GetComponent<GetRewardFlyingView>() is not { } view)
        {
            Debug.LogError("GetRewardFlyingView: the template at " + RPrefabsExtension.Path_UI_Common_GetRewardFlyingView +
                           " has no GetRewardFlyingView.");
            DestroyImmediate(go);
            onCompleted?.Invoke();
            return;
        }

        // Stored before Apply starts the burst, so that a completion finds the callback in place.
        view._onCompleted = onCompleted;
        view.Apply(info);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Icon and burst stay hidden until Apply has given them their sprite and end point.
        SetActive(iconItemView.Exists() ? iconItemView.GameObject : null, false);
        SetActive(particleNode, false);
        if (particleImage.Exists())
        {
            // Removing first keeps a single subscription even if the handler was already attached.
            particleImage.AllParticlesFinished -= _onParticlesFinished;
            particleImage.AllParticlesFinished += _onParticlesFinished;
        }
    }

    protected override void OnDisable()
    {
        if (particleImage.Exists())
        {
            particleImage.AllParticlesFinished -= _onParticlesFinished;
        }

        if (iconItemView.Exists())
        {
            // Finds the shrink tween through the target that Apply gave it with SetTarget; without
            // that match it would go on scaling a disabled icon.
            Tweens.Kill(iconItemView.Transform);
        }

        base.OnDisable();
    }

    protected override void Update()
    {
        // particles that never report back must not leave the caller waiting or the view behind
        if (!_isCompleted && Time.RealtimeSinceStartupAsDouble >= _timeoutAt)
        {
            OnParticlesFinished();
        }
    }

    private void Apply(PropBubbleInfo info)
    {
        var sprite = string.IsNullOrEmpty(info.Icon) ? null : Resources.Load<Sprite>(info.Icon);
        if (iconItemView.Exists())
        {
            iconItemView.GameObject.SetActive(true);
            iconItemView.Sprite = sprite;
        }

        if (particleImage.Exists())
        {
            particleImage.Sprite = sprite;
        }

        if (titleText.Exists())
        {
            titleText.Text = info.Title;
        }

        if (endPosition.Exists())
        {
            endPosition.Position = info.EndPosition;
        }

        _timeoutAt = Time.RealtimeSinceStartupAsDouble + CompletionTimeout;
        // Comes after the sprite and the end point are set, so the burst starts with both.
        SetActive(particleNode, true);
        if (iconItemView.Exists())
        {
            // The delay and the tween take ShowSeconds each: the icon stands for 0.3 s, then
            // shrinks to nothing by 0.6 s, in unscaled time so a paused game does not hold it.
            iconItemView.Transform.DOScale(Vector3.Zero, ShowSeconds).SetDelay(ShowSeconds).SetEase(Ease.InBack)
                .SetUnscaledTime().SetTarget(iconItemView.Transform);
        }
    }

    private void OnParticlesFinished()
    {
        if (_isCompleted)
        {
            return;
        }

        // Set before the callback runs, so a nested call, or the timeout after the particles,
        // returns above.
        _isCompleted = true;
        var completed = _onCompleted;
        _onCompleted = null;
        completed?.Invoke();
        // The callback may itself have destroyed the view, hence the check before Destroy.
        if (this.Exists())
        {
            Destroy(GameObject);
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.Exists() && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }
}
