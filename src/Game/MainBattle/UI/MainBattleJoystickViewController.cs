/*
 * Turns touches, mouse and keys into one stream of directions ending in a release. Input arrives
 * by two routes, the pointer event handlers and the polling in Update, and both share _isDragging
 * and _activePointerId, so whichever starts a drag first owns it and a second start is refused.
 * Directions leave through DirectionChanged, and the presenter answers by calling SetHandle, so
 * the knob is not moved here directly. EndDrag is the only way out of a drag: it clears the state,
 * returns the base to its rest point and raises Released.
 */
using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.Rendering;
using Engine.UI;
using Generated;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;

namespace MainBattle.UI;

/// <summary>
/// The floating joystick: a press anywhere no other UI takes moves it under the finger (or the mouse) and starts a
/// drag; the knob follows within its radius and the offset, at most length 1, steers the hero; lifting re-centres it at
/// its rest point low on the screen. The arrow keys and WASD steer the same way while no finger does.
/// </summary>
[UIRequiresPresenter(typeof(MainBattleJoystickPresenter))]
public sealed class MainBattleJoystickViewController
    : PopupUIViewController<MainBattleJoystickView, MainBattleJoystickPresenter>, MainBattleJoystickContract.IV,
        IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public new const string Tag = "MainBattleScene://MainBattleJoystickView";
    public const int MousePointerId = -1;
    public const int KeyboardPointerId = -2;
    /// <summary>
    /// Lies apart from the mouse's -1, the keyboard's -2 and the finger ids, which HandleTouches
    /// takes to be 0 or more.
    /// </summary>
    public const int NoPointer = int.MinValue;
    public const float DefaultHorizontalPositionRatio = 0.5f;
    public const float DefaultHeightRatio = 0.25f;

    private readonly List<RaycastResult> _raycastResults = [];
    private RectTransform? _selfRectTransform;
    private RectTransform? _parentRectTransform;
    private Canvas? _canvas;
    private PointerEventData? _raycastEvent;
    private int _activePointerId = NoPointer;
    private bool _isDragging;
    private bool _inputEnabled = true;
    /// <summary>
    /// The screen size, safe area and canvas scale at the last placement; CheckDefaultPoint
    /// compares them with the current ones to see whether the rest point has moved.
    /// </summary>
    private int _defaultPositionScreenWidth;
    private int _defaultPositionScreenHeight;
    private ScreenRect _defaultPositionSafeArea;
    private float _defaultPositionScale;

    public event Action<Vector2>? DirectionChanged;

    public event Action? Released;

    public bool IsDragging => _isDragging;

    public int ActivePointerId => _activePointerId;

    public bool InputEnabled => _inputEnabled;

    public static MainBattleJoystickViewController? Show(Transform parent) =>
        UIHelper.Show<MainBattleJoystickViewController>(parent,
            RPrefabsExtension.Path_UI_MainBattle_MainBattleJoystickView, Tag);

    /// <summary>The screen point the joystick rests at: mid-width, a quarter up the safe area.</summary>
    public static Vector2 DefaultScreenPoint(int screenWidth, ScreenRect safeArea) =>
        new(screenWidth * DefaultHorizontalPositionRatio, safeArea.Y + safeArea.Height * DefaultHeightRatio);

    /// <summary>A touch-area offset in canvas units as a direction: divided by the radius (at least 1), at most length 1.</summary>
    public static Vector2 DirectionFor(Vector2 offset, float handleRadius)
    {
        // With a radius of 56, an offset of (28, 0) gives (0.5, 0), and (112, 0) gives (2, 0),
        // which is cut to (1, 0). The floor of 1 also prevents division by zero.
        var d = offset / MathF.Max(handleRadius, 1f);
        var sqr = d.LengthSquared();
        return sqr > 1f ? d / MathF.Sqrt(sqr) : d;
    }

    /// <summary>
    /// Does nothing while there is no presenter, so bind only once it exists.
    /// </summary>
    public void BindMove(Action<Vector2>? onMove, Action? onStop) => Presenter?.BindMove(onMove, onStop);

    public void SetInputEnabled(bool enabled)
    {
        _inputEnabled = enabled;
        // A drag under way has to end here, because the polling of a held finger or mouse does not
        // test _inputEnabled and would keep steering.
        if (!enabled && _isDragging)
        {
            EndDrag();
        }
    }

    public void SetHandle(Vector2 direction)
    {
        if (View.Handle is { } handle)
        {
            // Reverses DirectionFor with the same floor on the radius: a direction of (0.5, 0) and
            // a radius of 56 put the knob 28 units to the right.
            handle.AnchoredPosition = direction * MathF.Max(View.HandleRadius, 1f);
        }
    }

    public void ResetHandle()
    {
        if (View.Handle is { } handle)
        {
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // The same press may also be found by the polling in Update; the later of the two calls
        // returns false because a drag is already running.
        TryBeginDrag(eventData.Position, eventData.PointerId, eventData.PressEventCamera);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_inputEnabled && _isDragging && eventData.PointerId == _activePointerId)
        {
            UpdateDirection(eventData.Position, eventData.PressEventCamera ?? EventCamera);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Another finger lifting must not stop the hero. If polling has already ended this drag,
        // the test fails and Released is not raised twice.
        if (_isDragging && eventData.PointerId == _activePointerId)
        {
            EndDrag();
        }
    }

    protected override void Update()
    {
        base.Update();
        // Set up on first use rather than on creation; TryBeginDrag does the same, since a press
        // can come before the first Update.
        if (_selfRectTransform is null)
        {
            Initialise();
        }

        CheckDefaultPoint();
        if (Input.TouchCount > 0)
        {
            HandleTouches();
        }
        else
        {
            HandleMouse();
        }

        // Runs last so that a finger or mouse that began a drag in this frame takes precedence
        // over the keys.
        HandleKeyboard();
    }

    private void Initialise()
    {
        _selfRectTransform = Transform as RectTransform;
        _parentRectTransform = Transform.Parent as RectTransform;
        _canvas = GameObject.GetComponentInParent<Canvas>(true);
        PlaceAtDefaultPoint();
    }

    private void CheckDefaultPoint()
    {
        // the canvas takes a resized window's scale only after this frame's updates: placed again once it has
        if (!_isDragging && (Screen.Width != _defaultPositionScreenWidth || Screen.Height != _defaultPositionScreenHeight
                                                                        || Screen.SafeArea != _defaultPositionSafeArea
                                                                        || CanvasScale != _defaultPositionScale))
        {
            PlaceAtDefaultPoint();
        }
    }

    private void PlaceAtDefaultPoint()
    {
        var safeArea = Screen.SafeArea;
        // For a screen 1080 wide and a safe area starting at 0 with height 2000, the rest point is
        // (540, 500).
        MoveTo(DefaultScreenPoint(Screen.Width, safeArea), EventCamera);
        SetVisible(true);
        // Recorded on every placement, including the one in EndDrag, so a resize during a drag is
        // caught up with when the drag ends.
        _defaultPositionScreenWidth = Screen.Width;
        _defaultPositionScreenHeight = Screen.Height;
        _defaultPositionSafeArea = safeArea;
        _defaultPositionScale = CanvasScale;
    }

    private float CanvasScale => _canvas is { } canvas ? canvas.RootCanvas.ScaleFactor : 1f;

    private void HandleTouches()
    {
        // The mouse and keyboard ids are negative, so this branch follows only a finger's drag.
        if (_isDragging && _activePointerId >= 0)
        {
            for (var i = 0; i < Input.TouchCount; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.FingerId != _activePointerId)
                {
                    continue;
                }

                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    EndDrag();
                }
                else
                {
                    UpdateDirection(touch.Position, EventCamera);
                }

                return;
            }

            // Other touches remain but the owning finger is not among them, so no ended phase can
            // be read for it; without this the hero would keep its last direction.
            EndDrag();
            return;
        }

        if (_isDragging)
        {
            return;
        }

        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            // Only a touch in its first phase can start a drag, so a finger refused on landing
            // cannot take over later by sliding. If one new touch is refused, the next is tried.
            if (touch.Phase == TouchPhase.Began && TryBeginDrag(touch.Position, touch.FingerId, EventCamera))
            {
                return;
            }
        }
    }

    private void HandleMouse()
    {
        if (Input.GetMouseButtonDown(0))
        {
            TryBeginDrag(Input.MousePosition, MousePointerId, EventCamera);
        }
        else if (_isDragging && _activePointerId == MousePointerId)
        {
            if (!Input.GetMouseButton(0))
            {
                EndDrag();
            }
            else
            {
                UpdateDirection(Input.MousePosition, EventCamera);
            }
        }
    }

    // the keys steer only while no finger or mouse does, and let go like a finger lifting
    private void HandleKeyboard()
    {
        if (_isDragging && _activePointerId != KeyboardPointerId)
        {
            return;
        }

        var keys = KeyDirection();
        // Opposite keys cancel out, so holding A and D alone counts as letting go. A drag still
        // running at this point belongs to the keyboard.
        if (keys == Vector2.Zero)
        {
            if (_isDragging)
            {
                EndDrag();
            }

            return;
        }

        if (!_inputEnabled)
        {
            return;
        }

        _isDragging = true;
        _activePointerId = KeyboardPointerId;
        // W and D together give (1, 1), normalized to about (0.71, 0.71), so a diagonal is no
        // stronger than a straight direction. The zero case has returned above, as normalizing it
        // would give NaN. This is raised on every frame the keys are held, and the base stays
        // where it is.
        DirectionChanged?.Invoke(Vector2.Normalize(keys));
    }

    private static Vector2 KeyDirection()
    {
        var x = (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow) ? 1f : 0f)
                - (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        var y = (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow) ? 1f : 0f)
                - (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow) ? 1f : 0f);
        return new Vector2(x, y);
    }

    private bool TryBeginDrag(Vector2 screenPoint, int pointerId, Camera? camera)
    {
        if (_selfRectTransform is null)
        {
            Initialise();
        }

        // The raycast comes last, so it is skipped when input is off or a drag is running.
        if (!_inputEnabled || _isDragging || IsBlockedByOtherUI(screenPoint, pointerId))
        {
            return false;
        }

        // a press on bare ground hit no graphic, so its event has no camera: the canvas's own is the right one
        camera ??= EventCamera;

        _isDragging = true;
        _activePointerId = pointerId;
        // The base moves before the direction is worked out, so the offset is measured from its
        // new place under the pointer and not from the rest point.
        MoveTo(screenPoint, camera);
        SetVisible(true);
        UpdateDirection(screenPoint, camera);
        return true;
    }

    private bool IsBlockedByOtherUI(Vector2 screenPoint, int pointerId)
    {
        if (EventSystem.Current is not { } events)
        {
            return false;
        }

        _raycastResults.Clear();
        // The event and the result list are reused between calls; only the pointer id and position
        // are refilled.
        var data = _raycastEvent ??= new PointerEventData(events);
        data.PointerId = pointerId;
        data.Position = screenPoint;
        events.RaycastAll(data, _raycastResults);
        for (var i = 0; i < _raycastResults.Count; i++)
        {
            var hit = _raycastResults[i];
            // Hits from other kinds of raycaster, such as those on scene objects, do not block the
            // joystick.
            if (!hit.GameObject.Exists() || hit.Module is not GraphicRaycaster)
            {
                continue;
            }

            // The joystick's own graphics must not count, or a press on it at its rest point would
            // be refused.
            if (hit.GameObject.Transform.IsChildOf(Transform))
            {
                continue;
            }

            return true;
        }

        return false;
    }

    private void MoveTo(Vector2 screenPoint, Camera? camera)
    {
        if (_selfRectTransform is null || _parentRectTransform is null)
        {
            return;
        }

        // The point is projected onto the parent's rectangle, whose plane does not shift as the
        // joystick moves. If the projection fails, the position stays as it was.
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(_parentRectTransform, screenPoint, camera,
                out var world))
        {
            _selfRectTransform.Position = world;
        }
    }

    private void UpdateDirection(Vector2 screenPoint, Camera? camera)
    {
        if (View.TouchArea is not { } area || DirectionChanged is null)
        {
            return;
        }

        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPoint, camera, out var local))
        {
            // The presenter receives this, limits it again and calls SetHandle, which moves the
            // knob.
            DirectionChanged.Invoke(DirectionFor(local, View.HandleRadius));
        }
    }

    private void EndDrag()
    {
        // The state is cleared before Released is raised, so a listener already sees IsDragging as
        // false and could start anew.
        _isDragging = false;
        _activePointerId = NoPointer;
        PlaceAtDefaultPoint();
        Released?.Invoke();
    }

    private void SetVisible(bool visible)
    {
        SetActive(View.TouchArea?.GameObject, visible);
        SetActive(View.Handle?.GameObject, visible);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        // Skips objects that are missing or already in the wanted state.
        if (go.Exists() && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }

    /// <summary>
    /// An overlay canvas is drawn without a camera, and the RectTransformUtility conversions expect
    /// null for it.
    /// </summary>
    private Camera? EventCamera =>
        _canvas is null || _canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : _canvas.WorldCamera;
}
