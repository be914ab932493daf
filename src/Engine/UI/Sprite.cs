using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A rectangle of a texture in pixels, with nine-slice borders (left, bottom, right, top) and a pivot. Texture rows
/// run bottom first, so pixel and UV coordinates both grow upwards.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>The texture; null while the sprite waits for its atlas to be registered.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The atlas the sprite is packed in, by tag; null for a sprite over its own texture.</summary>
    public string? AtlasTag { get; private init; }

    /// <summary>Area of the texture in pixels.</summary>
    public Rect Rect { get; }

    public Rect TextureRect => Rect;

    /// <summary>Pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Transparent margins trimmed by packing (left, bottom, right, top); none here.</summary>
    public Vector4 Padding => Vector4.Zero;

    public bool Packed => AtlasTag is not null;

    /// <summary>UVs of the whole rectangle: min x, min y, max x, max y.</summary>
    public Vector4 OuterUv
    {
        get
        {
            if (Texture is null)
            {
                return new Vector4(0f, 0f, 1f, 1f);
            }

            var w = (float)Texture.Width;
            var h = (float)Texture.Height;
            return new Vector4(Rect.XMin / w, Rect.YMin / h, Rect.XMax / w, Rect.YMax / h);
        }
    }

    /// <summary>UVs of the part inside the borders.</summary>
    public Vector4 InnerUv
    {
        get
        {
            if (Texture is null)
            {
                return new Vector4(0f, 0f, 1f, 1f);
            }

            var w = (float)Texture.Width;
            var h = (float)Texture.Height;
            return new Vector4((Rect.XMin + Border.X) / w, (Rect.YMin + Border.Y) / h, (Rect.XMax - Border.Z) / w,
                (Rect.YMax - Border.W) / h);
        }
    }

    /// <summary>A sprite over part of a texture; pivot is normalised (0..1) over the rectangle.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f,
        Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var clamped = Rect.MinMaxRect(System.Math.Clamp(rect.XMin, 0f, texture.Width), System.Math.Clamp(rect.YMin, 0f, texture.Height),
            System.Math.Clamp(rect.XMax, 0f, texture.Width), System.Math.Clamp(rect.YMax, 0f, texture.Height));
        if (clamped != rect)
        {
            Debug.LogWarning($"Sprite rect {rect} lies outside its {texture.Width}x{texture.Height} texture; clamped");
        }

        if (!float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0f)
        {
            pixelsPerUnit = 100f;
        }

        border = new Vector4(System.Math.Max(0f, border.X), System.Math.Max(0f, border.Y), System.Math.Max(0f, border.Z),
            System.Math.Max(0f, border.W));
        return new Sprite(texture, clamped, pivot * clamped.Size, pixelsPerUnit, border) { Name = texture.Name };
    }

    /// <summary>
    /// A sprite packed in the atlas of the tag: it has no texture until that atlas is registered with
    /// <see cref="SpriteAtlasManager"/>, which binds it to the atlas's texture at the rectangle given.
    /// </summary>
    public static Sprite CreatePacked(string atlasTag, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f,
        Vector4 border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(atlasTag);
        var sprite = new Sprite(null, rect, pivot * rect.Size, float.IsFinite(pixelsPerUnit) && pixelsPerUnit > 0f ? pixelsPerUnit : 100f,
            Vector4.Max(border, Vector4.Zero)) { AtlasTag = atlasTag };
        SpriteAtlasManager.Await(sprite);
        return sprite;
    }

    internal void Bind(Texture2D texture) => Texture = texture;

    /// <summary>A sprite over the whole texture, pivot in the middle.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);
}
