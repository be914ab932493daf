using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ZamoUI.BetterLayout;

namespace ZamoUI;

/// <summary>
/// The library's image: a sprite drawn simple, nine-sliced, tiled or filled on the element's rectangle, with four
/// aspect modes (stretch, fit, cover, and a design-size scope that reaches beyond the element), an alpha hit test
/// and, when asked, the flip material while its layout view lays out right to left.
/// </summary>
public partial class BetterImage : Graphic, ICanvasRaycastFilter
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    public enum Origin90
    {
        BottomLeft = 0,
        TopLeft = 1,
        TopRight = 2,
        BottomRight = 3,
    }

    public enum Origin180
    {
        Bottom = 0,
        Left = 1,
        Top = 2,
        Right = 3,
    }

    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    public enum PreserveAspectType
    {
        None = 0,
        CenterInside = 1,
        CenterCrop = 2,
        CustomScope = 3,
    }

    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private bool m_AutoMirrorWhenRTL;
    [SerializeField] private Type m_Type = Type.Simple;
    [SerializeField] private PreserveAspectType m_PreserveAspect = PreserveAspectType.None;
    [SerializeField] private Vector2 m_DesignSize;
    [SerializeField] private LayoutRect designOffsetLayoutRect;
    [SerializeField] private bool m_FillCenter = true;
    [SerializeField] private FillMethod m_FillMethod = FillMethod.Radial360;
    [SerializeField] private float m_FillAmount = 1f;
    [SerializeField] private bool m_FillClockwise = true;
    [SerializeField] private int m_FillOrigin;
    [SerializeField] private float m_AlphaHitTestMinimumThreshold;
    [SerializeField] private bool m_UseSpriteMesh;
    [SerializeField] private float m_PixelsPerUnitMultiplier = 1f;
    private static readonly List<BetterImage> m_TrackedTexturelessImages = [];
    private static bool s_Initialized;
    private Sprite? m_OverrideSprite;
    private float m_CachedReferencePixelsPerUnit = 100f;

    // a reset engine forgets its atlas subscribers, so the list starts again too
    static BetterImage() => EngineRuntime.StateReset += static () =>
    {
        m_TrackedTexturelessImages.Clear();
        s_Initialized = false;
    };
    private bool m_Tracked;
    private View? _view;
    private bool _mirrored;
    private Material? _materialBeforeMirror;

    public Sprite? Sprite
    {
        get => m_Sprite;
        set
        {
            if (ReferenceEquals(m_Sprite, value))
            {
                return;
            }

            // the coming rebuild may leave out the layout (same size) and the material (same texture)
            SkipLayoutUpdate = m_Sprite is { } old && value is not null ? old.Rect.Size == value.Rect.Size
                : value is not null && value.Rect.Size == System.Numerics.Vector2.Zero;
            SkipMaterialUpdate = m_Sprite is { } was && value is not null ? ReferenceEquals(was.Texture, value.Texture)
                : value is not null && value.Texture is null;
            m_Sprite = value;
            ResetAlphaThresholdWhenUnreadable();
            SetAllDirty();
            TrackSprite();
        }
    }

    /// <summary>Drawn instead of <see cref="Sprite"/> while set; reads back the sprite drawn.</summary>
    public Sprite? OverrideSprite
    {
        get => ActiveSprite;
        set
        {
            if (!ReferenceEquals(m_OverrideSprite, value))
            {
                m_OverrideSprite = value;
                SetAllDirty();
                TrackSprite();
            }
        }
    }

    public Sprite? ActiveSprite
    {
        get
        {
            // a sprite still waiting for its atlas, or whose texture is gone, draws as none
            var s = m_OverrideSprite ?? m_Sprite;
            return s is null || s.IsDestroyed || s.Texture is not { IsDestroyed: false } ? null : s;
        }
    }

    public bool AutoMirrorWhenRTL
    {
        get => m_AutoMirrorWhenRTL;
        set => m_AutoMirrorWhenRTL = value;
    }

    public Type ImageType
    {
        get => m_Type;
        set => SetVertices(ref m_Type, value);
    }

    public PreserveAspectType PreserveAspect
    {
        get => m_PreserveAspect;
        set => SetVertices(ref m_PreserveAspect, value);
    }

    public Vector2 DesignSize
    {
        get => m_DesignSize;
        set => SetVertices(ref m_DesignSize, value);
    }

    /// <summary>Offsets (start, end, top, bottom) in design units that a custom scope reaches beyond the element.</summary>
    public LayoutRect DesignOffsetLayoutRect
    {
        get => designOffsetLayoutRect;
        set => SetVertices(ref designOffsetLayoutRect, value);
    }

    public bool FillCenter
    {
        get => m_FillCenter;
        set => SetVertices(ref m_FillCenter, value);
    }

    /// <summary>The fill method; a change puts the origin back to 0.</summary>
    public FillMethod FillingMethod
    {
        get => m_FillMethod;
        set
        {
            if (m_FillMethod != value)
            {
                m_FillMethod = value;
                m_FillOrigin = 0;
                SetVerticesDirty();
            }
        }
    }

    public float FillAmount
    {
        get => m_FillAmount;
        set => SetVertices(ref m_FillAmount, float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : m_FillAmount);
    }

    public bool FillClockwise
    {
        get => m_FillClockwise;
        set => SetVertices(ref m_FillClockwise, value);
    }

    /// <summary>Where the fill starts: a value of the origin enumeration of the fill method.</summary>
    public int FillOrigin
    {
        get => m_FillOrigin;
        set => SetVertices(ref m_FillOrigin, value);
    }

    public bool UseSpriteMesh
    {
        get => m_UseSpriteMesh;
        set => SetVertices(ref m_UseSpriteMesh, value);
    }

    /// <summary>Extra sprite pixels per canvas unit for sliced and tiled drawing; at least 0.01.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => m_PixelsPerUnitMultiplier;
        set
        {
            m_PixelsPerUnitMultiplier = float.IsFinite(value) ? System.Math.Max(0.01f, value) : m_PixelsPerUnitMultiplier;
            SetVerticesDirty();
        }
    }

    /// <summary>Least texture alpha that counts as a hit; 0 turns the test off.</summary>
    public float AlphaHitTestMinimumThreshold
    {
        get => m_AlphaHitTestMinimumThreshold;
        set
        {
            if (ActiveSprite is { } s && !s.Texture!.IsReadable)
            {
                throw new InvalidOperationException(
                    "alphaHitTestMinimumThreshold should not be modified on a texture not readeable or not using Crunch Compression.");
            }

            m_AlphaHitTestMinimumThreshold = value;
        }
    }

    public float EventAlphaThreshold
    {
        get => 1f - AlphaHitTestMinimumThreshold;
        set => AlphaHitTestMinimumThreshold = 1f - value;
    }

    public float PixelsPerUnit
    {
        get
        {
            var spritePpu = ActiveSprite?.PixelsPerUnit ?? 100f;
            if (Canvas is { } canvas)
            {
                m_CachedReferencePixelsPerUnit = canvas.ReferencePixelsPerUnit;
            }

            return spritePpu / m_CachedReferencePixelsPerUnit;
        }
    }

    public float MultipliedPixelsPerUnit => PixelsPerUnit * m_PixelsPerUnitMultiplier;

    public bool HasBorder => ActiveSprite is { } s && s.Border.LengthSquared() > 0f;

    public override Texture2D? MainTexture => ActiveSprite?.Texture ?? Material?.MainTexture;

    public override float PreferredWidth => PreferredSize(0);

    public override float PreferredHeight => PreferredSize(1);

    public override void SetNativeSize()
    {
        if (ActiveSprite is not { } s)
        {
            return;
        }

        var ppu = PixelsPerUnit;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        SetAllDirty();
    }

    /// <summary>Whether the image waits on the list of images for an atlas to be registered.</summary>
    public bool Tracked => m_Tracked;

    /// <summary>Every sprite change updates layout and material again, even for a sprite of the same size or texture.</summary>
    public void DisableSpriteOptimizations()
    {
        SkipLayoutUpdate = false;
        SkipMaterialUpdate = false;
    }

    /// <summary>Puts the image on the list of images waiting for an atlas; the first one subscribes the list once.</summary>
    public static void TrackImage(BetterImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!s_Initialized)
        {
            SpriteAtlasManager.AtlasRegistered += RebuildImage;
            s_Initialized = true;
        }

        if (!image.m_Tracked)
        {
            m_TrackedTexturelessImages.Add(image);
        }

        image.m_Tracked = true;
    }

    public static void UnTrackImage(BetterImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        m_TrackedTexturelessImages.Remove(image);
        image.m_Tracked = false;
    }

    /// <summary>Builds again every waiting image whose sprite the new atlas holds, and stops waiting for it.</summary>
    public static void RebuildImage(SpriteAtlas spriteAtlas)
    {
        ArgumentNullException.ThrowIfNull(spriteAtlas);
        for (var i = m_TrackedTexturelessImages.Count - 1; i >= 0; i--)
        {
            var image = m_TrackedTexturelessImages[i];
            if (spriteAtlas.CanBindTo(image.m_OverrideSprite ?? image.m_Sprite))
            {
                image.SetAllDirty();
                image.m_Tracked = false;
                m_TrackedTexturelessImages.RemoveAt(i);
            }
        }
    }

    /// <summary>An image whose sprite has no texture yet waits for the sprite's atlas.</summary>
    public void TrackSprite()
    {
        if ((m_OverrideSprite ?? m_Sprite) is { Texture: null })
        {
            TrackImage(this);
        }
    }

    /// <summary>Puts an out-of-range fill origin back to 0 and the amount into [0, 1], as after loading.</summary>
    public void OnAfterDeserialize()
    {
        var max = m_FillMethod is FillMethod.Horizontal or FillMethod.Vertical ? 1 : 3;
        if (m_FillOrigin < 0 || m_FillOrigin > max)
        {
            m_FillOrigin = 0;
        }

        m_FillAmount = System.Math.Clamp(m_FillAmount, 0f, 1f);
    }

    /// <summary>Switches to the flip material while the view lays out right to left, and back to what it had.</summary>
    public void OnViewLayoutDirectionChanged(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.ShouldLayoutRightToLeft)
        {
            if (!_mirrored)
            {
                _materialBeforeMirror = Material;
                _mirrored = true;
            }

            UIShader.SetUIMaterial(UIShader.FlipShader, this);
        }
        else if (_mirrored)
        {
            _mirrored = false;
            Material = _materialBeforeMirror.Exists() ? _materialBeforeMirror : null;
            _materialBeforeMirror = null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        TrackSprite();
        _view = GetComponent<View>();
        if (_view is not null && m_AutoMirrorWhenRTL)
        {
            _view.OnLayoutDirectionChanged += OnViewLayoutDirectionChanged;
            // the view may have turned while the image was off: take its direction now, either way
            OnViewLayoutDirectionChanged(_view);
        }
    }

    protected override void OnDisable()
    {
        if (m_Tracked)
        {
            UnTrackImage(this);
        }

        if (_view is not null)
        {
            _view.OnLayoutDirectionChanged -= OnViewLayoutDirectionChanged;
        }

        base.OnDisable();
    }

    private float PreferredSize(int axis)
    {
        if (ActiveSprite is not { } s)
        {
            return 0f;
        }

        if (m_Type is Type.Sliced or Type.Tiled)
        {
            var borders = axis == 0 ? s.Border.X + s.Border.Z : s.Border.Y + s.Border.W;
            return borders / PixelsPerUnit;
        }

        return (axis == 0 ? s.Rect.Width : s.Rect.Height) / PixelsPerUnit;
    }

    private void ResetAlphaThresholdWhenUnreadable()
    {
        if (m_AlphaHitTestMinimumThreshold > 0f && ActiveSprite is not { Texture.IsReadable: true })
        {
            Debug.LogWarning("Sprite was changed for one not readable or with Crunch Compression. Resetting the AlphaHitThreshold to 0.", this);
            m_AlphaHitTestMinimumThreshold = 0f;
        }
    }

    private void SetVertices<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }
}
