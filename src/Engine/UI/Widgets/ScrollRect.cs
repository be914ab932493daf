/*
 * Turns drags, wheel turns and leftover velocity into an anchored position for the content. The
 * pointer handlers compute a target, CalculateOffset says how far it lies outside the view, and
 * SetContentAnchoredPosition writes it. LateUpdate springs or glides the content when no drag is
 * on, samples the velocity while one is, and then lets ReportIfMoved raise the event. The boxes
 * set by UpdateBounds feed the limits and the normalized positions, so it has to run before either
 * is worked out. Drags and wheel turns are reported in the next LateUpdate, while setting a
 * normalized position reports at once.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Moves its content inside the viewport by dragging and the wheel. Elastic content springs back inside in
/// LateUpdate, clamped content never leaves, and released content glides on with its velocity while inertia is on.
/// <see cref="OnValueChanged"/> tells every move of the content, whoever made it.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler, ILayoutGroup
{
    private ScrollRectEvent _onValueChanged = new();

    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    public sealed class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    private RectTransform? _content;
    private RectTransform? _viewport;
    private Vector2 _velocity;
    /// <summary>
    /// Position at the last report. LateUpdate also measures the drag's velocity from it, so it
    /// must be read there before ReportIfMoved overwrites it.
    /// </summary>
    private Vector2 _prevPosition;
    private Bounds2 _prevContentBounds;
    private Bounds2 _prevViewBounds;
    /// <summary>
    /// False from enabling until the first ReportIfMoved, which then only records the state and
    /// raises no event.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content
    {
        get => _content.Exists() ? _content : null;
        set => _content = value;
    }

    /// <summary>The visible area; the scroll rect's own rectangle unless set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport.Exists() ? _viewport : null;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes, roughly, to pull the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after a second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch; the default is about three lines of text, as a desktop scrolls.</summary>
    public float ScrollSensitivity { get; set; } = DefaultScrollSensitivity;

    public const float DefaultScrollSensitivity = 50f;

    public ScrollRectEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Canvas units a second the content moves with.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each axis moves and reports by itself, so one assignment can raise OnValueChanged
            // twice, the first time with the vertical position still the old one.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the content's bottom, 1 its top.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>The content's anchored position when the drag began; a subclass may shift it to move the drag's origin.</summary>
    protected Vector2 ContentStartPosition { get; set; }

    /// <summary>The pointer in the viewport's space when the drag began.</summary>
    protected Vector2 PointerStartLocalCursor { get; set; }

    protected bool Dragging { get; private set; }

    protected RectTransform ViewRect => Viewport ?? UIUtility.RectOf(this);

    /// <summary>The content's box in the viewport's space, grown to the view where it is smaller.</summary>
    protected Bounds2 ContentBounds { get; private set; }

    protected Bounds2 ViewBounds { get; private set; }

    public virtual void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            // A press alone stops the glide, before it is known whether a drag will follow.
            _velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActive() || Content is null)
        {
            return;
        }

        // The drag's origin is a pair, pointer and content position, taken at the same moment;
        // OnDrag needs both to belong together.
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var cursor);
        PointerStartLocalCursor = cursor;
        ContentStartPosition = Content.AnchoredPosition;
        Dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!Dragging || eventData.Button != PointerEventData.InputButton.Left || !IsActive() || Content is not { } content)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var cursor))
        {
            return;
        }

        UpdateBounds();
        // The target is the start position plus the whole pointer travel, not the last position
        // plus a step, so the rubber resistance below does not build up from one event to the
        // next.
        var position = ContentStartPosition + (cursor - PointerStartLocalCursor);
        // ContentBounds describes the content where it stands now, so the target is passed as a
        // difference from the current anchored position.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        // This puts the content exactly on the edge it overshot. Clamped movement stops there;
        // elastic movement gives part of the overshoot back. Dragged 100 units too far right in a
        // view 200 wide, offset.X is -100, RubberDelta returns about -43, and the content ends 43
        // units past the edge.
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            var view = ViewBounds.Size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            Dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || Content is not { } content)
        {
            return;
        }

        UpdateBounds();
        var delta = data.ScrollDelta;
        // a wheel turned up shows what is above: the content moves down
        delta.Y *= -1f;
        if (Vertical && !Horizontal)
        {
            // With one axis enabled, the stronger wheel component drives it, so a sideways wheel
            // still scrolls a vertical list. A ScrollDelta of (3, 1) becomes (3, -1) after the
            // flip and then (0, 3).
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }

        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped content is held back here. Elastic content may pass the edge and is pulled
        // back by LateUpdate.
        if (Movement == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
        UpdateBounds();
        data.Use();
    }

    public virtual void SetLayoutHorizontal()
    {
    }

    public virtual void SetLayoutVertical() => UpdateBounds();

    protected override void OnEnable()
    {
        // Forgetting the snapshot keeps changes made while disabled from being reported as a move
        // on return.
        _hasPrev = false;
        _velocity = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        // Left set, this would keep LateUpdate from springing or gliding after the component is
        // enabled again.
        Dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is not { } content)
        {
            return;
        }

        UpdateBounds();
        // Unscaled time keeps the scrolling independent of the game's time scale.
        var dt = Time.UnscaledDeltaTime;
        // A zero delta asks how far out the content is at this moment.
        var offset = CalculateOffset(Vector2.Zero);
        if (!Dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            // The axes are treated separately, so one can spring back while the other is still
            // gliding.
            for (var axis = 0; axis < 2; axis++)
            {
                var speed = Get(_velocity, axis);
                var at = Get(position, axis);
                var off = Get(offset, axis);
                if (Movement == MovementType.Elastic && off != 0f)
                {
                    // The spring starts from the speed the drag or glide left behind and hands the
                    // new speed back through the ref argument; it is stored in _velocity so that
                    // the next frame continues the same motion.
                    at = Mathf.SmoothDamp(at, at + off, ref speed, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to the power of dt makes the decay independent of the frame
                    // rate. At 0.135, a speed of 1000 falls to about 367 after half a second and
                    // to 135 after two such steps, the same as after one step of a full second.
                    speed *= MathF.Pow(DecelerationRate, dt);
                    // Exponential decay does not reach zero by itself in reasonable time, so
                    // speeds under one unit a second end the glide.
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }

                    at += speed * dt;
                }
                else
                {
                    speed = 0f;
                }

                _velocity = With(_velocity, axis, speed);
                position = With(position, axis, at);
            }

            if (Movement == MovementType.Clamped)
            {
                // A glide step can overshoot the edge, so the sum of both axes is corrected before
                // it is written.
                position += CalculateOffset(position - content.AnchoredPosition);
            }

            SetContentAnchoredPosition(position);
        }

        if (Dragging && Inertia && dt > 0f)
        {
            // During a drag the velocity comes from how far the content really moved since the
            // last report, rubber resistance included. It is what the glide starts with on
            // release.
            var newVelocity = (content.AnchoredPosition - _prevPosition) / dt;
            // Blending evens out jerky pointer input: at a dt of 0.02 the velocity goes a fifth of
            // the way to the new sample, and from 0.1 up it takes the sample whole.
            _velocity = Vector2.Lerp(_velocity, newVelocity, System.Math.Min(1f, dt * 10f));
        }

        ReportIfMoved();
    }

    /// <summary>Moves the content, on the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is not { } content)
        {
            return;
        }

        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        // An unchanged position is not written, which also saves measuring the bounds again.
        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>Moves the content so the view shows the given fraction of what is hidden on the axis (0 x, 1 y).</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        // An infinite value would otherwise pass the shift test below and end up in the anchored
        // position.
        if (Content is not { } content || !float.IsFinite(value))
        {
            return;
        }

        UpdateBounds();
        var hidden = Get(ContentBounds.Size, axis) - Get(ViewBounds.Size, axis);
        // Value 0 lines up the lower edges and 1 the upper ones. With a view from 0 to 100 and
        // content 300 long, 200 are hidden, so 0.25 wants the content's minimum at -50; if it is
        // at -200 now, the shift is 150. The value is not clamped, so one outside 0..1 places the
        // content past its edge.
        var contentMin = Get(ViewBounds.Min, axis) - value * hidden;
        var shift = contentMin - Get(ContentBounds.Min, axis);
        // Shifts of 0.01 or less are dropped: no move, no event, and the velocity stays.
        if (MathF.Abs(shift) > 0.01f)
        {
            content.AnchoredPosition = With(content.AnchoredPosition, axis, Get(content.AnchoredPosition, axis) + shift);
            // A remaining glide would carry the content away from the place just set.
            _velocity = With(_velocity, axis, 0f);
            UpdateBounds();
            ReportIfMoved();
        }
    }

    /// <summary>Recomputes the view and content boxes in the viewport's space.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        var r = view.Rect;
        ViewBounds = new Bounds2(r.Min, r.Max);
        if (Content is not { } content)
        {
            ContentBounds = default;
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        // Going through world corners takes the content's scale and rotation into account; the
        // result is the upright box around the four transformed corners.
        content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = view.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        // content smaller than the view behaves as if view-sized, pinned by its pivot
        var size = max - min;
        var center = (min + max) * 0.5f;
        var excess = ViewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0f)
        {
            // The box grows away from the pivot. Content 40 wide at 0..40 in a view 100 wide has
            // an excess of 60; with a pivot of 0 the centre moves from 20 to 50 and the box
            // becomes 0..100, its left edge held. A pivot of 0.5 grows both sides equally.
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = ViewBounds.Size.X;
        }

        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = ViewBounds.Size.Y;
        }

        ContentBounds = new Bounds2(center - size * 0.5f, center + size * 0.5f);
    }

    /// <summary>How far the content, moved by delta, must come back to stay inside the view (zero when unrestricted).</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted)
        {
            return offset;
        }

        // Relies on a recent UpdateBounds. Because that grows small content to the view's size,
        // the content cannot leave a gap on both sides of an axis at once, and one correction per
        // axis is enough.
        var min = ContentBounds.Min + delta;
        var max = ContentBounds.Max + delta;
        var view = ViewBounds;
        if (Horizontal)
        {
            var minOffset = view.Min.X - min.X;
            var maxOffset = view.Max.X - max.X;
            // For a view of 0..100 and content at -50..250 moved by 80, the content's minimum
            // lands at 30, so the offset is -30. Gaps up to 0.001 count as rounding noise and give
            // no offset.
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            var minOffset = view.Min.Y - min.Y;
            var maxOffset = view.Max.Y - max.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }

    private float NormalizedOn(int axis)
    {
        UpdateBounds();
        var content = ContentBounds;
        var view = ViewBounds;
        var contentSize = Get(content.Size, axis);
        var viewSize = Get(view.Size, axis);
        // With nothing hidden the ratio below would divide by about zero, so the answer is just 1
        // or 0, depending on whether the content starts below the view's minimum.
        if (contentSize <= viewSize + 0.001f)
        {
            return Get(view.Min, axis) > Get(content.Min, axis) + 0.001f ? 1f : 0f;
        }

        // The inverse of SetNormalizedPosition: a content minimum of -50 under a view minimum of
        // 0, with 200 units hidden, gives 0.25.
        return (Get(view.Min, axis) - Get(content.Min, axis)) / (contentSize - viewSize);
    }

    private void ReportIfMoved()
    {
        if (Content is not { } content)
        {
            return;
        }

        var position = content.AnchoredPosition;
        // The boxes are compared as well, so resizing the content or the view raises the event
        // even when the anchored position stays.
        if (_hasPrev && position == _prevPosition && ContentBounds == _prevContentBounds && ViewBounds == _prevViewBounds)
        {
            return;
        }

        var first = !_hasPrev;
        _hasPrev = true;
        // The snapshot is stored before the listeners run, so one that sets a normalized position
        // and re-enters here is compared with the new state.
        _prevPosition = position;
        _prevContentBounds = ContentBounds;
        _prevViewBounds = ViewBounds;
        if (!first)
        {
            OnValueChanged.Invoke(NormalizedPosition);
            // a listener that moved the content itself (a recycling list shifting it back) is no motion of the drag
            if (content.AnchoredPosition != position)
            {
                // Recording the state again also keeps the listener's own shift from being
                // reported in the next frame.
                UpdateBounds();
                _prevPosition = content.AnchoredPosition;
                _prevContentBounds = ContentBounds;
                _prevViewBounds = ViewBounds;
            }
        }
    }

    /// <summary>
    /// Gives the part of an overshoot that stays visible, with its sign. It grows ever more slowly
    /// and stays below viewSize: in a view of 200, an overshoot of 100 shows about 43 and one of
    /// 1000 about 147. A view without size gives 0 instead of a division by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
