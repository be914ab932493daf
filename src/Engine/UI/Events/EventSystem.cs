using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the pointer into UI events. The current system reads <see cref="InputSystem.Input"/> once a frame, after
/// Start and before the Update hooks, so scripts see this frame's hover, clicks and drags in their Update.
/// </summary>
public sealed partial class EventSystem : UIBehaviour
{
    private static readonly List<EventSystem> Systems = [];
    private static bool s_registered;

    private readonly List<RaycastResult> _raycastResults = [];
    private GameObject? _selected;
    private bool _selecting;
    private int? _dragThreshold;

    static EventSystem() => EngineRuntime.StateReset += Systems.Clear;

    /// <summary>The system that processes input: the last one enabled.</summary>
    public static EventSystem? Current => Systems.Count > 0 ? Systems[^1] : null;

    /// <summary>How far a press must move, in pixels, before a drag starts (10 at 96 dpi, scaled with the screen's density).</summary>
    public int PixelDragThreshold
    {
        get => _dragThreshold ?? (int)MathF.Round(10f * System.Math.Max(1f, Screen.Dpi / 96f));
        set => _dragThreshold = System.Math.Max(0, value);
    }

    public GameObject? CurrentSelectedGameObject => _selected.Exists() ? _selected : null;

    /// <summary>True while a selection change is sending its select and deselect events.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>Whether the pointer (the mouse by default) is over an object of a canvas with a raycaster.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.MouseLeftId) =>
        _pointers.TryGetValue(pointerId, out var data) && data.PointerEnter.Exists();

    /// <summary>Every hit at the pointer's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        var raycasters = BaseRaycaster.All;
        for (var i = 0; i < raycasters.Count; i++)
        {
            var raycaster = raycasters[i];
            if (!raycaster.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                raycaster.Raycast(eventData, raycastResults);
            }
            catch (Exception e)
            {
                Debug.LogException(e, raycaster);
            }
        }

        RaycastSort.Sort(raycastResults, ResultOrder.Instance);
    }

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, new BaseEventData(this));

    public void SetSelectedGameObject(GameObject? selected, BaseEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_selecting)
        {
            Debug.LogWarning($"[EventSystem] Selecting '{selected?.Name}' while a selection change is running; ignored");
            return;
        }

        if (ReferenceEquals(CurrentSelectedGameObject, selected))
        {
            return;
        }

        _selecting = true;
        try
        {
            ExecuteEvents.Execute(CurrentSelectedGameObject, eventData, ExecuteEvents.DeselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    protected override void OnEnable()
    {
        if (!s_registered)
        {
            s_registered = true;
            PlayerLoop.Register(PlayerLoopPhase.EarlyUpdate, static () => Current?.Process());
        }

        Systems.Remove(this);
        Systems.Add(this);
    }

    protected override void OnDisable()
    {
        Systems.Remove(this);
        ReleaseAllPointers();
        _selected = null;
    }

    private static RaycastResult FirstValid(List<RaycastResult> results)
    {
        for (var i = 0; i < results.Count; i++)
        {
            if (results[i].GameObject.Exists())
            {
                return results[i];
            }
        }

        return default;
    }

    private bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.UseDragThreshold)
        {
            return true;
        }

        var threshold = (float)PixelDragThreshold;
        return Vector2.DistanceSquared(data.PressPosition, data.Position) >= threshold * threshold;
    }

    private sealed class ResultOrder : IComparer<RaycastResult>
    {
        public static readonly ResultOrder Instance = new();

        public int Compare(RaycastResult a, RaycastResult b)
        {
            if (a.SortingOrder != b.SortingOrder)
            {
                return b.SortingOrder.CompareTo(a.SortingOrder);
            }

            if (a.RenderOrder != b.RenderOrder)
            {
                return b.RenderOrder.CompareTo(a.RenderOrder);
            }

            if (a.Depth != b.Depth)
            {
                return b.Depth.CompareTo(a.Depth);
            }

            if (a.Distance != b.Distance)
            {
                return a.Distance.CompareTo(b.Distance);
            }

            return a.Index.CompareTo(b.Index);
        }
    }
}
