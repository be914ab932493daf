/*
 * Hands out rising sorting orders so that a view's canvas draws above the ones set up before it.
 * SetView binds the view, finds or adds a canvas, raises the shared CurrentTopOrder by the view's
 * step and applies the result. UIHelper.SortUILayers renumbers from StartOrder through
 * GetAddingOrder and SetOrder, rewriting the same counter.
 */
using Engine;
using Engine.UI;

namespace ZamoUI.UIManager;

/// <summary>Gives a view's canvas its own sorting order, one step above the view registered before it.</summary>
public sealed class UISortingOrder : UIBehaviour
{
    public const int StartOrder = 100;

    [SerializeField] private Canvas? canvas;
    private UIView? _view;

    static UISortingOrder() => EngineRuntime.StateReset += () => CurrentTopOrder = StartOrder;

    /// <summary>The highest order handed out so far.</summary>
    public static int CurrentTopOrder { get; set; } = StartOrder;

    public Canvas? Canvas => canvas;

    public static void ResetCurrentTopOrder() => CurrentTopOrder = StartOrder;

    public int GetAddingOrder() => _view is null ? 0 : _view.AddingOrder;

    public void SetOrder(int order)
    {
        if (canvas is null)
        {
            return;
        }

        canvas.OverrideSorting = true;
        // An unchanged order skips the callback, so OnResortOrder listeners hear only of real
        // changes.
        if (order != canvas.SortingOrder)
        {
            canvas.SortingOrder = order;
            _view?.OnResortOrder?.Invoke(order);
        }
    }

    public void AddOrResetCanvas()
    {
        if (GetComponent<Canvas>() is { } existing)
        {
            canvas ??= existing;
            return;
        }

        canvas = GameObject.AddComponent<Canvas>();
        if (GetComponent<GraphicRaycaster>() is null)
        {
            GameObject.AddComponent<GraphicRaycaster>();
        }

        SetLayerRecursively(Transform, LayerMask.NameToLayer("UI"));
    }

    public void SetView(UIView view)
    {
        _view = view;
        AddOrResetCanvas();
        // The counter moves before it is applied: from 100, two views with step 2 get 102 and 104.
        CurrentTopOrder += GetAddingOrder();
        SetOrder(CurrentTopOrder);
    }

    protected override void Start()
    {
        // Without a view, or with a zero step, only this component goes; the canvas stays.
        if (GetAddingOrder() == 0)
        {
            Destroy(this);
        }
    }

    private static void SetLayerRecursively(Transform t, int layer)
    {
        if (layer < 0)
        {
            return;
        }

        t.GameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++)
        {
            SetLayerRecursively(t.GetChild(i), layer);
        }
    }
}
