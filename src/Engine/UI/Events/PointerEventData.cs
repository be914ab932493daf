using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One pointer's state, kept by the event system from press to release. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    /// <summary>The primary mouse button's pointer id; touches use their finger id.</summary>
    public const int MouseLeftId = -1;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    public int PointerId { get; set; } = MouseLeftId;

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public InputButton Button { get; set; }

    /// <summary>The object hovered, as entered.</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (the handler found up from the hit).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object the press hit, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that takes the drag, once one may start.</summary>
    public GameObject? PointerDrag { get; set; }

    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    public int ClickCount { get; set; }

    /// <summary>The object the previous press went to, for counting repeated clicks.</summary>
    public GameObject? LastPress { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    public Vector2 ScrollDelta { get; set; }

    /// <summary>False lets a drag start on the first move (set it in OnInitializePotentialDrag).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Objects entered, innermost first.</summary>
    public List<GameObject> Hovered { get; } = [];

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"} " +
        $"over {PointerCurrentRaycast.GameObject?.Name ?? "-"} eligible {EligibleForClick} dragging {Dragging}";
}
