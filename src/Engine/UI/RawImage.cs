/*
 * Draws a texture as a single quad, with the UV window's corners mapped to the rectangle's. The
 * setters mark vertices or material dirty only on a real change, and OnPopulateMesh builds the
 * quad from the current values. Preferred sizes and SetNativeSize both multiply texture pixels by
 * the window's size.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A texture drawn over the rectangle through a UV window.</summary>
public class RawImage : Graphic
{
    [SerializeField] private Texture2D? _texture;
    [SerializeField] private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? Texture
    {
        get => _texture;
        set
        {
            if (!ReferenceEquals(_texture, value))
            {
                _texture = value;
                SetVerticesDirty();
                SetMaterialDirty();
            }
        }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect != value)
            {
                _uvRect = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>
    /// A destroyed texture reads as null here although the field still holds it, so the size
    /// members treat it as missing.
    /// </summary>
    public override Texture2D? MainTexture => _texture is { IsDestroyed: false } t ? t : null;

    /// <summary>
    /// A 256-pixel-wide texture with a window 0.5 wide gives 128.
    /// </summary>
    public override float PreferredWidth => MainTexture is { } t ? t.Width * _uvRect.Width : 0f;

    public override float PreferredHeight => MainTexture is { } t ? t.Height * _uvRect.Height : 0f;

    public override void SetNativeSize()
    {
        if (MainTexture is not { } t)
        {
            return;
        }

        var rt = RectTransform;
        // With the anchors together the parent's span adds nothing, so SizeDelta is the full size.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(t.Width * _uvRect.Width, t.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        vh.AddQuad(r.Min, r.Max, Color, _uvRect.Min, _uvRect.Max);
    }
}
