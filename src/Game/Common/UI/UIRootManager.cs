using Engine;
using Engine.UI;
using ZamoUtils;

namespace Common.UI;

/// <summary>Hands out the UI root's canvas layers by <see cref="UILayer"/>, each made on first request.</summary>
public sealed class UIRootManager : MonoSingleton<UIRootManager>
{
    private readonly Dictionary<UILayer, Transform> _uiLayer = [];

    /// <summary>The UI's own camera; none while every canvas draws as a screen overlay.</summary>
    public Engine.Rendering.Camera? UICamera => null;

    /// <summary>Makes every layer, so the UI root stands before any scenario.</summary>
    public void Init()
    {
        foreach (var layer in Enum.GetValues<UILayer>())
        {
            GetLayer(layer);
        }
    }

    public Transform GetLayer(UILayer layer)
    {
        if (_uiLayer.TryGetValue(layer, out var root) && root.Exists())
        {
            return root;
        }

        root = AddLayer(layer);
        _uiLayer[layer] = root;
        return root;
    }

    private Transform AddLayer(UILayer layer)
    {
        var go = new GameObject(layer.ToString());
        go.Transform.SetParent(Transform, worldPositionStays: false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = (int)layer;
        return go.Transform;
    }
}
