using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Generated;
using ZamoUtils;

namespace Common.UI;

/// <summary>
/// Builds the UI root once, hands out its layer canvases by <see cref="UILayer"/> (each canvas's sorting order is
/// the layer's value) and owns the follow system that keeps UI elements over world targets.
/// </summary>
public sealed class UIRootManager : MonoSingleton<UIRootManager>
{
    private readonly Dictionary<UILayer, Transform> _uiLayer = [];
    private UIRoot? _uiRootView;
    private WorldToUIFollowSystem? _worldToUIFollowSystem;

    /// <summary>The camera the layer canvases render through; null until <see cref="Init"/>.</summary>
    public Camera? UICamera => _uiRootView.Exists() ? _uiRootView.UiCamera : null;

    /// <summary>The follow system, ensured on each read; null until <see cref="Init"/>.</summary>
    public WorldToUIFollowSystem? WorldToUIFollowSystem
    {
        get
        {
            EnsureWorldToUIFollowSystem();
            return _worldToUIFollowSystem;
        }
    }

    /// <summary>Makes the root, its camera and the four layers; a second call only refreshes the follow system.</summary>
    public void Init()
    {
        if (_uiRootView.Exists())
        {
            EnsureWorldToUIFollowSystem();
            return;
        }

        _uiRootView = UIRoot.Show(Transform);
        if (_uiRootView?.UiCamera is { } camera)
        {
            camera.AllowDynamicResolution = false;
            // an overlay on the main camera's stack (set here: a clone does not copy the camera's pipeline data)
            camera.AdditionalData.RenderType = CameraRenderType.Overlay;
            // not quite 0: a viewport starting exactly at the edge is treated as full screen on some devices
            camera.Rect = new Rect(0.0001f, 0f, 1f, 1f);
        }

        EnsureWorldToUIFollowSystem();
        UpdateUIRoot();
    }

    public void EnsureWorldToUIFollowSystem()
    {
        if (!_uiRootView.Exists())
        {
            return;
        }

        if (!_worldToUIFollowSystem.Exists())
        {
            _worldToUIFollowSystem = GameObject.GetComponent<WorldToUIFollowSystem>()
                                     ?? GameObject.AddComponent<WorldToUIFollowSystem>();
        }

        _worldToUIFollowSystem.Initialize(_uiRootView.UiCamera);
    }

    public void UpdateUIRoot()
    {
        _uiLayer.Clear();
        AddLayer(UILayer.Bubble);
        AddLayer(UILayer.Common);
        AddLayer(UILayer.Guide);
        AddLayer(UILayer.Cover);
    }

    /// <summary>The layer's canvas, made when missing; the root is built first when nothing asked for it yet.</summary>
    public Transform GetLayer(UILayer layer)
    {
        if (_uiLayer.TryGetValue(layer, out var root) && root.Exists())
        {
            return root;
        }

        if (!_uiRootView.Exists())
        {
            Init();
            if (_uiLayer.TryGetValue(layer, out root) && root.Exists())
            {
                return root;
            }
        }

        return AddLayer(layer);
    }

    public Transform AddLayer(UILayer layer)
    {
        var parent = _uiRootView.Exists() && _uiRootView.Layers.Exists() ? _uiRootView.Layers : Transform;
        var template = ResourcesHelper.Load<GameObject>(RPrefabsExtension.Path_UI_Common_UILayer);
        var go = template is null ? new GameObject() : EngineObject.Instantiate(template, parent, false);
        if (template is null)
        {
            go.AddComponent<RectTransform>().SetParent(parent, false);
        }

        go.Name = Enum.IsDefined(layer) ? layer.ToString() : ((int)layer).ToString(CultureInfo.InvariantCulture);
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.SortingOrder = (int)layer;
        if (UICamera is { } camera)
        {
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
        }

        _uiLayer[layer] = go.Transform;
        return go.Transform;
    }
}
