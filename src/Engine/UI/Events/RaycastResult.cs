using System.Numerics;

namespace Engine.UI;

/// <summary>One object a pointer ray hit, with what it is sorted by.</summary>
public struct RaycastResult
{
    public GameObject? GameObject { get; set; }

    /// <summary>The raycaster that found it.</summary>
    public BaseRaycaster? Module { get; set; }

    public float Distance { get; set; }

    /// <summary>Hierarchy draw order within its canvas layer: higher is drawn later, on top.</summary>
    public int Depth { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Where the canvas layer sits among the drawn layers.</summary>
    public int RenderOrder { get; set; }

    /// <summary>Position in the raycaster's own sorted list.</summary>
    public int Index { get; set; }

    public Vector2 ScreenPosition { get; set; }

    public readonly bool IsValid => Module is not null && GameObject is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => $"{GameObject?.Name ?? "-"} order {SortingOrder} depth {Depth}";
}
