/*
 * Rasterises the small sprites of the bubble UI and wraps the node, image and text set-up that its
 * template builders repeat. Hand-drawn shapes go through Draw, which gives a callback a canvas of
 * fixed pixel size, while Pill and Plate come from the nine-slice helper and are meant for sliced
 * images. A builder usually calls Place or Node for a rectangle, then ImageOn or TextOn to put one
 * graphic on it. The class holds no mutable state, so its methods can be called in whatever order
 * the layout needs.
 */
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Content;
using Engine.Text;
using Engine.UI;
using ZamoUI;

namespace Bubble;

/// <summary>The bubbles' and reward presentations' sprites (signed-distance rasterised) and small building helpers.</summary>
internal static class BubbleArt
{
    public const string FontFamily = "DejaVu Sans";

    public static readonly Color Ink = new(0.13f, 0.1f, 0.09f);
    public static readonly Color HeroGreen = new(0.36f, 0.86f, 0.32f);
    public static readonly Color MonsterRed = new(0.93f, 0.24f, 0.2f);
    public static readonly Color Amber = new(1f, 0.7f, 0.18f);
    public static readonly Color Cream = new(1f, 0.96f, 0.86f);

    public static Sprite Pill(Color fill, Color border) => SdfSprites.NineSliceButton(24, 16, 7f, fill, border, 1.5f);

    public static Sprite Plate() => SdfSprites.NineSliceButton(24, 24, 9f, new Color(0.08f, 0.07f, 0.1f, 0.72f), new Color(1f, 1f, 1f, 0.35f), 1.5f);

    /// <summary>
    /// The dark radius of 29 is larger than the 25 of Fill, so when both are shown at the same size
    /// a rim of 4 canvas pixels stays visible around the radial fill.
    /// </summary>
    public static Sprite Disc() => Draw(64, 64, c =>
        c.Add(new SdfLayer(SdfShape.Circle(c.Center, 29f), new Color(0.1f, 0.09f, 0.12f, 0.85f))
        {
            OutlineColor = Cream,
            OutlineWidth = 2.5f,
        }));

    /// <summary>A white disc the radial fill cuts and a colour tints.</summary>
    public static Sprite Fill() => Draw(64, 64, c => c.Add(SdfShape.Circle(c.Center, 25f), Color.White));

    public static Sprite Hourglass() => Draw(40, 40, c =>
    {
        // Two triangles share the point (20, 20) and are merged into one shape, so the outline
        // follows the whole silhouette instead of crossing the waist.
        var glass = SdfShape.Union(SdfShape.Polygon(new Vector2(10, 34), new Vector2(30, 34), new Vector2(20, 20)),
            SdfShape.Polygon(new Vector2(10, 6), new Vector2(30, 6), new Vector2(20, 20)));
        c.Add(new SdfLayer(glass, Cream) { OutlineColor = Ink, OutlineWidth = 2f });
        c.Add(SdfShape.Segment(new Vector2(8, 35), new Vector2(32, 35), 3f), Ink);
        c.Add(SdfShape.Segment(new Vector2(8, 5), new Vector2(32, 5), 3f), Ink);
    });

    public static Sprite Dot() => Draw(24, 24, c =>
        c.Add(new SdfLayer(SdfShape.Circle(c.Center, 9f), Color.White) { OutlineColor = Cream, OutlineWidth = 2f }));

    public static Sprite Warning() => Draw(40, 40, c =>
    {
        c.Add(new SdfLayer(SdfShape.Polygon(new Vector2(20, 36), new Vector2(37, 5), new Vector2(3, 5)), Amber)
        {
            OutlineColor = Ink,
            OutlineWidth = 2.5f,
        });
        // Canvas y grows upwards: the triangle's tip is at 36 and its base at 5, so the stroke
        // from 27 to 16 stands above the dot at 10.5.
        c.Add(SdfShape.Segment(new Vector2(20, 27), new Vector2(20, 16), 4f), Ink);
        c.Add(SdfShape.Circle(new Vector2(20, 10.5f), 2.3f), Ink);
    });

    public static Sprite Glow() => Draw(128, 128, c =>
    {
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays stand 30 degrees apart, so i = 3 gives 90 degrees. Each is a thin
            // triangle from the centre, 0.13 radians wide, and its reach of 62 leaves 2 pixels to
            // the edge of the 128 canvas.
            var a = i * MathF.PI / 6f;
            var tip = c.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 62f;
            var left = c.Center + new Vector2(MathF.Cos(a - 0.13f), MathF.Sin(a - 0.13f)) * 62f;
            c.Add(SdfShape.Polygon(c.Center, left, tip), new Color(1f, 1f, 1f, 0.35f));
        }

        c.Add(new SdfLayer(SdfShape.Circle(c.Center, 40f), SdfFill.Radial(c.Center, 40f, new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f))));
    });

    public static Sprite Sparkle() => Draw(24, 24, c =>
        c.Add(SdfShape.Star(c.Center, 4, 11f, 3.5f), Color.White));

    public static Sprite Draw(int width, int height, Action<SdfCanvas> draw) => UISpriteKit.Draw(width, height, draw, "bubble");

    public static RectTransform Node(Transform parent, string name) => UINodes.Node(parent, name);

    /// <summary>A rectangle of the given size whose centre sits at (x, y) from the parent's centre.</summary>
    public static RectTransform Place(Transform parent, string name, float x, float y, float width, float height)
    {
        var rect = Node(parent, name);
        // Anchors and pivot must share the centre for (x, y) to mean centre to centre; a caller
        // that re-anchors the result has to set the position again.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public static void Stretch(RectTransform rect) => UINodes.Stretch(rect);

    /// <summary>
    /// A null colour means white, which leaves the sprite's own colours untouched. Raycasts are
    /// switched off so that these images do not catch pointer input meant for what lies beneath.
    /// </summary>
    public static Image ImageOn(RectTransform rect, Sprite? sprite, Color? colour = null, bool sliced = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour ?? Color.White;
        image.RaycastTarget = false;
        if (sliced)
        {
            image.Type = Image.ImageType.Sliced;
        }

        return image;
    }

    public static BetterTextMeshPro TextOn(RectTransform rect, string text, float size, Color colour,
        HorizontalAlignmentOptions alignment = HorizontalAlignmentOptions.Center)
    {
        var label = rect.GameObject.AddComponent<BetterTextMeshPro>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        // The cast drops the fraction, so a size of 11.5 asks for an 11 font asset while FontSize
        // keeps 11.5.
        label.Font = FontEngine.CreateFontAsset(FontFamily, "Bold", (int)size);
        label.BetterHorizontalAlignment = alignment;
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = VerticalAlignmentOptions.Middle;
        return label;
    }
}
