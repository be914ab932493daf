using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in <see cref="OnPopulateMesh"/> when its vertices
/// are dirty and the canvas draws it with its colour, the alpha of the canvas groups above and the clip of the
/// rect masks above.
/// </summary>
public abstract class Graphic : UIBehaviour, ILayoutElement
{
    private static readonly List<Graphic> EnabledGraphics = [];

    [SerializeField] private Color _color = Color.White;
    [SerializeField] private Material? _material;
    private readonly VertexHelper _mesh = new();
    private bool _verticesDirty = true;
    private bool _materialDirty = true;

    static Graphic() => EngineRuntime.StateReset += EnabledGraphics.Clear;

    /// <summary>Enabled graphics on active objects, in enable order.</summary>
    public static IReadOnlyList<Graphic> ActiveGraphics => EnabledGraphics;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Whether pointer hits may land on it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Its own material; null draws with the default UI material.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (!ReferenceEquals(_material, value))
            {
                _material = value;
                SetMaterialDirty();
            }
        }
    }

    /// <summary>The material drawn with; null means the default UI material.</summary>
    public virtual Material? MaterialForRendering => _material;

    /// <summary>The texture drawn with; null draws flat colour.</summary>
    public virtual Texture2D? MainTexture => null;

    public RectTransform RectTransform => UIUtility.RectOf(this);

    /// <summary>The nearest enabled canvas at or above the graphic.</summary>
    public Canvas? Canvas => UIUtility.CanvasAbove(Transform);

    public CanvasRenderer CanvasRenderer { get; } = new();

    /// <summary>Place in the last draw list, counted across all canvases (−1 when it was not drawn).</summary>
    public int Depth { get; internal set; } = -1;

    public bool VerticesDirty => _verticesDirty;

    public bool MaterialDirty => _materialDirty;

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth => 0f;

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight => 0f;

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Set by a subclass when the next <see cref="SetAllDirty"/> may leave out the layout; used once.</summary>
    protected bool SkipLayoutUpdate { get; set; }

    /// <summary>Set by a subclass when the next <see cref="SetAllDirty"/> may leave out the material; used once.</summary>
    protected bool SkipMaterialUpdate { get; set; }

    public virtual void SetAllDirty()
    {
        if (SkipLayoutUpdate)
        {
            SkipLayoutUpdate = false;
        }
        else
        {
            SetLayoutDirty();
        }

        if (SkipMaterialUpdate)
        {
            SkipMaterialUpdate = false;
        }
        else
        {
            SetMaterialDirty();
        }

        SetVerticesDirty();
    }

    public virtual void SetVerticesDirty() => _verticesDirty = true;

    public virtual void SetMaterialDirty() => _materialDirty = true;

    public virtual void SetLayoutDirty()
    {
        if (IsActive() && Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    /// <summary>Sets the rectangle to the graphic's natural size (sprites: pixel size over pixels per unit).</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>The rectangle, snapped to whole pixels on screen-space canvases.</summary>
    /// <summary>
    /// The rectangle, its corners moved onto whole screen pixels under a pixel-perfect overlay canvas (whose world
    /// units are screen pixels).
    /// </summary>
    public Rect GetPixelAdjustedRect()
    {
        var rect = RectTransform.Rect;
        if (Canvas is not { PixelPerfect: true, RootCanvas.RenderMode: RenderMode.ScreenSpaceOverlay })
        {
            return rect;
        }

        var t = Transform;
        var min = t.InverseTransformPoint(Snap(t.TransformPoint(new Vector3(rect.XMin, rect.YMin, 0f))));
        var max = t.InverseTransformPoint(Snap(t.TransformPoint(new Vector3(rect.XMax, rect.YMax, 0f))));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);

        static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    /// <summary>
    /// Whether a pointer at the screen point may hit this graphic, asking the raycast filters at and above it
    /// (canvas groups, rect masks, alpha tests); stops at a canvas that draws as its own layer.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActive())
        {
            return false;
        }

        var ignoreParentGroups = false;
        for (Transform? t = Transform; t is not null;)
        {
            var components = t.GameObject.ComponentList;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Canvas { Enabled: true, OverrideSorting: true })
                {
                    stop = true;
                }

                if (c is not ICanvasRaycastFilter filter || c is Behaviour { Enabled: false })
                {
                    continue;
                }

                bool valid;
                if (c is CanvasGroup group)
                {
                    if (ignoreParentGroups)
                    {
                        continue;
                    }

                    ignoreParentGroups = group.IgnoreParentGroups;
                    valid = filter.IsRaycastLocationValid(screenPoint, eventCamera);
                }
                else
                {
                    valid = filter.IsRaycastLocationValid(screenPoint, eventCamera);
                }

                if (!valid)
                {
                    return false;
                }
            }

            t = stop ? null : t.Parent;
        }

        return true;
    }

    /// <summary>Builds the mesh in the graphic's local space. The default is one quad over the rectangle.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        vh.AddQuad(r.Min, r.Max, _color, Vector2.Zero, Vector2.One);
    }

    /// <summary>The current mesh, rebuilt first when dirty.</summary>
    public VertexHelper GetMesh()
    {
        Rebuild();
        return _mesh;
    }

    /// <summary>Rebuilds the mesh and material state when dirty.</summary>
    public virtual void Rebuild()
    {
        if (_verticesDirty)
        {
            _verticesDirty = false;
            try
            {
                OnPopulateMesh(_mesh);
            }
            catch (Exception e)
            {
                _mesh.Clear();
                Debug.LogException(e, this);
            }
        }

        _materialDirty = false;
    }

    protected override void OnEnable()
    {
        CanvasUpdate.EnsureRegistered();
        if (!EnabledGraphics.Contains(this))
        {
            EnabledGraphics.Add(this);
        }

        SetAllDirty();
    }

    protected override void OnDisable()
    {
        EnabledGraphics.Remove(this);
        Depth = -1;
        if (Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    protected override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    protected override void OnDidApplyAnimationProperties() => SetAllDirty();
}
