/*
 * Adds press animation, long press, feedback and click recovery to the engine's button. Clicks
 * from taps, from TriggerClick and from long presses all raise OnClick; OnInternalClick listens
 * there, plays sound and vibration and then calls the handler. A long press starts as a delayed
 * Invoke in OnPointerDown, becomes active in OnLongPressBegin, and is ended by release, exit,
 * disable or a change of mode. The flags _longPressedInSession and _swallowNextClick keep the
 * click at the end of a hold from counting as a tap. Update watches the pressed state for the
 * animation.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using ZamoLog;
using ZamoUtils;

namespace ZamoUI;

/// <summary>
/// The button of every screen: shrinks or darkens while held, can long-press (once, or repeating while held),
/// plays a click sound and a haptic tap, calls one handler set by code, and recovers clicks its own shrinking
/// would lose.
/// </summary>
public class BetterButton : Button
{
    /// <summary>
    /// Invoke and CancelInvoke find the method by this name, so both have to use the same string.
    /// </summary>
    private const string LongPressBeginName = nameof(OnLongPressBegin);

    public enum LongPressMode
    {
        None = 0,
        Classic = 1,
        Loop = 2,
    }

    public enum AnimationType
    {
        None = 0,
        Scale = 1,
        Brightness = 2,
    }

    public enum VibrationType
    {
        None = 0,
        Light = 1,
        Medium = 2,
        Soft = 3,
    }

    [SerializeField] private LongPressMode longPressMode = LongPressMode.None;
    [SerializeField] private float longPressFirstTriggerSeconds = UIConfig.Config.LongPressDurationInSeconds;
    /// <summary>
    /// The pause between clicks in Loop mode; at 0 or below the loop raises none.
    /// </summary>
    [SerializeField] private float longPressDurationThreshold = 0.15f;
    [SerializeField] private AnimationType animationType = AnimationType.None;
    /// <summary>
    /// Scale factor or colour factor while held, by animation type: 0.9 shrinks to 90 percent, or
    /// turns a channel of 0.8 into 0.72.
    /// </summary>
    [SerializeField] private float animationParameter = 0.9f;
    [SerializeField] private VibrationType vibrationType = VibrationType.None;
    private float _longPressedDuration;
    private bool _longPressedInSession;
    /// <summary>
    /// Carries the long press from the release to the click that comes after it, since OnPointerUp
    /// clears _longPressedInSession; the next press resets it.
    /// </summary>
    private bool _swallowNextClick;
    private bool _isPressed;
    private Color _localColor = Color.White;
    private Action? _onClick;
    private bool _hasPointerDownRect;
    /// <summary>
    /// The rectangle, matrix and camera at the moment of the press, for ShouldRecoverClick; they
    /// count only while _hasPointerDownRect is true.
    /// </summary>
    private Rect _pointerDownRect;
    private Matrix4x4 _pointerDownWorldToLocalMatrix;
    private Camera? _pointerDownEventCamera;
    private readonly Action _internalClick;
    private readonly Action _loopLongPress;

    public BetterButton()
    {
        _internalClick = OnInternalClick;
        _loopLongPress = OnLoopLongPress;
    }

    public float PressSeconds
    {
        get => longPressFirstTriggerSeconds;
        set => longPressFirstTriggerSeconds = value;
    }

    public AnimationType ButtonAnimationType
    {
        get => animationType;
        set => animationType = value;
    }

    public float AnimationParameter
    {
        get => animationParameter;
        set => animationParameter = value;
    }

    public VibrationType Vibration
    {
        get => vibrationType;
        set => vibrationType = value;
    }

    public float LongPressDurationThreshold
    {
        get => longPressDurationThreshold;
        set => longPressDurationThreshold = value;
    }

    /// <summary>The button's own click sound; without one <see cref="UIConfig.DefaultClickSound"/> plays.</summary>
    public SoundConfig? ClickSound { get; set; }

    public LongPressMode ButtonPressMode => longPressMode;

    public bool IsLongPressMode => longPressMode is LongPressMode.Classic or LongPressMode.Loop;

#pragma warning disable IDE1006, CA1044 // the handler is set, never read, under the name screens use
    public Action? onClick
    {
        set => _onClick = value;
    }
#pragma warning restore IDE1006, CA1044

    public void SetOnClickListener(Action? listener) => _onClick = listener;

    public void SetLongPressMode(LongPressMode mode)
    {
        if (mode == longPressMode)
        {
            return;
        }

        // Has to come before the new mode is stored: OnLongPressEnd looks at longPressMode to see
        // whether a loop action must go.
        OnLongPressEnd();
        CancelInvoke(LongPressBeginName);
        _longPressedInSession = false;
        _longPressedDuration = 0f;
        longPressMode = mode;
    }

    public void StopLongPress() => OnLongPressEnd();

    public void TriggerClick()
    {
        if (!GameObject.ActiveInHierarchy || !IsInteractable())
        {
            return;
        }

        Log.D("=====> TriggerClick");
        // Raises the event rather than the handler, so other listeners hear it as well. In Classic
        // mode OnInternalClick drops it unless a long press is active.
        OnClick.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Log.D("=====> OnPointerDown");
        base.OnPointerDown(eventData);
        CapturePointerDownRect(eventData);
        _swallowNextClick = false;
        if (IsLongPressMode)
        {
            _longPressedInSession = false;
            Invoke(LongPressBeginName, longPressFirstTriggerSeconds);
        }
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (IsLongPressMode)
        {
            // Leaving the button ends the hold: a long press not yet due is cancelled, and a
            // running loop stops.
            if (_longPressedInSession)
            {
                _longPressedInSession = false;
                OnLongPressEnd();
            }

            CancelInvoke(LongPressBeginName);
        }
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (IsLongPressMode && (_longPressedInSession || _swallowNextClick))
        {
            // the click that ends a long press is not a tap
            _longPressedInSession = false;
            _swallowNextClick = false;
            return;
        }

        base.OnPointerClick(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var recover = ShouldRecoverClick(eventData);
        base.OnPointerUp(eventData);
        if (recover)
        {
            // Comes before the flags change below: after a long press OnPointerClick swallows this
            // click and clears _longPressedInSession, so _swallowNextClick is not left set for a
            // click that won't come.
            OnPointerClick(eventData);
        }

        _hasPointerDownRect = false;
        // the input system delivers the click after the release: it must still see the long press
        _swallowNextClick = _longPressedInSession;
        _longPressedInSession = false;
        // a released mouse stays over the button and sends no exit, as a lifted finger does: the hold is over
        CancelInvoke(LongPressBeginName);
        if (longPressMode == LongPressMode.Loop)
        {
            RemoveLoopAction();
        }
    }

    protected virtual void DoPlayAnimation(AnimationType type, bool pressed)
    {
        switch (type)
        {
            case AnimationType.Brightness:
                if (TargetGraphic is { } graphic)
                {
                    var p = animationParameter;
                    // the resting alpha stays: a translucent button must not flash opaque while held
                    graphic.Color = pressed
                        ? new Color(_localColor.R * p, _localColor.G * p, _localColor.B * p, _localColor.A)
                        : _localColor;
                }

                break;
            case AnimationType.Scale:
                // An earlier tween would fight the new one over the scale. SetTarget below ties
                // the tween to Transform, which is what lets Kill find it.
                Tweens.Kill(Transform);
                Transform.DOScale(pressed ? animationParameter : 1f, 0.15f).SetUnscaledTime().SetTarget(Transform);
                break;
        }
    }

    /// <summary>
    /// Runs on each update during a loop hold. With a threshold of 0.15 and frames of 0.04 seconds
    /// the counter reaches 0.16 after four frames and the fifth clicks; as that frame adds its own
    /// time after the reset, later clicks come every fourth frame.
    /// </summary>
    protected virtual void OnLoopLongPress()
    {
        if (!this.Exists() || !IsPressed() || longPressDurationThreshold <= 0f)
        {
            return;
        }

        if (_longPressedDuration > longPressDurationThreshold)
        {
            _longPressedDuration = 0f;
            TriggerClick();
        }

        _longPressedDuration += Time.DeltaTime;
    }

    protected override void Awake()
    {
        base.Awake();
        Transition = TransitionType.None;
        // The colour to return to on release; a colour given to the graphic later by other code is
        // overwritten when the Brightness animation runs.
        _localColor = TargetGraphic?.Color ?? Color.White;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _isPressed = false;
        OnClick.AddListener(_internalClick);
    }

    protected override void OnDisable()
    {
        // only this button's own listener goes: other code's listeners must survive a disable and re-enable
        OnClick.RemoveListener(_internalClick);
        if (longPressMode == LongPressMode.Loop)
        {
            RemoveLoopAction();
        }

        CancelInvoke(LongPressBeginName);
        _hasPointerDownRect = false;
        _longPressedInSession = false;
        _isPressed = false;
        // Update does not run while the button is disabled, so the resting look is restored here
        // at once, not by a tween.
        ResetAnimationState();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(Transform);
        base.OnDestroy();
    }

    protected override void Update()
    {
        // Acts only when the state changes, so a held button starts one animation, not one a
        // frame.
        var pressed = IsPressed();
        if (pressed != _isPressed)
        {
            _isPressed = pressed;
            DoPlayAnimation(animationType, pressed);
        }
    }

    private void ResetAnimationState()
    {
        switch (animationType)
        {
            case AnimationType.Brightness when TargetGraphic is { } graphic:
                graphic.Color = _localColor;
                break;
            case AnimationType.Scale:
                Tweens.Kill(Transform);
                Transform.LocalScale = Vector3.One;
                break;
        }
    }

    private void OnInternalClick()
    {
        // In Classic mode a short tap gets no sound, vibration or handler call; the click from
        // OnLongPressBegin passes because the flag is set before it is raised.
        if (longPressMode == LongPressMode.Classic && !_longPressedInSession)
        {
            return;
        }

        AudioPlayer.Instance.PlayUISound(ClickSound ?? UIConfig.Config.DefaultClickSound);
        switch (vibrationType)
        {
            case VibrationType.None:
                break;
            case VibrationType.Light:
                VibrationUtils.Instance.VibrateLight();
                break;
            case VibrationType.Medium:
                VibrationUtils.Instance.VibrateMedium();
                break;
            case VibrationType.Soft:
                VibrationUtils.Instance.VibrateSoft();
                break;
            default:
                Log.E(string.Format(CultureInfo.InvariantCulture, "VibrationType: {0} is not found !", vibrationType));
                break;
        }

        _onClick?.Invoke();
    }

    private void OnLongPressBegin()
    {
        _longPressedInSession = true;
        if (longPressMode == LongPressMode.Classic)
        {
            TriggerClick();
        }
        else if (longPressMode == LongPressMode.Loop)
        {
            _longPressedDuration = 0f;
            var support = SupportBehavior.Instance;
            // Removing first keeps a second begin without an end from registering the action
            // twice.
            support.RemoveUpdateAction(_loopLongPress);
            support.AddUpdateAction(_loopLongPress);
        }
    }

    private void OnLongPressEnd()
    {
        if (longPressMode == LongPressMode.Loop)
        {
            RemoveLoopAction();
        }
    }

    private void RemoveLoopAction()
    {
        if (!AppLifecycle.IsQuiting)
        {
            SupportBehavior.Instance.RemoveUpdateAction(_loopLongPress);
        }
    }

    private void CapturePointerDownRect(PointerEventData eventData)
    {
        _hasPointerDownRect = false;
        // Only the Scale animation moves the edge away from the pointer, so nothing is captured
        // for the others.
        if (eventData.Button != PointerEventData.InputButton.Left || animationType != AnimationType.Scale ||
            !IsInteractable() || Transform is not RectTransform rect)
        {
            return;
        }

        _pointerDownRect = rect.Rect;
        _pointerDownWorldToLocalMatrix = rect.WorldToLocalMatrix;
        _pointerDownEventCamera = eventData.PressEventCamera;
        _hasPointerDownRect = true;
    }

    /// <summary>
    /// Tells whether a release that misses the shrunken button still hit it at its size when
    /// pressed. For a rectangle from -50 to 50 and a factor of 0.9 about the centre, the edge moves
    /// to 45; a release at 48 misses the button but counts as inside here.
    /// </summary>
    private bool ShouldRecoverClick(PointerEventData eventData)
    {
        if (!_hasPointerDownRect || eventData.Button != PointerEventData.InputButton.Left ||
            !eventData.EligibleForClick || eventData.Dragging || eventData.PointerPress != GameObject ||
            !IsInteractable() || Transform is not RectTransform rect)
        {
            return false;
        }

        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, eventData.Position, _pointerDownEventCamera,
                out var world))
        {
            return false;
        }

        // The matrix from the press, not the current one, puts the point in the coordinates the
        // button had before it shrank.
        var local = Vector3.Transform(world, _pointerDownWorldToLocalMatrix);
        var r = _pointerDownRect;
        var inside = local.X >= r.XMin && local.X < r.XMin + r.Width && local.Y >= r.YMin && local.Y < r.YMin + r.Height;
        if (!inside)
        {
            return false;
        }

        var target = eventData.PointerCurrentRaycast.GameObject;
        var handler = target is null ? null : ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        // If the object under the pointer leads to this button, the input system delivers the
        // click itself, and recovering it would click twice.
        return handler != GameObject;
    }
}
