using Engine;
using Engine.Particles;
using ZamoLog;
using ZamoUI.BetterLayout;

namespace ZamoUI.UIManager;

/// <summary>Turns view templates into screens, and keeps the view canvases' sorting orders in step.</summary>
public static class UIHelper
{
    public const int RequireResortUICount = 50;
    public const float MinSafeBottom = 15.0f;

    public static List<UISortingOrder> UISortingOrders { get; } = [];

    /// <summary>
    /// Instantiates the template under the parent, adds the controller (whose awake and enable run inside this call)
    /// and tags it. A template that cannot be loaded, or has no view, gives null and an error line.
    /// </summary>
    public static T? Show<T>(Transform parent, string templatePath, string? tag = null, object? viewParameters = null)
        where T : Component, IUIViewController
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(templatePath);
        var template = Resources.Load<GameObject>(templatePath);
        if (template is null)
        {
            Log.E("UIHelper.Show: no view template at " + templatePath);
            return null;
        }

        var go = EngineObject.Instantiate(template, parent, false);
        if (go.GetComponent<UIView>() is not { } view)
        {
            Log.E("UIHelper.Show: the template at " + templatePath + " has no UIView");
            EngineObject.DestroyImmediate(go);
            return null;
        }

        if (viewParameters is not null)
        {
            view.ViewParameters = viewParameters;
        }

        if (UISortingOrders.Count % RequireResortUICount == 0)
        {
            SortUILayers();
        }

        var controller = go.AddComponent<T>();
        if (!string.IsNullOrEmpty(tag))
        {
            ((IUIViewController)controller).UITag = tag;
        }

        return controller;
    }

    public static void SortUILayers()
    {
        for (var i = UISortingOrders.Count - 1; i >= 0; i--)
        {
            if (!UISortingOrders[i].Exists())
            {
                UISortingOrders.RemoveAt(i);
            }
        }

        var order = UISortingOrder.StartOrder;
        UISortingOrder.CurrentTopOrder = order;
        for (var i = 0; i < UISortingOrders.Count; i++)
        {
            order += UISortingOrders[i].GetAddingOrder();
            UISortingOrders[i].SetOrder(order);
            UISortingOrder.CurrentTopOrder = order;
        }
    }

    /// <summary>Puts every particle renderer at and below the root on the given sorting order.</summary>
    public static void SetParticleLayer(int sortingOrder, ParticleSystem particleRoot)
    {
        ArgumentNullException.ThrowIfNull(particleRoot);
        var queue = new Queue<Transform>();
        queue.Enqueue(particleRoot.Transform);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.GameObject.GetComponent<ParticleSystem>() is not null &&
                t.GameObject.GetComponent<ParticleSystemRenderer>() is { } renderer)
            {
                renderer.SortingOrder = sortingOrder;
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                queue.Enqueue(t.GetChild(i));
            }
        }
    }

    /// <summary>The safe-area margins in canvas units, with at least <see cref="MinSafeBottom"/> pixels at the bottom.</summary>
    public static LayoutRect GetSafeAreaLayoutRect()
    {
        var margin = BetterLayout.BetterLayout.SafeAreaMargin;
        var scale = DipCanvasScaler.GlobalScaleFactor;
        var bottom = MathF.Max(margin.bottom, MinSafeBottom);
        return new LayoutRect(margin.start / scale, margin.end / scale, margin.top / scale, bottom / scale);
    }
}
