/*
 * Turns each frame's mouse or touch input into UI events. Process updates a pointer's kept
 * PointerEventData, raycasts with Hit, then passes the result to ProcessPress,
 * HandlePointerExitAndEnter and ProcessDrag. These share the press, drag and hover fields of that
 * one object, so a press in one frame can become a click or a drag in a later one. Handlers run
 * synchronously in the middle of these steps, so the order of field writes around each Execute
 * call is visible to them.
 */
using System.Numerics;
using Engine.InputSystem;

namespace Engine.UI;

public sealed partial class EventSystem
{
    private const float DoubleClickTime = 0.3f;

    /// <summary>
    /// Keyed by mouse or finger id. The mouse entry lives on between frames, while a finger's entry
    /// goes when it lifts.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<int> _endedTouches = [];
    private BaseEventData? _selectionData;

    /// <summary>The pointer's kept state, or null before it was first seen.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>One frame of input: touches when there are any, else the mouse; then the selected object's update.</summary>
    internal void Process()
    {
        if (Input.TouchCount > 0)
        {
            ProcessTouches();
        }
        else
        {
            ProcessMouse();
        }

        if (CurrentSelectedGameObject is { } selected)
        {
            _selectionData ??= new BaseEventData(this);
            // The object is reused each frame, so a Used mark from the last frame has to be
            // cleared.
            _selectionData.Reset();
            ExecuteEvents.Execute(selected, _selectionData, ExecuteEvents.UpdateSelectedHandler);
        }
    }

    private void ProcessMouse()
    {
        var data = Pointer(PointerEventData.MouseLeftId, out var created);
        var position = Input.MousePosition;
        // Computed before Position is overwritten: from (100, 50) to (104, 50) gives (4, 0). A new
        // entry has no earlier position, so it reports no movement.
        data.Delta = created ? Vector2.Zero : position - data.Position;
        data.Position = position;
        data.ScrollDelta = Input.MouseScrollDelta;
        data.Button = PointerEventData.InputButton.Left;
        // Has to run before ProcessPress, which copies the raycast stored here as the press
        // raycast.
        var current = Hit(data);
        ProcessPress(data, current, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));
        HandlePointerExitAndEnter(data, current);
        if (Input.GetMouseButton(0))
        {
            ProcessDrag(data);
        }

