namespace Engine.Rendering;

/// <summary>
/// A view into the world. Enabled cameras register themselves; the renderer draws them by <see cref="Depth"/>.
/// Matrices use System.Numerics' row-vector order: <c>Vector4.Transform(p, WorldToCameraMatrix * ProjectionMatrix)</c>
/// gives clip space. Camera space looks down −Z (the world is left-handed, Z forward), clip z runs −1..1.
/// </summary>
public sealed partial class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledCameras = [];

    static Camera() => EngineRuntime.StateReset += EnabledCameras.Clear;

    private float _fieldOfView = 60f;
    private bool _orthographic;
    private float _orthographicSize = 5f;
    private float _nearClipPlane = 0.3f;
    private float _farClipPlane = 1000f;
    private Rect _rect = new(0f, 0f, 1f, 1f);
    private float? _aspect;

    /// <summary>First enabled camera tagged "MainCamera", in enable order; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EnabledCameras)
            {
                if (c.Exists() && c.GameObject.CompareTag(MainCameraTag))
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Enabled cameras in enable order; the live list, do not keep it across frames.</summary>
    public static IReadOnlyList<Camera> AllCameras => EnabledCameras;

    public static int AllCamerasCount => EnabledCameras.Count;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = System.Math.Clamp(value, 1e-4f, 179f);
    }

    public bool Orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Normalised viewport (0..1 of the screen), origin bottom-left.</summary>
    public Rect Rect
    {
        get => _rect;
        set => _rect = value;
    }

    /// <summary>Draw order: lower first.</summary>
    public float Depth { get; set; }

    public bool AllowDynamicResolution { get; set; }

    public CameraAdditionalData AdditionalData { get; } = new();

    /// <summary>Width over height of the pixel rect unless set explicitly.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is { } a)
            {
                return a;
            }

            var r = PixelRect;
            return r.Height > 0f && r.Width > 0f ? r.Width / r.Height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>Viewport in screen pixels: the normalised rect clamped to the screen.</summary>
    public Rect PixelRect
    {
        get
        {
            var w = (float)Screen.Width;
            var h = (float)Screen.Height;
            var xMin = System.Math.Clamp(_rect.XMin, 0f, 1f);
            var yMin = System.Math.Clamp(_rect.YMin, 0f, 1f);
            var xMax = System.Math.Clamp(_rect.XMax, 0f, 1f);
            var yMax = System.Math.Clamp(_rect.YMax, 0f, 1f);
            return Rect.MinMaxRect(xMin * w, yMin * h, xMax * w, yMax * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Copies every camera setting of <paramref name="other"/> (not the pose nor the pipeline data).</summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _fieldOfView = other._fieldOfView;
        _orthographic = other._orthographic;
        _orthographicSize = other._orthographicSize;
        _nearClipPlane = other._nearClipPlane;
        _farClipPlane = other._farClipPlane;
        _rect = other._rect;
        _aspect = other._aspect;
        _customProjection = other._customProjection;
        ClearFlags = other.ClearFlags;
        BackgroundColor = other.BackgroundColor;
        CullingMask = other.CullingMask;
        Depth = other.Depth;
        AllowDynamicResolution = other.AllowDynamicResolution;
    }

    private protected override void EngineEnable()
    {
        if (!EnabledCameras.Contains(this))
        {
            EnabledCameras.Add(this);
        }
    }

    private protected override void EngineDisable() => EnabledCameras.Remove(this);

    /// <summary>
    /// The frame's camera passes: enabled base cameras by depth (enable order among equals), each followed by the
    /// enabled overlay cameras of its stack in list order. Stack entries that are gone, disabled, not overlays
    /// or the base itself are skipped.
    /// </summary>
    public static void GetDrawOrder(List<CameraPass> result, List<Camera> scratch)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        GetBaseCamerasInDrawOrder(scratch);
        foreach (var camera in scratch)
        {
            result.Add(new CameraPass(camera, false));
            var stack = camera.AdditionalData.Stack;
            for (var i = 0; i < stack.Count; i++)
            {
                var o = stack[i];
                if (o.Exists() && o.IsActiveAndEnabled && o != camera && o.AdditionalData.RenderType == CameraRenderType.Overlay)
                {
                    result.Add(new CameraPass(o, true));
                }
            }
        }
    }

    /// <summary>Enabled base cameras sorted by depth (stable in enable order); fills <paramref name="result"/>.</summary>
    public static void GetBaseCamerasInDrawOrder(List<Camera> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        foreach (var c in EnabledCameras)
        {
            if (c.Exists() && c.AdditionalData.RenderType == CameraRenderType.Base)
            {
                // insertion sort keeps enable order among equal depths and allocates nothing
                var i = result.Count;
                result.Add(c);
                while (i > 0 && result[i - 1].Depth > c.Depth)
                {
                    result[i] = result[i - 1];
                    i--;
                }

                result[i] = c;
            }
        }
    }
}
