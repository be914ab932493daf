/*
 * Clips a raw image and the images under it by swapping their materials for one runtime copy of
 * maskMaterial and feeding that copy the mask's shape. OnEnable creates the copy and
 * RefreshTargets hands it out, noting each graphic's earlier material in _originalMaterials;
 * OnDisable gives those back and destroys the copy. While enabled, BeforeRender runs ahead of each
 * canvas draw, refreshes the targets if the children changed and rewrites the shape through
 * UpdateMaskMaterials. The radius is kept as a ratio of half the shorter side, and both drawing
 * and hit testing take it from EffectiveRadius.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ZamoUI;

namespace Common.UI.View;

/// <summary>
/// A raw image that clips itself and the images below it to a rounded rectangle through the "UI/RoundedRectMask"
/// shader: every clipped graphic shares one private copy of the mask material, which receives the rectangle's
/// screen mapping and corner radius before the canvases draw. Texts are left alone. Pointer hits outside the
/// rounded shape miss.
/// </summary>
public class RoundedRectMaskRawImage : RawImage, ICanvasRaycastFilter
{
    public const string MaskShaderName = "UI/RoundedRectMask";
    /// <summary>
    /// Bound on the screen area spanned by the rectangle's two edges; at or below it, as when the
    /// rectangle is seen edge-on, the mapping cannot be inverted.
    /// </summary>
    public const float MinimumDeterminant = 1e-6f;
    private const float Tiny = 1e-6f;

    private static readonly int RadiusId = Shader.PropertyToID("_Radius");
    private static readonly int EdgeAAScaleId = Shader.PropertyToID("_EdgeAAScale");
    private static readonly int MaskValidId = Shader.PropertyToID("_MaskValid");
    private static readonly int MaskScreenOriginId = Shader.PropertyToID("_MaskScreenOrigin");
    private static readonly int MaskScreenToUVRow0Id = Shader.PropertyToID("_MaskScreenToUVRow0");
    private static readonly int MaskScreenToUVRow1Id = Shader.PropertyToID("_MaskScreenToUVRow1");
    private static readonly int MaskRectSizeId = Shader.PropertyToID("_MaskRectSize");
    private static readonly int MaskUseLocalCoordinatesId = Shader.PropertyToID("_MaskUseLocalCoordinates");
    private static readonly int MaskWorldToLocalRow0Id = Shader.PropertyToID("_MaskWorldToLocalRow0");
    private static readonly int MaskWorldToLocalRow1Id = Shader.PropertyToID("_MaskWorldToLocalRow1");
    private static readonly int MaskRectCenterId = Shader.PropertyToID("_MaskRectCenter");

    [SerializeField] private Material? maskMaterial;
    [SerializeField] private float radius;
    [SerializeField] private float edgeAAScale = 1f;
    [SerializeField] private float referenceMinHalfExtent;

    /// <summary>
    /// What each clipped graphic wore before the mask, so it can be restored; null means there was
    /// no material of its own to note. Keys compare by reference, so each graphic object has its
    /// own entry.
    /// </summary>
    private readonly Dictionary<Graphic, Material?> _originalMaterials = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Graphic> _currentTargets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Graphic> _staleTargets = [];
    /// <summary>
    /// A set, because many graphics usually share one material and each needs writing only once per
    /// update.
    /// </summary>
    private readonly HashSet<Material> _renderingMaterials = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Instance ids already reported, so a refresh does not repeat the warning for the same
    /// graphic.
    /// </summary>
    private readonly HashSet<int> _warnedUnsupportedTargets = [];
    private readonly Vector3[] _worldCorners = new Vector3[4];
    private readonly List<Graphic> _scratch = [];
    private readonly Action _beforeRender;
    private int _childrenSignature;
    private Material? _runtimeMaterial;
    private Material? _originalRootMaterial;
    /// <summary>
    /// Needed beside the material itself, because null is a valid earlier material.
    /// </summary>
    private bool _hasOriginalRootMaterial;
    private bool _warnedMissingMaterial;
    private bool _warnedInvalidShader;
    private float _radiusRatio;
    /// <summary>
    /// The radius from which _radiusRatio was computed; a difference shows that the field changed
    /// without going through the setter.
    /// </summary>
    private float _radiusValueForRatio;
    private bool _radiusRatioInitialized;

    public RoundedRectMaskRawImage() => _beforeRender = BeforeRender;

    /// <summary>The shader the mask material must use: its properties, registered once.</summary>
    public static Shader RegisterShader() => Shader.Register(MaskShaderName,
        RenderQueue.Transparent, ShaderBlend.Alpha,
        ShaderProperty.Float("_Radius", 0f), ShaderProperty.Float("_EdgeAAScale", 1f), ShaderProperty.Float("_MaskValid", 0f),
        ShaderProperty.Vector("_MaskScreenOrigin", Vector4.Zero), ShaderProperty.Vector("_MaskScreenToUVRow0", Vector4.Zero),
        ShaderProperty.Vector("_MaskScreenToUVRow1", Vector4.Zero), ShaderProperty.Vector("_MaskRectSize", Vector4.Zero),
        ShaderProperty.Float("_MaskUseLocalCoordinates", 0f), ShaderProperty.Vector("_MaskWorldToLocalRow0", Vector4.Zero),
        ShaderProperty.Vector("_MaskWorldToLocalRow1", Vector4.Zero), ShaderProperty.Vector("_MaskRectCenter", Vector4.Zero));

    /// <summary>
    /// The window's fragment program for the mask shader: the texture times the vertex colour, its alpha times the
    /// share of the pixel inside the rounded rectangle, softened over <c>_EdgeAAScale</c> units.
    /// </summary>
    public const string FragmentProgram = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Radius;
        uniform float _EdgeAAScale;
        uniform float _MaskValid;
        uniform vec4 _MaskScreenOrigin;
        uniform vec4 _MaskScreenToUVRow0;
        uniform vec4 _MaskScreenToUVRow1;
        uniform vec4 _MaskRectSize;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (_MaskValid > 0.5)
            {
                vec2 d = gl_FragCoord.xy - _MaskScreenOrigin.xy;
                vec2 uv = vec2(dot(_MaskScreenToUVRow0.xy, d), dot(_MaskScreenToUVRow1.xy, d));
                vec2 size = _MaskRectSize.xy;
                vec2 h = size * 0.5;
                float r = min(_Radius, min(h.x, h.y));
                vec2 q = abs(uv * size - h) - h + vec2(r);
                float dist = min(max(q.x, q.y), 0.0) + length(max(q, vec2(0.0))) - r;
                c.a *= clamp(0.5 - dist / max(_EdgeAAScale, 0.0001), 0.0, 1.0);
            }
            finalColor = c;
        }
        """;

    public Material? MaskMaterial
    {
        get => maskMaterial;
        // Only stores the material. EnsureRuntimeMaterial reads it when no live copy exists, so a
        // mask that already has a copy keeps it until it is disabled and enabled again.
        set => maskMaterial = value;
    }

    public float EdgeAAScale
    {
        get => edgeAAScale;
        set => edgeAAScale = value;
    }

    /// <summary>Half the shorter side the radius was authored for.</summary>
    public float ReferenceMinHalfExtent
    {
        get => referenceMinHalfExtent;
        set
        {
            referenceMinHalfExtent = value;
            // Updates the ratio only; the materials receive the result at the next
            // UpdateMaskMaterials, which BeforeRender calls.
            RecomputeRatio();
        }
    }

    /// <summary>The corner radius at the reference size; the drawn radius scales with the shorter side.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            // An unchanged value still goes on while no ratio has been computed, since the
            // rectangle may have gained a size since then.
            if (Approximately(value, radius) && _radiusRatioInitialized)
            {
                return;
            }

            radius = value;
            RecomputeRatio();
            UpdateMaskMaterials();
        }
    }

    public float RadiusRatio
    {
        get
        {
            UpdateRatio();
            return _radiusRatio;
        }
    }

    /// <summary>The graphics clipped since the last refresh.</summary>
    public IReadOnlyCollection<Graphic> Targets => _currentTargets;

    /// <summary>The mask material's private copy, shared by every clipped graphic.</summary>
    public Material? RuntimeMaterial => _runtimeMaterial;

    /// <summary>The corner radius drawn for a rectangle of this size.</summary>
    public float EffectiveRadius(float width, float height) =>
        System.Math.Min(MathF.Abs(width), MathF.Abs(height)) * 0.5f * RadiusRatio;

    /// <summary>Looks for the images below again: new ones take the mask material, gone ones get theirs back.</summary>
    public void RefreshTargets()
    {
        // Without a usable mask material nothing is touched, and the images keep their own look.
        if (!IsActiveAndEnabled || EnsureRuntimeMaterial() is not { } runtime)
        {
            return;
        }

        _currentTargets.Clear();
        _scratch.Clear();
        GetComponentsInChildren(true, _scratch);
        foreach (var graphic in _scratch)
        {
            // The mask's own material is handled in EnsureRuntimeMaterial; graphics of other
            // types, such as texts, are passed over.
            if (ReferenceEquals(graphic, this) || graphic is not (Image or RawImage or BetterImage))
            {
                continue;
            }

            var material = graphic.Material;
            // An image with a foreign shader is left unclipped, because swapping its material
            // would lose that shader's effect.
            if (!ReferenceEquals(material, runtime) && !Supported(material))
            {
                if (_warnedUnsupportedTargets.Add(graphic.GetInstanceID()))
                {
                    Debug.LogWarning("RoundedRectMaskRawImage skipped '" + graphic.GameObject.Name + "' because material shader '"
                        + material!.Shader.Name + "' is not compatible with '" + MaskShaderName + "'.", this);
                }

                continue;
            }

            _currentTargets.Add(graphic);
            // Noted only the first time. On later refreshes the graphic already wears the runtime
            // copy, which must not be recorded as its earlier material.
            if (!_originalMaterials.ContainsKey(graphic))
            {
                _originalMaterials[graphic] = ReferenceEquals(material, runtime) ? null : material;
            }

            if (!ReferenceEquals(material, runtime))
            {
                graphic.Material = runtime;
            }
        }

        _staleTargets.Clear();
        foreach (var graphic in _originalMaterials.Keys)
        {
            // Catches graphics that were destroyed, moved out of this hierarchy or are no longer
            // accepted as targets.
            if (graphic.IsDestroyed || !_currentTargets.Contains(graphic))
            {
                _staleTargets.Add(graphic);
            }
        }

        foreach (var graphic in _staleTargets)
        {
            if (!graphic.IsDestroyed)
            {
                // Restores only live graphics; the entry is dropped either way, so destroyed ones
                // are not kept referenced.
                graphic.Material = _originalMaterials[graphic];
            }

            _originalMaterials.Remove(graphic);
        }

        UpdateMaskMaterials();
    }

    /// <summary>Writes the rectangle's mapping and radius into every material that draws under the mask.</summary>
    public void UpdateMaskMaterials()
    {
        if (_runtimeMaterial is null || _runtimeMaterial.IsDestroyed)
        {
            return;
        }

        UpdateRatio();
        var size = RectTransform.Rect.Size;
        // When the mapping fails, _MaskValid is written as 0 and the fragment program draws the
        // image unclipped.
        var valid = TryScreenMapping(size, out var origin, out var row0, out var row1);
        var effective = EffectiveRadius(size.X, size.Y);
        _renderingMaterials.Clear();
        _renderingMaterials.Add(_runtimeMaterial);
        // The material used for drawing can be a different instance from the assigned one; it
        // would keep old values if only the runtime copy were written.
        if (MaterialForRendering is { } own)
        {
            _renderingMaterials.Add(own);
        }

        foreach (var graphic in _originalMaterials.Keys)
        {
            if (!graphic.IsDestroyed && graphic.IsActiveAndEnabled && graphic.MaterialForRendering is { } m)
            {
                _renderingMaterials.Add(m);
            }
        }

        foreach (var m in _renderingMaterials)
        {
            m.SetFloat(RadiusId, effective);
            m.SetFloat(EdgeAAScaleId, edgeAAScale);
            m.SetFloat(MaskValidId, valid ? 1f : 0f);
            m.SetVector(MaskScreenOriginId, valid ? new Vector4(origin, 0f, 0f) : Vector4.Zero);
            m.SetVector(MaskScreenToUVRow0Id, valid ? new Vector4(row0, 0f, 0f) : Vector4.Zero);
            m.SetVector(MaskScreenToUVRow1Id, valid ? new Vector4(row1, 0f, 0f) : Vector4.Zero);
            m.SetVector(MaskRectSizeId, new Vector4(size.X, size.Y, 0f, 0f));
            // Clipping works through the screen mapping alone; FragmentProgram reads neither this
            // switch nor the three vectors after it, so they are held at zero.
            m.SetFloat(MaskUseLocalCoordinatesId, 0f);
            m.SetVector(MaskWorldToLocalRow0Id, Vector4.Zero);
            m.SetVector(MaskWorldToLocalRow1Id, Vector4.Zero);
            m.SetVector(MaskRectCenterId, Vector4.Zero);
        }
    }

    /// <summary>Hits land only inside the rounded shape; a disabled mask takes every point.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
        {
            return true;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var p))
        {
            return false;
        }

        var r = RectTransform.Rect;
        var h = r.Size / 2f;
        // Built from the rectangle's minimum, so the result does not depend on where the pivot
        // lies.
        var c = new Vector2(r.XMin + h.X, r.YMin + h.Y);
        var radiusNow = EffectiveRadius(r.Width, r.Height);
        // The same rounded-box distance as in FragmentProgram, negative inside. For a 100 by 60
        // rectangle with radius 10, the point (48, 28) from the centre gives q = (8, 8) and 11.3 -
        // 10 = 1.3, a miss although it is inside the plain rectangle; (48, 0) gives 8 - 10 = -2, a
        // hit.
        var q = Vector2.Abs(p - c) - h + new Vector2(radiusNow);
        var distance = System.Math.Min(System.Math.Max(q.X, q.Y), 0f) + Vector2.Max(q, Vector2.Zero).Length() - radiusNow;
        return distance <= 0f;
    }

    // children added, removed or switched since the last frame take or give back the mask material
    private void BeforeRender()
    {
        // Comparing signatures spares a full search of the children on frames where nothing
        // changed.
        var signature = Transform.ChildrenSignature();
        if (signature != _childrenSignature)
        {
            _childrenSignature = signature;
            RefreshTargets();
        }

        // Runs on every draw, because moving, turning or scaling the rectangle changes its screen
        // mapping without changing the children.
        UpdateMaskMaterials();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Taken before the refresh below, so the first BeforeRender does not repeat it unless the
        // children change again.
        _childrenSignature = Transform.ChildrenSignature();
        UpdateRatio();
        Canvas.WillRenderCanvases += _beforeRender;
        EnsureRuntimeMaterial();
        RefreshTargets();
        UpdateMaskMaterials();
    }

    protected override void OnDisable()
    {
        // Unsubscribes first, then returns the materials, and destroys the copy last, so no
        // restored graphic is left holding a destroyed material.
        Canvas.WillRenderCanvases -= _beforeRender;
        foreach (var (graphic, material) in _originalMaterials)
        {
            if (!graphic.IsDestroyed)
            {
                // An earlier material destroyed in the meantime is replaced by null instead of
                // being assigned again.
                graphic.Material = material is { IsDestroyed: false } ? material : null;
            }
        }

        _originalMaterials.Clear();
        _currentTargets.Clear();
        if (_hasOriginalRootMaterial)
        {
            Material = _originalRootMaterial;
            _hasOriginalRootMaterial = false;
            _originalRootMaterial = null;
        }

        if (_runtimeMaterial is not null)
        {
            Destroy(_runtimeMaterial);
            _runtimeMaterial = null;
        }

        base.OnDisable();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        // Only a missing ratio is computed here. Recomputing on every resize would, without a
        // reference extent, divide by the new size and keep the radius constant instead of letting
        // it scale.
        if (!_radiusRatioInitialized)
        {
            RecomputeRatio();
        }

        UpdateMaskMaterials();
    }

    protected override void OnCanvasHierarchyChanged()
    {
        base.OnCanvasHierarchyChanged();
        UpdateMaskMaterials();
    }

    protected override void OnDidApplyAnimationProperties()
    {
        base.OnDidApplyAnimationProperties();
        // Animation writes the serialized fields directly, past the setters, so the ratio is
        // recomputed without comparing.
        RecomputeRatio();
        UpdateMaskMaterials();
    }

    /// <summary>
    /// A missing material or shader counts as supported, as do the two default UI shaders and the
    /// mask shader itself; they are matched by name.
    /// </summary>
    private static bool Supported(Material? material) =>
        material is null || material.Shader is null || material.Shader.Name is "UI/Default" or "UI/DefaultETC1" or MaskShaderName;

    /// <summary>
    /// Returns the live copy or makes one. Null means the mask material is missing, destroyed or
    /// uses another shader; each of the two warnings appears once per component.
    /// </summary>
    private Material? EnsureRuntimeMaterial()
    {
        if (_runtimeMaterial is { IsDestroyed: false })
        {
            return _runtimeMaterial;
        }

        if (maskMaterial is null || maskMaterial.IsDestroyed)
        {
            if (!_warnedMissingMaterial)
            {
                _warnedMissingMaterial = true;
                Debug.LogWarning("RoundedRectMaskRawImage is missing its mask material.", this);
            }

            return null;
        }

        if (maskMaterial.Shader is null || maskMaterial.Shader.Name != MaskShaderName)
        {
            if (!_warnedInvalidShader)
            {
                _warnedInvalidShader = true;
                Debug.LogWarning("RoundedRectMaskRawImage requires shader 'UI/RoundedRectMask'.", this);
            }

            return null;
        }

        // A private copy, so that writing this rectangle's shape changes neither the shared
        // material nor other masks made from it.
        _runtimeMaterial = new Material(maskMaterial) { Name = maskMaterial.Name + " (" + GameObject.Name + ")" };
        // Noted once until OnDisable, so a copy rebuilt after its destruction does not record the
        // dead one as the earlier material.
        if (!_hasOriginalRootMaterial)
        {
            _hasOriginalRootMaterial = true;
            _originalRootMaterial = Material;
        }

        Material = _runtimeMaterial;
        return _runtimeMaterial;
    }

    private bool TryScreenMapping(Vector2 size, out Vector2 origin, out Vector2 row0, out Vector2 row1)
    {
        origin = row0 = row1 = Vector2.Zero;
        // Written as a negated "greater than" so that NaN sizes are rejected too; the determinant
        // check below does the same.
        if (!(MathF.Abs(size.X) > Tiny) || !(MathF.Abs(size.Y) > Tiny))
        {
            return false;
        }

        RectTransform.GetWorldCorners(_worldCorners);
        var canvas = Canvas?.RootCanvas;
        // An overlay canvas already works in screen space and takes no camera; other modes project
        // through the canvas's event camera.
        var camera = canvas is null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.EventCamera;
        var o = RectTransformUtility.WorldToScreenPoint(camera, _worldCorners[0]);
        var a = RectTransformUtility.WorldToScreenPoint(camera, _worldCorners[1]);
        var b = RectTransformUtility.WorldToScreenPoint(camera, _worldCorners[3]);
        // The two edges from corner 0 span the rectangle on screen, so rotation and skew are
        // covered as well as position and scale.
        var right = b - o;
        var up = a - o;
        var det = right.X * up.Y - right.Y * up.X;
        if (!(MathF.Abs(det) > MinimumDeterminant))
        {
            return false;
        }

        origin = o;
        // The rows are the inverse of the matrix with columns right and up, and turn a screen
        // offset from the origin into 0..1 coordinates. For an upright 200 by 100 rectangle det is
        // 20000 and the rows are (0.005, 0) and (0, 0.01), so the offset (50, 50) maps to (0.25,
        // 0.5).
        row0 = new Vector2(up.Y / det, -up.X / det);
        row1 = new Vector2(-right.Y / det, right.X / det);
        return true;
    }

    private void UpdateRatio()
    {
        if (!_radiusRatioInitialized || !Approximately(radius, _radiusValueForRatio))
        {
            RecomputeRatio();
        }
    }

    private void RecomputeRatio()
    {
        var half = referenceMinHalfExtent;
        // Without a reference extent the current rectangle becomes the reference at the moment of
        // this call.
        if (half <= Tiny && Transform is RectTransform rt)
        {
            var r = rt.Rect;
            half = System.Math.Min(MathF.Abs(r.Width), MathF.Abs(r.Height)) * 0.5f;
        }

        // Radius 20 with a reference of 50 gives 0.4, so a 300 by 60 rectangle draws 30 * 0.4 =
        // 12. With no size yet the ratio is 0 and stays marked as not initialized, so it is tried
        // again later.
        _radiusRatio = half > Tiny ? radius / half : 0f;
        _radiusRatioInitialized = half > Tiny;
        _radiusValueForRatio = radius;
    }

    /// <summary>
    /// The tolerance is relative, about 0.00002 at a radius of 20. The tiny floor is needed for two
    /// zeros, since 0 &lt; 0 would call them different.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < System.Math.Max(1e-6f * System.Math.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