        if (data.IsScrolling())
        {
            // Press and hover handlers received this same object and may have marked it used.
            data.Reset();
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.ScrollHandler);
        }
    }

    private void ProcessTouches()
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            var data = Pointer(touch.FingerId, out var created);
            data.Delta = created || touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.ScrollDelta = Vector2.Zero;
            data.Button = PointerEventData.InputButton.Left;
            var current = Hit(data);
            var released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPress(data, current, touch.Phase == TouchPhase.Began, released);
            if (released)
            {
                // a lifted finger hovers nothing
                HandlePointerExitAndEnter(data, null);
                _endedTouches.Add(touch.FingerId);
            }
            else
            {
                HandlePointerExitAndEnter(data, current);
                ProcessDrag(data);
            }
        }

        // Forgetting lifted fingers makes a later touch with the same id start with fresh state.
        foreach (var id in _endedTouches)
        {
            _pointers.Remove(id);
        }

        _endedTouches.Clear();
    }

    private PointerEventData Pointer(int id, out bool created)
    {
        created = !_pointers.TryGetValue(id, out var data);
        if (created)
        {
            data = new PointerEventData(this) { PointerId = id };
            _pointers[id] = data;
        }

        return data!;
    }

    /// <summary>
    /// Raycasts at the pointer's position, keeps the first valid hit on the data and returns its
    /// object, or null if there is none. The result list is shared by all pointers, so it is
    /// emptied after each use.
    /// </summary>
    private GameObject? Hit(PointerEventData data)
    {
        data.Reset();
        RaycastAll(data, _raycastResults);
        var first = FirstValid(_raycastResults);
        data.PointerCurrentRaycast = first;
        _raycastResults.Clear();
        return first.GameObject;
    }

    private void ProcessPress(PointerEventData data, GameObject? current, bool pressed, bool released)
    {
        // Press and release can both be true in one frame; handling the press first lets such a
        // quick tap still click.
        if (pressed)
        {
            data.Reset();
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;

            // pressing elsewhere drops the selection; the pressed object may select itself in its down handler
            if (!ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(current), CurrentSelectedGameObject))
            {
                SetSelectedGameObject(null, data);
            }

            // Enter events thus arrive before pointer-down. The caller's later hover call normally
            // finds the same target and does nothing.
            HandlePointerExitAndEnter(data, current);
            // If nothing handles pointer-down, the click handler takes the press, so that the
            // release can still match it.
            var pressedHandler = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDownHandler)
                                 ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            var now = Time.UnscaledTime;
            // Time is measured from press to press, on the same object. Presses at 1.0, 1.2 and
            // 1.4 s count 1, 2, 3; the next at 1.9 s starts again at 1.
            if (pressedHandler is not null && ReferenceEquals(pressedHandler, data.LastPress) &&
                now - data.ClickTime < DoubleClickTime)
            {
                data.ClickCount++;
            }
            else
            {
                data.ClickCount = 1;
            }

            data.ClickTime = now;
            data.PointerPress = pressedHandler;
            data.RawPointerPress = current;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            // Only a candidate so far: Dragging stays false until ProcessDrag sees enough
            // movement.
            if (data.PointerDrag is not null)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
            }
        }

        if (released)
        {
            // Goes to the object that took the press, even when the pointer has since left it.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // A click needs press and release to resolve to the same handler, with no drag begun
            // between them.
            if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
            }

            data.EligibleForClick = false;
            // Saved before PointerPress is cleared, for the next press's click count. After a drag
            // took over the press this is null, so counting restarts at 1.
            data.LastPress = data.PointerPress;
            data.PointerPress = null;
            data.RawPointerPress = null;
            if (data.PointerDrag is not null && data.Dragging)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }

            data.Dragging = false;
            data.PointerDrag = null;
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || !data.PointerDrag.Exists())
        {
            return;
        }

        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
            // Once a drag begins, releasing over the pressed object no longer clicks it.
            data.EligibleForClick = false;
        }

        if (!data.Dragging)
        {
            return;
        }

        // the drag takes over: whatever else took the press hears it end
        if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            // With the press cleared, the release has no object left for a second pointer-up.
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    /// <summary>Exits the objects no longer under the pointer and enters the new ones, up to their common ancestor.</summary>
    private static void HandlePointerExitAndEnter(PointerEventData data, GameObject? target)
    {
        target = target.Exists() ? target : null;
        // Without a live previous object there is no parent chain to walk, so the exits come from
        // the recorded Hovered list.
        if (target is null || data.PointerEnter is null || !data.PointerEnter.Exists())
        {
            for (var i = 0; i < data.Hovered.Count; i++)
            {
                ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExitHandler);
            }

            data.Hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }

            data.PointerEnter = null;
        }

        if (ReferenceEquals(data.PointerEnter, target))
        {
            return;
        }

        // Moving between two buttons of one panel exits the first and enters the second, while the
        // panel hears neither. Moving from a child to its parent only exits the child. With no
        // previous object this is null, and the whole chain above the target is entered.
        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is not null)
        {
            for (Transform? t = data.PointerEnter.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }

        data.PointerEnter = target;
        for (Transform? t = target.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.GameObject);
        }
    }

    /// <summary>
    /// Finds the nearest object that is an ancestor of both, or one of the two itself. Null means
    /// separate hierarchies or a missing argument.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (Transform? ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (Transform? tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ReferenceEquals(ta, tb))
                {
                    return ta.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Ends running drags, then exits all hovered objects, before forgetting every pointer; the
    /// next input starts from new entries.
    /// </summary>
    private void ReleaseAllPointers()
    {
        foreach (var data in _pointers.Values)
        {
            if (data.PointerDrag is not null && data.Dragging)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }

            HandlePointerExitAndEnter(data, null);
        }

        _pointers.Clear();
    }
}
