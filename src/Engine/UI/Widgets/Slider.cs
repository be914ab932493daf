/*
 * Holds a number inside a range and keeps the fill and handle anchors in step with it. A press or
 * drag goes through UpdateDrag, which turns the pointer's place on the track into a fraction;
 * NormalizedValue maps that to the range, and Set clamps, rounds, stores, redraws and notifies.
 * Value and the range properties pass through the same Set, so its rules hold for input from code
 * as well. OnPointerDown must run before OnDrag, since it decides the grab offset the drag uses.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0..1 unless set), shown by stretching the fill
/// and placing the handle along the direction. A press on the track jumps there; dragging the handle keeps the
/// point where it was grabbed.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private UIEvent<float> _onValueChanged = new();

    public enum SliderDirection
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    /// <summary>
    /// Where the handle was grabbed, measured from its centre; zero when the press hit the track
    /// outside it.
    /// </summary>
    private Vector2 _grabOffset;

    public UIEvent<float> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => _minValue;
        set
        {
            if (float.IsFinite(value))
            {
                _minValue = value;
                // Passing the old value through Set again pulls it into the new range. With a
                // value of 0.8, lowering MaxValue to 0.5 makes it 0.5 and tells the listeners; a
                // value that still fits raises no event.
                Set(_value, true);
            }
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            if (float.IsFinite(value))
            {
                _maxValue = value;
                Set(_value, true);
            }
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        // Also works with the limits swapped: from 10 down to 0, a value of 2.5 gives -7.5 / -10 =
        // 0.75. A nearly empty range is caught first because it would divide by about zero.
        get => MathF.Abs(_maxValue - _minValue) < 1e-6f ? 0f : System.Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * System.Math.Clamp(value, 0f, 1f);
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>
    /// Without a threshold the handle follows the first small movement of the pointer.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base makes the same checks but cannot stop this method, so a refused press has to
        // leave here before it moves the value.
        if (!MayDrag(eventData))
        {
            return;
        }

        base.OnPointerDown(eventData);
        // An offset left from an earlier grab would shift the jump below.
        _grabOffset = Vector2.Zero;
        var camera = eventData.PressEventCamera;
        if (_handleRect is not null &&
            RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.Position, camera) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.Position, camera, out var local))
        {
            // grabbed the handle: keep the grab point under the pointer
            _grabOffset = local - _handleRect.Rect.Center;
        }
        else
        {
            // With no grab offset, the value jumps to the pressed point.
            UpdateDrag(eventData.Position, camera);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData.Position, eventData.PressEventCamera);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value into the range without telling listeners. Set returns early when
        // nothing changes, so the visuals are updated separately afterwards.
        Set(_value, false);
        UpdateVisuals();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        UpdateVisuals();
    }

    private bool MayDrag(PointerEventData data) =>
        IsActive() && IsInteractable() && data.Button == PointerEventData.InputButton.Left;

    private void UpdateDrag(Vector2 screenPoint, Camera? camera)
    {
        // The anchors written by UpdateVisuals are fractions of the parent, so the pointer is
        // measured in that same parent: the handle's first, else the fill's, else the slider's own
        // rectangle.
        var track = (_handleRect?.Parent ?? _fillRect?.Parent) as RectTransform ?? UIUtility.RectOf(this);
        var size = track.Rect.Size;
        var length = Axis == 0 ? size.X : size.Y;
        if (length <= 0f ||
            !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, camera, out var local))
        {
            return;
        }

        var offset = _grabOffset;
        local -= track.Rect.Position;
        // For a track from -100 to 100, a pointer at 50 and a grab offset of 10, this is (150 -
        // 10) / 200 = 0.7, or 0.3 when reversed. Points beyond the ends are clamped by the
        // NormalizedValue setter.
        var along = (Axis == 0 ? local.X - offset.X : local.Y - offset.Y) / length;
        NormalizedValue = Reversed ? 1f - along : along;
    }

    private void Set(float input, bool notify)
    {
        // The limits are sorted because Clamp throws when its minimum is above its maximum, and
        // MinValue may be set above MaxValue.
        var min = System.Math.Min(_minValue, _maxValue);
        var max = System.Math.Max(_minValue, _maxValue);
        // A NaN or infinite input falls back to the current value.
        var value = float.IsFinite(input) ? System.Math.Clamp(input, min, max) : _value;
        if (_wholeNumbers)
        {
            value = MathF.Round(value);
        }

        if (value == _value)
        {
            return;
        }

        // The value is stored and drawn before the event, so a listener reads the new value and
        // may set another one.
        _value = value;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fillRect is not null)
        {
            // The fill spans from its starting end to the value. At 0.25 it covers anchors 0 to
            // 0.25 along the axis, or 0.75 to 1 when reversed, and the full width across.
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                min = Set(min, axis, 1f - n);
            }
            else
            {
                max = Set(max, axis, n);
            }

            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }

        if (_handleRect is not null)
        {
            var at = Reversed ? 1f - n : n;
            // Both anchors meet at one point along the axis, so the value moves the handle without
            // stretching it, while across the axis it spans the track.
            _handleRect.AnchorMin = Set(Vector2.Zero, axis, at);
            _handleRect.AnchorMax = Set(Vector2.One, axis, at);
        }
    }

    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
