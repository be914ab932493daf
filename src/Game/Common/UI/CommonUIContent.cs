using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Generated;
using RedDot;
using ZamoUI;

namespace Common.UI;

/// <summary>The UI root, the layer canvas, the red-dot node and the settings and rate dialogs, built in code.</summary>
public static class CommonUIContent
{
    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Template(RPrefabsExtension.Path_UI_UIRoot, BuildUIRoot);
        registry.Template(RPrefabsExtension.Path_UI_Common_UILayer, BuildLayer);
        registry.Template(RPrefabsExtension.Path_UI_Common_RedDotNode, BuildRedDotNode);
        Settings.UI.SettingsUIContent.Register(registry);
    }

    private static void BuildUIRoot(GameObject root)
    {
        var view = root.AddComponent<UIRoot>();
        var layers = new GameObject("Layers");
        layers.Transform.SetParent(root.Transform, false);
        view.Layers = layers.Transform;

        var cameraObject = new GameObject("UICamera");
        cameraObject.Transform.SetParent(root.Transform, false);
        // far below the world, looking along +Z; it draws no meshes, only the canvases placed in front of it
        cameraObject.Transform.LocalPosition = new Vector3(0f, -10000f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 1000f;
        camera.CullingMask = 0;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.Depth = 10f;
        view.UiCamera = camera;
    }

    private static void BuildLayer(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.PlaneDistance = 100f;
        root.AddComponent<DipCanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
    }

    private static void BuildRedDotNode(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(24f, 24f);
        FillRedDot(rect, RedDotType.None, UISpriteKit.RedDot(14f, "red_dot"));
    }

    /// <summary>
    /// A red dot on a button's top-right corner, inset by <paramref name="inset"/>: the node on its own object with
    /// the dot as its child, hidden until the node's key is active.
    /// </summary>
    public static RedDotNode AddCornerRedDot(RectTransform parent, RedDotType type, float size, float inset, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = new GameObject("RedDot").AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = Vector2.One;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.One;
        rect.AnchoredPosition = new Vector2(-inset, -inset);
        rect.SizeDelta = new Vector2(size, size);
        return FillRedDot(rect, type, sprite);
    }

    private static RedDotNode FillRedDot(RectTransform rect, RedDotType type, Sprite sprite)
    {
        var dot = new GameObject("Dot").AddComponent<RectTransform>();
        dot.SetParent(rect, false);
        dot.AnchorMin = Vector2.Zero;
        dot.AnchorMax = Vector2.One;
        dot.SizeDelta = Vector2.Zero;
        // the dot marks the button; taps go to the button under it
        var image = dot.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        dot.GameObject.SetActive(false);
        var node = rect.GameObject.AddComponent<RedDotNode>();
        node.Type = type;
        node.VisualRoot = dot.GameObject;
        return node;
    }
}
