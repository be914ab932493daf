/*
 * Holds what a UI graphic shows and how it is drawn, reports its sizes to the layout, and filters
 * pointer hits by sprite alpha. Setters store a value only when it changes and then mark vertices
 * dirty, or everything when a sprite changes. Size, texture and hit-test code reads the sprite
 * through ActiveSprite, which resolves the override and drops destroyed objects. Lengths in sprite
 * pixels become canvas units by dividing by PixelsPerUnit, with the multiplier added for sliced
 * and tiled images. A hit test runs the other way, from a screen point to the drawn rectangle, to
 * sprite pixels, to texture UVs.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A sprite drawn whole, nine-sliced, tiled or partly filled.</summary>
public sealed partial class Image : Graphic, ICanvasRaycastFilter
{
    public enum ImageType
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethodType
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

    /// <summary>
    /// Numbers differ from Origin180: Left is 1 there and 3 here, so a stored FillOrigin cannot be
    /// carried from one method to another.
    /// </summary>
    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type = ImageType.Simple;
    [SerializeField] private FillMethodType _fillMethod = FillMethodType.Radial360;
    /// <summary>
    /// A plain int because the enum it stands for depends on _fillMethod; its range is not checked
    /// here.
    /// </summary>
    [SerializeField] private int _fillOrigin;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private bool _fillCenter = true;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private float _pixelsPerUnitMultiplier = 1f;
    /// <summary>
    /// Not marked for serialization, unlike the fields above, so an override is runtime state only.
    /// </summary>
    private Sprite? _overrideSprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                // Both the texture and the reported sizes come from the sprite, so marking
                // vertices alone would not be enough.
                SetAllDirty();
            }
        }
    }

    /// <summary>Drawn instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite
    {
        // Gives the sprite in effect, so without an override this returns the plain sprite rather
        // than null.
        get => ActiveSprite;
        set
        {
            if (!ReferenceEquals(_overrideSprite, value))
            {
                _overrideSprite = value;
                SetAllDirty();
            }
        }
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethodType FillMethod
    {
        get => _fillMethod;
        set
        {
            if (_fillMethod != value)
            {
                _fillMethod = value;
                // The same number names another edge or corner under another method (1 is Right
                // for Radial360 but Left for Radial180), so the origin restarts at 0. Set
                // FillMethod before FillOrigin, or the origin is lost.
                _fillOrigin = 0;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Where the fill starts: one of the origin enums of the fill method, as a number.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    public float FillAmount
    {
        get => _fillAmount;
        // NaN and infinities keep the current amount, since Clamp would let NaN through; 1.5 is
        // stored as 1.
        set => Set(ref _fillAmount, float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : _fillAmount);
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Whether a sliced or tiled image draws its middle.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>A simple or filled image keeps its sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Scales the sprite's pixels per unit for slicing and tiling (2 halves the border size).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The floor of 0.01 keeps the divisions by MultipliedPixelsPerUnit away from zero and
        // negative values; non-finite input keeps the old value.
        set => Set(ref _pixelsPerUnitMultiplier, float.IsFinite(value) ? System.Math.Max(0.01f, value) : _pixelsPerUnitMultiplier);
    }

    /// <summary>Hits where the sprite's alpha is below this are ignored; 0 hits the whole rectangle.</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>
    /// One non-zero side is enough; false when there is no usable sprite.
    /// </summary>
    public bool HasBorder => ActiveSprite is { } s && s.Border.LengthSquared() > 0f;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // Both sides fall back to 100, giving a ratio of 1. A sprite at 200 on a canvas at 100
            // gives 2, so 64 pixels cover 32 units.
            var spritePpu = ActiveSprite?.PixelsPerUnit ?? 100f;
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / reference;
        }
    }

    public override Texture2D? MainTexture => ActiveSprite?.Texture;

    /// <summary>
    /// The two side borders must fit without overlapping: borders of 10 and 10 pixels at a ratio of
    /// 1 and a multiplier of 2 need 20 / 2 = 10 units. Simple and filled images can shrink to 0.
    /// </summary>
    public override float MinWidth => _type is ImageType.Sliced or ImageType.Tiled && ActiveSprite is { } s
        ? (s.Border.X + s.Border.Z) / MultipliedPixelsPerUnit
        : 0f;

    public override float PreferredWidth => ActiveSprite is { } s
        ? _type is ImageType.Sliced or ImageType.Tiled ? s.Rect.Width / MultipliedPixelsPerUnit : s.Rect.Width / PixelsPerUnit
        : 0f;

    public override float MinHeight => _type is ImageType.Sliced or ImageType.Tiled && ActiveSprite is { } s
        ? (s.Border.Y + s.Border.W) / MultipliedPixelsPerUnit
        : 0f;

    public override float PreferredHeight => ActiveSprite is { } s
        ? _type is ImageType.Sliced or ImageType.Tiled ? s.Rect.Height / MultipliedPixelsPerUnit : s.Rect.Height / PixelsPerUnit
        : 0f;

    private float MultipliedPixelsPerUnit => PixelsPerUnit * _pixelsPerUnitMultiplier;

    /// <summary>
    /// The override wins whenever its reference is set, even if it is destroyed: the result is then
    /// null, not the plain sprite. A sprite whose texture is missing or destroyed also counts as
    /// none, which is why callers may use Texture without a null check.
    /// </summary>
    private Sprite? ActiveSprite
    {
        get
        {
            var s = _overrideSprite ?? _sprite;
            return s is null || s.IsDestroyed || s.Texture is not { IsDestroyed: false } ? null : s;
        }
    }

    public override void SetNativeSize()
    {
        if (ActiveSprite is not { } s)
        {
            return;
        }

        var ppu = PixelsPerUnit;
        var rt = RectTransform;
        // With the anchors together the size delta is the size itself, not a difference from the
        // parent's size.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        SetAllDirty();
    }

    /// <summary>Alpha test against the sprite's pixels; unreadable textures pass with a warning.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var threshold = AlphaHitTestMinimumThreshold;
        if (threshold <= 0f)
        {
            return true;
        }

        // No alpha in the 0 to 1 range can reach such a threshold, so the texture need not be
        // read.
        if (threshold > 1f)
        {
            return false;
        }

        if (ActiveSprite is not { } sprite)
        {
            // With no sprite there is no alpha to test, so the rectangle itself takes the hit.
            return true;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local))
        {
            return false;
        }

        var drawn = DrawingRect(sprite);
        // An empty rectangle cannot be hit, and the division below needs both sizes above zero.
        if (drawn.Width <= 0f || drawn.Height <= 0f)
        {
            return false;
        }

        var n = (local - drawn.Position) / drawn.Size;
        var px = new Vector2(MapAxis(n.X, drawn.Width, sprite, 0), MapAxis(n.Y, drawn.Height, sprite, 1));
        var texture = sprite.Texture!;
        if (!texture.IsReadable)
        {
            Debug.LogWarning($"'{Name}' tests hits against the alpha of '{texture.Name}', which is not readable");
            return true;
        }

        // Sprite pixels are offset by the sprite's place in its texture: a rectangle starting at
        // 64, a pixel of 16 and a texture 256 wide give u = 80 / 256 = 0.3125.
        var u = (sprite.Rect.X + px.X) / texture.Width;
        var v = (sprite.Rect.Y + px.Y) / texture.Height;
        return texture.GetPixelBilinear(u, v).A >= threshold;
    }

    // a normalised position across the drawn rectangle to sprite pixels, honouring the slices
    private float MapAxis(float n, float drawnSize, Sprite sprite, int axis)
    {
        var spriteSize = axis == 0 ? sprite.Rect.Width : sprite.Rect.Height;
        if (_type is not (ImageType.Sliced or ImageType.Tiled) || !HasBorder)
        {
            return System.Math.Clamp(n, 0f, 1f) * spriteSize;
        }

        var lo = axis == 0 ? sprite.Border.X : sprite.Border.Y;
        var hi = axis == 0 ? sprite.Border.Z : sprite.Border.W;
        // Slices keep their own scale, so the mapping needs a distance in canvas units rather than
        // a fraction.
        var pos = System.Math.Clamp(n, 0f, 1f) * drawnSize;
        return SpriteMesh.SlicedAxisToPixels(pos, drawnSize, spriteSize, lo, hi, MultipliedPixelsPerUnit, _type == ImageType.Tiled);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }
}
