using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Where graphics below it are drawn. A root canvas sizes its own rectangle from the screen (or its camera) and
/// its scale factor; a nested one draws inline with its parent unless it overrides sorting, when it draws as its
/// own layer at its sorting order.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private static readonly List<Canvas> EnabledCanvases = [];

    [SerializeField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private float _scaleFactor = 1f;
    [SerializeField] private float _referencePixelsPerUnit = 100f;
    [SerializeField] private bool _pixelPerfect;

    static Canvas() => EngineRuntime.StateReset += EnabledCanvases.Clear;

    /// <summary>Raised every frame before the canvases are drawn, after layout.</summary>
    public static event Action? WillRenderCanvases;

    /// <summary>Enabled canvases in enable order.</summary>
    public static IReadOnlyList<Canvas> AllCanvases => EnabledCanvases;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    public Camera? WorldCamera { get; set; }

    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Graphics under a screen-space canvas with this set draw on whole pixels; a nested canvas answers its root's.</summary>
    public bool PixelPerfect
    {
        get => IsRootCanvas ? _pixelPerfect : RootCanvas._pixelPerfect;
        set => _pixelPerfect = value;
    }

    public bool OverrideSorting { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Canvas units to pixels; a nested canvas answers its root's.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                _scaleFactor = value;
            }
        }
    }

    public float ReferencePixelsPerUnit
    {
        get => IsRootCanvas ? _referencePixelsPerUnit : RootCanvas._referencePixelsPerUnit;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                _referencePixelsPerUnit = value;
            }
        }
    }

    public RectTransform RectTransform => UIUtility.RectOf(this);

    /// <summary>The topmost enabled canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = UIUtility.CanvasOn(t.GameObject);
                if (c is not null)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The nearest enabled canvas above this one.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = UIUtility.CanvasOn(t.GameObject);
                if (c is not null)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The sorting order this canvas draws at: its own when root or overriding, else its parent's.</summary>
    public int EffectiveSortingOrder => IsRootCanvas || OverrideSorting ? SortingOrder : ParentCanvas!.EffectiveSortingOrder;

    /// <summary>The camera screen points are read through: none for overlays.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.WorldCamera is { } c && c.Exists() ? c : null,
                _ => root.WorldCamera is { } w && w.Exists() ? w : Camera.Main,
            };
        }
    }

    /// <summary>The root canvas's area in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var root = RootCanvas;
            if (root._renderMode != RenderMode.ScreenSpaceOverlay && root.EventCamera is { } cam)
            {
                return cam.PixelRect;
            }

            return new Rect(0f, 0f, Screen.Width, Screen.Height);
        }
    }

    /// <summary>Where this canvas sits in the last draw list (−1 before it was drawn).</summary>
    public int RenderOrder { get; internal set; } = -1;

    /// <summary>Runs the layout pass and the canvases' pre-draw work now.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdate.Run();

    protected override void OnEnable()
    {
        CanvasUpdate.EnsureRegistered();
        if (!EnabledCanvases.Contains(this))
        {
            EnabledCanvases.Add(this);
        }

        if (IsRootCanvas)
        {
            UpdateRootRect();
        }
    }

    protected override void OnDisable() => EnabledCanvases.Remove(this);

    internal static void RaiseWillRender()
    {
        try
        {
            WillRenderCanvases?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Sizes and places a root canvas's rectangle to cover its screen area.</summary>
    internal void UpdateRootRect()
    {
        if (_renderMode == RenderMode.WorldSpace)
        {
            return;
        }

        var rt = RectTransform;
        var pixels = PixelRect;
        var scale = _scaleFactor;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = pixels.Size / scale;
        var camera = _renderMode == RenderMode.ScreenSpaceCamera ? EventCamera : null;
        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (camera is null)
        {
            position = new Vector3(pixels.X + pixels.Width * 0.5f, pixels.Y + pixels.Height * 0.5f, 0f);
            rotation = Quaternion.Identity;
            worldScale = scale;
        }
        else
        {
            var ct = camera.Transform;
            var distance = System.Math.Clamp(PlaneDistance, camera.NearClipPlane, camera.FarClipPlane);
            var viewHeight = camera.Orthographic
                ? 2f * camera.OrthographicSize
                : 2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            position = ct.Position + ct.Forward * distance;
            rotation = ct.Rotation;
            worldScale = pixels.Height > 0f ? viewHeight / pixels.Height * scale : 1f;
        }

        if (Vector3.DistanceSquared(rt.Position, position) > 1e-8f)
        {
            rt.Position = position;
        }

        if (Quaternion.Dot(rt.Rotation, rotation) < 0.9999999f)
        {
            rt.Rotation = rotation;
        }

        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(worldScale / NonZero(parentScale.X), worldScale / NonZero(parentScale.Y),
            worldScale / NonZero(parentScale.Z));
        if (rt.LocalScale != local)
        {
            rt.LocalScale = local;
        }
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
