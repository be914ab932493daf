using Engine;
using Engine.Rendering;
using Generated;
using ZamoUI.UIManager;

namespace Common.UI;

/// <summary>The top of the UI: the parent of the layer canvases and the camera they render through.</summary>
public sealed class UIRoot : UIView
{
    [SerializeField] private Transform? layers;
    [SerializeField] private Camera? uiCamera;

    public Transform? Layers
    {
        get => layers;
        internal set => layers = value;
    }

    public Camera? UiCamera
    {
        get => uiCamera;
        internal set => uiCamera = value;
    }

    /// <summary>Instantiates "UI/UIRoot" under the parent; null (with an error line) when it cannot be made.</summary>
    public static UIRoot? Show(Transform parent)
    {
        var template = ResourcesHelper.Load<GameObject>(RPrefabsExtension.Path_UI_UIRoot);
        if (template is null)
        {
            Debug.LogError("UIRoot cannot load its template " + RPrefabsExtension.Path_UI_UIRoot);
            return null;
        }

        var go = EngineObject.Instantiate(template, parent, false);
        var root = go.GetComponent<UIRoot>();
        if (root is null)
        {
            Debug.LogError("UIRoot template " + RPrefabsExtension.Path_UI_UIRoot + " has no UIRoot");
            EngineObject.Destroy(go);
        }

        return root;
    }
}
