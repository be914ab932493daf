using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Common.UI;

/// <summary>
/// The rasterised building blocks the screens' art shares: canvas to sprite, outlined and top-lit layers, and the
/// nine-sliced dialog panel, button and pill and the round close button made from them.
/// </summary>
internal static class UISpriteKit
{
    /// <summary>Paints a fresh canvas and wraps its texture in a sprite.</summary>
    public static Sprite Draw(int width, int height, Action<SdfCanvas> draw, string name = "")
    {
        var canvas = new SdfCanvas(width, height);
        draw(canvas);
        return Sprite.Create(canvas.Render(name));
    }

    public static SdfLayer Outlined(SdfShape shape, SdfFill fill, Color outline, float width) =>
        new(shape, fill) { OutlineColor = outline, OutlineWidth = width };

    /// <summary>A vertical gradient over a canvas <paramref name="height"/> tall, lightened toward the top.</summary>
    public static SdfFill TopLit(float height, Color colour, float lighten) =>
        SdfFill.Linear(new Vector2(0, height), Vector2.Zero, Color.Lerp(colour, Color.White, lighten), colour);

    /// <summary>A top-lit shape with a rim: the badges and quality tiles.</summary>
    public static SdfLayer Badge(SdfShape shape, float height, Color colour, float lighten, Color rim,
        float rimWidth) =>
        Outlined(shape, TopLit(height, colour, lighten), rim, rimWidth);

    public static Sprite DialogPanel(Color fill, Color rim) => SdfSprites.NineSliceButton(96, 96, 26f, fill, rim, 5f);

    public static Sprite Button(Color fill) => Button(64, 64, 20f, fill, 0.25f, 0.35f, 3f);

    /// <summary>A top-lit button whose rim is its own colour darkened.</summary>
    public static Sprite Button(int width, int height, float radius, Color fill, float lighten, float darken,
        float rimWidth) =>
        SdfSprites.NineSliceButton(width, height, radius, TopLit(height, fill, lighten),
            Color.Lerp(fill, Color.Black, darken), rimWidth);

    /// <summary>A flat pill or row whose rim is its own colour darkened.</summary>
    public static Sprite Pill(int width, int height, float radius, Color fill, float darken, float rimWidth) =>
        SdfSprites.NineSliceButton(width, height, radius, fill, Color.Lerp(fill, Color.Black, darken), rimWidth);

    /// <summary>A 48-pixel close button: a rimmed disc, a white cross <paramref name="inset"/> in from the corners.</summary>
    public static Sprite Close(SdfFill fill, float radius, Color rim, float rimWidth, float inset, string name) =>
        Draw(48, 48, c =>
        {
            var far = 48f - inset;
            c.Add(Outlined(SdfShape.Circle(c.Center, radius), fill, rim, rimWidth));
            c.Add(SdfShape.Union(SdfShape.Segment(new Vector2(inset, inset), new Vector2(far, far), 5f),
                SdfShape.Segment(new Vector2(inset, far), new Vector2(far, inset), 5f)), Color.White);
        }, name);

    /// <summary>The 32-pixel red dot of something new: a red disc with a white rim.</summary>
    public static Sprite RedDot(float radius, string name) =>
        Draw(32, 32, c => c.Add(Outlined(SdfShape.Circle(c.Center, radius), new Color(0.92f, 0.16f, 0.16f), Color.White, 3f)),
            name);
}
