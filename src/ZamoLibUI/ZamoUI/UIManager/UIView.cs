using Engine;
using Engine.UI;

namespace ZamoUI.UIManager;

/// <summary>The view side of every screen, dialog and widget; its controller sits on the same object.</summary>
public class UIView : UIBehaviour
{
    /// <summary>A free slot for callers; the framework never reads it.</summary>
    [NonSerialized] public EngineObject? Cache;

    /// <summary>Called with the canvas's new sorting order when the view's sorting component changes it.</summary>
    [NonSerialized] public Action<int>? OnResortOrder;

    /// <summary>Scene name, "://", view name, as in "MainBattleScene://BagView"; null until set.</summary>
    public string? UITag { get; set; }

    public object? ViewParameters { get; set; }

    /// <summary>The step by which this view's canvas order rises above the one below it.</summary>
    public virtual int AddingOrder => 2;
}
